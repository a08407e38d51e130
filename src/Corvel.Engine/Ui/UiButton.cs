namespace Corvel.Engine;

/// <summary>Calls its bound handler, and then its run-time handlers, when the widget it sits on is clicked.</summary>
public sealed class UiButton : SceneComponent
{
    private SceneComponent? target;
    private string functionName = "";

    /// <summary>The component whose method <see cref="FunctionName"/> the click calls.</summary>
    public SceneComponent? Target
    {
        get => target;
        set
        {
            target = value;
            UiHandler.Prepare(target, functionName);
        }
    }

    /// <summary>A method without arguments, or with one that receives the button's object.</summary>
    public string FunctionName
    {
        get => functionName;
        set
        {
            functionName = value;
            UiHandler.Prepare(target, functionName);
        }
    }

    public event Action<UiButton>? Clicked;

    private void OnClick()
    {
        if (!IsActiveAndEnabled) return;
        UiHandler.Call(Target, FunctionName, SceneObject);
        Clicked?.Invoke(this);
    }
}
