namespace Corvel.Engine;

/// <summary>Passes the clicks and drag starts and ends of its widget to methods of another component, with the
/// widget's object as the sender (strip slots that report to their strip).</summary>
public sealed class UiEventForwarder : SceneComponent
{
    private SceneComponent? target;
    private string clickFunction = "";
    private string dragStartFunction = "";
    private string dragEndFunction = "";

    public SceneComponent? Target
    {
        get => target;
        set
        {
            target = value;
            UiHandler.Prepare(target, clickFunction);
            UiHandler.Prepare(target, dragStartFunction);
            UiHandler.Prepare(target, dragEndFunction);
        }
    }

    public string ClickFunction
    {
        get => clickFunction;
        set => UiHandler.Prepare(target, clickFunction = value);
    }

    public string DragStartFunction
    {
        get => dragStartFunction;
        set => UiHandler.Prepare(target, dragStartFunction = value);
    }

    public string DragEndFunction
    {
        get => dragEndFunction;
        set => UiHandler.Prepare(target, dragEndFunction = value);
    }

    private void OnClick() => Forward(ClickFunction);

    private void OnDragStart() => Forward(DragStartFunction);

    private void OnDragEnd() => Forward(DragEndFunction);

    private void Forward(string function)
    {
        if (IsActiveAndEnabled) UiHandler.Call(Target, function, SceneObject);
    }
}
