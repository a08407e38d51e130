using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Crystals that follow a dial: the crystal animation's default clip stands still and is scrubbed each frame to
/// the dial's turn, the start of the clip at the dial's start and its end at the dial's upper limit.
/// </summary>
public class LabDriveCrystalAnimsFromRotation : SceneComponent
{
    /// <summary>Designer-set: the dial the crystals follow.</summary>
    public PuzzleItemRotateBetweenPointsWithSegments? Driver;

    /// <summary>Designer-set: the crystal animation; its default clip is the one scrubbed.</summary>
    public Animation? Crystals;

    /// <summary>The name of the scrubbed clip, taken from the animation's default clip on start.</summary>
    public string ClipName = "";

    private AnimationState? clipState;

    protected override void Start()
    {
        if (Crystals.Live() is not { Clip: { } clip } crystals || crystals[clip.Name] is not { } state)
        {
            World.Log.Warning("Crystal drive " + Name + " has no crystal animation with a default clip; it drives nothing");
            return;
        }
        ClipName = clip.Name;
        state.Speed = 0f;
        crystals.Play(ClipName);
        clipState = state;
    }

    protected override void Update()
    {
        if (clipState is not { } state || Driver.Live() is not { } dial || Crystals.Live() is not { } crystals) return;
        state.NormalizedTime = dial.GetNormalisedRotation();
        crystals.Sample();
    }
}
