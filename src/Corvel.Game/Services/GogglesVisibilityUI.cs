using Corvel.Engine;

namespace Corvel.Game;

/// <summary>The eyepiece reveal for HUD widgets: they switch on and off with it and, when asked, fade in on showing.</summary>
public class GogglesVisibilityUI : GogglesVisibility
{
    /// <summary>Designer-set: whether shown widgets fade in instead of appearing at once.</summary>
    public bool ShouldFadeIn;

    /// <summary>Designer-set: the share of the remaining alpha gap closed per thirtieth of a second.</summary>
    public float FadeInSpeed = 0.1f;

    /// <summary>The alpha the widgets fade towards: 1 shown, 0 hidden.</summary>
    public float TargetAlpha = 1f;

    private readonly List<UiWidget> widgets = new();

    public override void SetVisible(bool visible)
    {
        TargetAlpha = visible ? 1f : 0f;
        CollectWidgets();
        foreach (var widget in widgets) widget.Enabled = visible;
        widgets.Clear();
    }

    protected override void Update()
    {
        if (!ShouldFadeIn) return;
        var t = KLMath.LerpParam30hz(FadeInSpeed);
        CollectWidgets();
        foreach (var widget in widgets) widget.Alpha = FloatMath.Lerp(widget.Alpha, TargetAlpha, t);
        widgets.Clear();
    }

    private void CollectWidgets()
    {
        widgets.Clear();
        if (IncludeChildren) SceneObject.GetComponentsInChildren(widgets);
        else SceneObject.GetComponents(widgets);
    }
}
