using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// One segment of a light beam: lit while the segment before it is lit and, when it leaves a mirror, while that
/// mirror rests at the right notch. It is shown and hidden through its object's visibility saver, which also
/// keeps the shown state in the save.
/// </summary>
public class LightBeamPuzzle_Beam : SceneComponent
{
    /// <summary>Designer-set: the segment before this one; none for the first.</summary>
    public LightBeamPuzzle_Beam? Precursor;

    /// <summary>Designer-set: the mirror this segment leaves from, or none.</summary>
    public LightBeamPuzzle_Mirror? ViaMirror;

    /// <summary>Designer-set: the notch index that mirror must rest at.</summary>
    public int MirrorPosition;

    public VisibilitySaver? visSaver;

    public bool Lit;

    protected override void Start()
    {
        visSaver = GetComponent<VisibilitySaver>();
        KLDebug.Assert(visSaver is not null, "LightBeamPuzzle_Beam - no VisibilitySaver on " + Name + ", so the segment is never shown or hidden");
    }

    public bool IsLit() => Lit;

    /// <summary>Recomputes the light from the precursor's current light and the mirror's notch; true when it changed.</summary>
    public bool UpdateState()
    {
        var lit = !(Precursor.Live() is { Lit: false }) && !(ViaMirror.Live() is { } mirror && mirror.CurrentNotch != MirrorPosition);
        var changed = lit != Lit;
        SetLit(lit);
        return changed;
    }

    public void SetLit(bool lit)
    {
        visSaver.Live()?.SetVisibility(lit);
        Lit = lit;
    }
}
