using Corvel.Engine;

namespace Corvel.Game;

/// <summary>Gives its widget, or every widget below it, the colour that animation clips drive in <see cref="Col"/>.</summary>
public class AnimateWidgetColor : SceneComponent
{
    /// <summary>Whether the widgets of the children follow too, not only the object's own.</summary>
    public bool AnimateChildWidgets;

    /// <summary>Whether only the alpha follows, each widget keeping its own colour.</summary>
    public bool OnlyAnimateAlpha;

    /// <summary>The colour the clips animate.</summary>
    public Color Col = Color.White;

    /// <summary>The widgets that follow, gathered on start.</summary>
    public List<UiWidget> Widgets = new();

    protected override void Start()
    {
        Widgets.Clear();
        if (AnimateChildWidgets) SceneObject.GetComponentsInChildren(Widgets, includeInactive: true);
        else if (GetComponent<UiWidget>() is { } own) Widgets.Add(own);
    }

    // After the update, so that a clip's value of this frame shows in this frame.
    protected override void LateUpdate()
    {
        foreach (var widget in Widgets)
        {
            if (!widget.IsAlive()) continue;
            widget.Color = OnlyAnimateAlpha ? Utils.GetAlphaColor(widget.Color, Col.a) : Col;
        }
    }
}
