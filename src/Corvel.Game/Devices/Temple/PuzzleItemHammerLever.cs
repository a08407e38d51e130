using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The release lever of the temple hammer. It carries the spring latch that rides on the hammer's ratchet teeth:
/// the latch lifts with the lever and with the tooth under it, and once it stands higher than a tooth can lift it
/// (the lever has been pulled) it lets go of the ratchet and the hammer falls. The hammer engages it again when it
/// has settled, if the latch is low enough. It saves the plain rotor record.
/// </summary>
public class PuzzleItemHammerLever : PuzzleItemFreeRotateBetweenPoints
{
    /// <summary>Designer-set: latch angle, degrees, with the lever at rest on the bottom of a tooth; must lie below <see cref="LatchAngleHigh"/>.</summary>
    public float LatchAngleLow = 16f;

    /// <summary>Designer-set: latch angle, degrees, at the tip of a tooth; a latch higher than this lets go of the ratchet.</summary>
    public float LatchAngleHigh = 8.626785f;

    /// <summary>Designer-set: latch angle, degrees, with the lever pulled all the way.</summary>
    public float MaxLatchAngle;

    /// <summary>Designer-set: the latch, turned about its world z to the latch angle.</summary>
    public Transform? Latch;

    /// <summary>Designer-set: one of these plays each time the ratchet passes a tooth while the lever is not held.</summary>
    public List<AudioClip?> RatchetClicks = new();

    /// <summary>Designer-set: played when the latch lets go.</summary>
    public AudioClip? DisengagedClip;

    /// <summary>Where the latch stands within the current tooth, 0 at its bottom to 1 at its tip; set by the hammer.</summary>
    public float ToothParam;

    /// <summary>The latch's angle, degrees, from the lever and the tooth, whichever lifts it more.</summary>
    public float LatchAngle;

    /// <summary>The latch holds the ratchet.</summary>
    public bool LatchEngaged = true;

    public void SetToothParam(float toothParam) => ToothParam = toothParam;

    public bool IsLatchEngaged() => LatchEngaged;

    /// <summary>Engages the latch when it stands low enough to drop into the teeth.</summary>
    public void EngageLatch()
    {
        if (LatchAngle <= LatchAngleHigh) LatchEngaged = true;
    }

    /// <summary>A tooth has passed the latch; heard only while nobody holds the lever.</summary>
    public void PlayRachetClick()
    {
        if (IsTouched() || RatchetClicks.Count == 0) return;
        Utils.PlayAudioClip2D(Utils.PickRandomFromList(RatchetClicks), 1f);
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        var range = MaxAngle - MinAngle;
        var byLever = FloatMath.Lerp(LatchAngleLow, MaxLatchAngle, range != 0f ? GetAbsoluteRotation() / range : 0f);
        var byTooth = FloatMath.Lerp(LatchAngleLow, LatchAngleHigh, ToothParam);
        LatchAngle = MathF.Max(byLever, byTooth);

        if (Latch.Live() is { } latch)
        {
            var euler = latch.EulerAngles;
            latch.EulerAngles = new Vector3(euler.x, euler.y, LatchAngle);
        }

        if (LatchEngaged && LatchAngle > LatchAngleHigh)
        {
            Utils.PlayAudioClip2D(DisengagedClip, 1f);
            LatchEngaged = false;
        }
    }
}
