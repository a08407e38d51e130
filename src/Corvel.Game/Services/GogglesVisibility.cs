using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Shows an object's renderers only while the eyepiece is on (or only while it is off), or only while one lens
/// is fitted and worn, with no script. A script that hides the object through its visibility saver keeps it
/// hidden whatever the eyepiece does; showing it again hands it back to the eyepiece. The lights and UI
/// variants switch lights and widgets instead.
/// </summary>
public class GogglesVisibility : SceneComponent
{
    public const string VisibleDueToGogglesMessage = "OnVisibleDueToGoggles";

    private static readonly object BoxedTrue = true;
    private static readonly object BoxedFalse = false;

    /// <summary>Designer-set: true shows the object only while the eyepiece is on; false only while it is off.</summary>
    public bool VisibleWithGoggles = true;

    /// <summary>Designer-set: when set, only this lens counts: the object follows it being fitted and worn.</summary>
    public string Lens = "";

    /// <summary>Designer-set: act on the object's children too, not only on the object itself.</summary>
    public bool IncludeChildren;

    /// <summary>False while the object's visibility saver has it hidden.</summary>
    public bool AllowedVisible = true;

    private readonly List<Renderer> renderers = new();
    private Goggles? subscribed;

    protected override void Start()
    {
        if (Goggles.Instance.Live() is { } goggles)
        {
            subscribed = goggles;
            goggles.OnActivated += OnShowEvent;
            goggles.OnLensEnabled += OnShowEvent;
            goggles.OnLensDisabled += OnHideEvent;
            goggles.OnDeactivated += OnHideEvent;
        }
        SetVisible(!VisibleWithGoggles && AllowedVisible);
    }

    protected override void OnDestroy()
    {
        if (subscribed is not { } goggles) return;
        goggles.OnActivated -= OnShowEvent;
        goggles.OnLensEnabled -= OnShowEvent;
        goggles.OnLensDisabled -= OnHideEvent;
        goggles.OnDeactivated -= OnHideEvent;
    }

    /// <summary>Sent by the object's visibility saver (or a parent's): the saver leaves the renderer to this component.</summary>
    public void OnSetVisible(VisibilitySaver.SetVisibleParams args)
    {
        args.DontSetRenderer = true;
        AllowedVisible = args.Visible;
        if (args.Visible)
        {
            var wearing = Goggles.Instance.Live()?.IsActive == true;
            SetVisible(wearing == VisibleWithGoggles);
        }
        else if (GetComponent<Renderer>() is { } own)
        {
            own.Enabled = false;
        }
    }

    /// <summary>Switches every renderer that differs from <paramref name="visible"/> and tells its object.</summary>
    public virtual void SetVisible(bool visible)
    {
        renderers.Clear();
        if (IncludeChildren) SceneObject.GetComponentsInChildren(renderers);
        else if (GetComponent<Renderer>() is { } own) renderers.Add(own);
        var argument = visible ? BoxedTrue : BoxedFalse;
        foreach (var renderer in renderers)
        {
            if (renderer.Enabled == visible) continue;
            renderer.Enabled = visible;
            renderer.SceneObject.SendMessage(VisibleDueToGogglesMessage, argument);
        }
        renderers.Clear();
    }

    private void OnShowEvent(object sender, Goggles.GoggleEventArgs e)
    {
        if (!Counts(e)) return;
        SetVisible(VisibleWithGoggles && AllowedVisible);
    }

    private void OnHideEvent(object sender, Goggles.GoggleEventArgs e)
    {
        if (!Counts(e)) return;
        // Without a lens of its own the object follows the eyepiece alone: a lens taken out while the eyepiece
        // stays on must not hide what the eyepiece shows.
        if (string.IsNullOrEmpty(Lens) && sender is Goggles { IsActive: true }) return;
        SetVisible(!VisibleWithGoggles && AllowedVisible);
    }

    private bool Counts(Goggles.GoggleEventArgs e) => string.IsNullOrEmpty(Lens) || Lens == e.LensName;
}
