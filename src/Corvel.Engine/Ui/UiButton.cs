namespace Corvel.Engine;

/// <summary>Calls its bound handler, and then its run-time handlers, when the widget it sits on is clicked.</summary>
public sealed class UiButton : SceneComponent
{
    /// <summary>The component whose method <see cref="FunctionName"/> the click calls.</summary>
    public SceneComponent? Target { get; set; }

    /// <summary>A method without arguments, or with one that receives the button's object.</summary>
    public string FunctionName { get; set; } = "";

    public event Action<UiButton>? Clicked;

    private void OnClick()
    {
        if (!IsActiveAndEnabled) return;
        UiHandler.Call(Target, FunctionName, SceneObject);
        Clicked?.Invoke(this);
    }
}
