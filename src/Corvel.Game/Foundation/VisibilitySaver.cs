using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The saved show-and-hide switch of a scene object. It switches the object's own renderer, or with
/// <see cref="IncludeChildren"/> every renderer below it down to the next nested saver, and hands each change on to
/// the nested savers it reaches, which follow it unless told otherwise. Every affected object hears
/// "OnSetVisible" first, so a component that manages its renderer itself can take over. Colliders, scripts and
/// active flags are left alone.
/// </summary>
public class VisibilitySaver : SaveableComponent
{
    public const string OnSetVisibleMessage = "OnSetVisible";

    // Every receiver class is ready for these messages before the first one is sent.
    static VisibilitySaver()
    {
        SceneObject.PrepareMessage(OnSetVisibleMessage);
    }

    /// <summary>Designer-set: whether the object is shown when the level starts.</summary>
    public bool VisibleAtStart = true;

    /// <summary>Designer-set: false switches only this object's renderer; true every renderer on it and its active descendants, down to the next nested saver.</summary>
    public bool IncludeChildren;

    /// <summary>Designer-set: whether this saver hides with an enclosing saver, and starts hidden under one that starts hidden.</summary>
    public bool RespectParentInvisble = true;

    /// <summary>What this saver wants to be while its enclosing saver is shown; kept while that one hides it.</summary>
    public bool VisibleIfParentVisible;

    /// <summary>Whether it is shown now.</summary>
    public bool Visible;

    /// <summary>The renderers it switches, collected on start.</summary>
    public List<Renderer> AffectedRenderers = new();

    /// <summary>The start visibility, once computed.</summary>
    public bool CalculatedVisibleAtStart;

    /// <summary>Whether the start visibility has been computed.</summary>
    public bool m_VisibleAtStart;

    // The announcement of the call in progress is lent out; a call made from inside an announcement makes its own.
    private SetVisibleParams? spareParams = new();

    /// <summary>The start visibility: <see cref="VisibleAtStart"/>, unless an enclosing saver starts hidden and this one respects it.</summary>
    public bool IsVisibleAtStart
    {
        get
        {
            if (m_VisibleAtStart) return CalculatedVisibleAtStart;
            var result = VisibleAtStart;
            if (RespectParentInvisble && VisibleAtStart && EnclosingSaver() is { } enclosing) result = enclosing.IsVisibleAtStart;
            CalculatedVisibleAtStart = result;
            m_VisibleAtStart = true;
            return result;
        }
    }

    public bool IsVisible() => Visible;

    public bool GetVisibility() => Visible;

    /// <summary>
    /// Shows or hides every collected renderer. A renderer on a nested saver's object is that saver's to switch:
    /// it is told instead. Any other renderer's object hears "OnSetVisible" first and may keep the renderer for itself.
    /// </summary>
    public void SetVisibility(bool visible)
    {
        var args = spareParams ?? new SetVisibleParams();
        spareParams = null;
        args.Visible = visible;
        for (var i = 0; i < AffectedRenderers.Count; i++)
        {
            var renderer = AffectedRenderers[i];
            if (renderer.IsDestroyed) continue;
            args.DontSetRenderer = false;
            var owner = renderer.SceneObject;
            if (owner != SceneObject && owner.GetComponent<VisibilitySaver>() is { } nested) nested.OnParentSetVisible(args);
            else owner.SendMessage(OnSetVisibleMessage, args);
            if (!args.DontSetRenderer) renderer.Enabled = visible;
        }
        VisibleIfParentVisible = visible;
        Visible = visible;
        spareParams = args;
    }

    /// <summary>
    /// The enclosing saver's change: a show brings this one back only if it wants to be shown; a hide takes it
    /// along (when it respects its parent) and leaves its wish as it was.
    /// </summary>
    public void OnParentSetVisible(SetVisibleParams args)
    {
        if (args.Visible)
        {
            if (VisibleIfParentVisible) SetVisibility(true);
        }
        else if (RespectParentInvisble)
        {
            var wish = VisibleIfParentVisible;
            SetVisibility(false);
            VisibleIfParentVisible = wish;
        }
        args.DontSetRenderer = true;
    }

    /// <summary>
    /// Fills <see cref="AffectedRenderers"/>: the object's own renderer, or with <see cref="IncludeChildren"/> each
    /// renderer whose way up reaches this object before any other saver's (a nested saver's own renderer included,
    /// since it is the link to that saver).
    /// </summary>
    public void CollectRenderers()
    {
        AffectedRenderers.Clear();
        if (!IncludeChildren)
        {
            var own = GetComponent<Renderer>();
            KLDebug.Assert(own is not null, "Trying to set visibility on object with no renderer. (Did you mean to tick InlcudeChildren?", this);
            if (own is not null) AffectedRenderers.Add(own);
            return;
        }
        SceneObject.GetComponentsInChildren(AffectedRenderers);
        AffectedRenderers.RemoveAll(r => !BelongsHere(r.SceneObject));
    }

    public override ComponentSaveBase CreateSaveData() => new VisibilitySaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        if (SaverChecks.OwnRecord<VisibilitySaveData>(this, record) is not { } data) return;
        data.Visible = Visible;
        data.VisibleIfParent = VisibleIfParentVisible;
    }

    public override void LoadData(ComponentSaveBase record, int version)
    {
        if (SaverChecks.OwnRecord<VisibilitySaveData>(this, record) is not { } data) return;
        SetVisibility(data.Visible);
        VisibleIfParentVisible = data.VisibleIfParent;
    }

    protected override void Start()
    {
        CollectRenderers();
        SetVisibility(IsVisibleAtStart);
        // Its own wish, even when an enclosing saver made it start hidden.
        VisibleIfParentVisible = VisibleAtStart;
    }

    private VisibilitySaver? EnclosingSaver()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<VisibilitySaver>() is { } saver) return saver;
        }
        return null;
    }

    private bool BelongsHere(SceneObject rendererObject)
    {
        for (var t = rendererObject.Transform; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if (obj == SceneObject) return true;
            if (obj != rendererObject && obj.GetComponent<VisibilitySaver>() is not null) return false;
        }
        return false;
    }

    /// <summary>
    /// One announcement, shared by every object it reaches. A receiver that drives the renderer itself sets
    /// <see cref="DontSetRenderer"/>; the saver reads it back after each object and resets it before the next.
    /// Valid only while the announcement runs.
    /// </summary>
    public sealed class SetVisibleParams
    {
        public bool Visible;

        public bool DontSetRenderer;
    }

    public class VisibilitySaveData : ComponentSaveBase
    {
        public bool Visible;

        public bool VisibleIfParent;
    }
}
