using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Drives a light-beam puzzle: passes its puzzle state to the mirrors, recomputes the beam segments from the
/// source outwards every frame while Active, plays a sound when the light changes, hums while Active, and is
/// solved while the goal segment is lit and no mirror is held.
/// </summary>
public class PuzzleItemLightBeam : PuzzleItemBase
{
    /// <summary>Designer-set: the mirrors of the puzzle.</summary>
    public List<LightBeamPuzzle_Mirror?> Mirrors = new();

    /// <summary>Designer-set: every segment, each after the segment it continues.</summary>
    public List<LightBeamPuzzle_Beam?> Beams = new();

    /// <summary>Designer-set: the goal segment.</summary>
    public LightBeamPuzzle_Beam? SolvedBeam;

    /// <summary>Designer-set: hum looped while the puzzle is Active.</summary>
    public AudioClip? ActiveNoise;

    /// <summary>Designer-set: played when any segment lights or goes out.</summary>
    public AudioClip? BeamChangedClip;

    public AudioSource? ActiveSource;

    /// <summary>Hands the state to the mirrors; this puzzle neither registers hints nor switches a collider at start, and its hum waits for the next change to Active.</summary>
    protected override void Start()
    {
        PassStateToMirrors();
        Enabled = IsActive();
        if (ActiveNoise is null) return;
        var source = SceneObject.AddComponent<AudioSource>();
        (source.Clip, source.Volume, source.PlayOnAwake, source.Loop) = (ActiveNoise, 1f, false, true);
        ActiveSource = source;
    }

    protected override void OnSetState(PuzzleStates state)
    {
        PassStateToMirrors();
        Enabled = state == PuzzleStates.Active;
        if (ActiveSource.Live() is not { } hum) return;
        if (Enabled) hum.Play();
        else hum.Stop();
    }

    private void PassStateToMirrors()
    {
        foreach (var mirror in Mirrors) mirror.Live()?.SetState(PuzzleState);
    }

    protected override void Update()
    {
        var changed = false;
        for (var i = 0; i < Beams.Count; i++)
        {
            if (Beams[i].Live() is { } beam) changed |= beam.UpdateState();
        }
        if (changed && BeamChangedClip is not null) Utils.PlayAudioClip2D(BeamChangedClip, 1f);
        if (SolvedBeam.Live() is { Lit: true } && !AnyMirrorTouched()) ItemSolved();
        else ItemUnsolved();
    }

    private bool AnyMirrorTouched()
    {
        for (var i = 0; i < Mirrors.Count; i++)
        {
            if (Mirrors[i].Live()?.IsTouched() == true) return true;
        }
        return false;
    }
}
