namespace Corvel.Engine;

/// <summary>Passes the clicks and drag starts and ends of its widget to methods of another component, with the
/// widget's object as the sender (strip slots that report to their strip).</summary>
public sealed class UiEventForwarder : SceneComponent
{
    public SceneComponent? Target { get; set; }

    public string ClickFunction { get; set; } = "";

    public string DragStartFunction { get; set; } = "";

    public string DragEndFunction { get; set; } = "";

    private void OnClick() => Forward(ClickFunction);

    private void OnDragStart() => Forward(DragStartFunction);

    private void OnDragEnd() => Forward(DragEndFunction);

    private void Forward(string function)
    {
        if (IsActiveAndEnabled) UiHandler.Call(Target, function, SceneObject);
    }
}
