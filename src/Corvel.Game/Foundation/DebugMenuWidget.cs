using System.Globalization;

namespace Corvel.Game;

/// <summary>One row of a debug page: it draws itself in the page's column and says what the menu does next.</summary>
public abstract class DebugMenuWidget
{
    public enum WidgetAction
    {
        None = 0,
        CloseDebugMenu = 1,
        GoToParent = 2,
    }

    protected DebugMenuWidget(string name, object? userData = null)
    {
        Name = name;
        UserData = userData;
    }

    /// <summary>The widget's label; unique within its page.</summary>
    public string Name { get; }

    public object? UserData { get; set; }

    public abstract WidgetAction Draw();

    public object? GetUserData() => UserData;

    public int GetUserDataAsInt() => Convert.ToInt32(UserData, CultureInfo.InvariantCulture);

    public float GetUserDataAsFloat() => Convert.ToSingle(UserData, CultureInfo.InvariantCulture);

    public bool GetUserDataAsBool() => Convert.ToBoolean(UserData, CultureInfo.InvariantCulture);

    public string? GetUserDataAsString() => Convert.ToString(UserData, CultureInfo.InvariantCulture);

    public char GetUserDataAsChar() => Convert.ToChar(UserData, CultureInfo.InvariantCulture);
}
