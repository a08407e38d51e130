using Corvel.Engine;

namespace Corvel.Game;

/// <summary>A timed compartment's needle: it turns from its resting pose about a local axis in proportion to the time left.</summary>
public class TimerPuzzleNeedle : SceneComponent
{
    /// <summary>Designer-set: the local axis the needle turns about.</summary>
    public Vector3 LocalRotateAxis;

    /// <summary>Designer-set: the turn at full deflection, in degrees.</summary>
    public float FullDeflectionAngle;

    /// <summary>The needle's local rotation at start.</summary>
    public Quaternion InitialLocalRotation = Quaternion.Identity;

    private bool hasInitial;

    /// <summary>Turns the needle to <paramref name="def"/> of its full deflection.</summary>
    public void SetDeflection(float def)
    {
        TakeInitial();
        Transform.LocalRotation = InitialLocalRotation * Quaternion.AngleAxis(FullDeflectionAngle * def, LocalRotateAxis);
    }

    protected override void Start() => TakeInitial();

    // A compartment may deflect the needle in the same first frame, before the needle has started.
    private void TakeInitial()
    {
        if (hasInitial) return;
        hasInitial = true;
        InitialLocalRotation = Transform.LocalRotation;
    }
}
