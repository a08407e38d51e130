using Corvel.Engine;

namespace Corvel.Game;

/// <summary>A roller gear of the typewriter: each line feed turns it on by a fixed amount, at a fixed speed.</summary>
public class TypewriterPaperGear : SceneComponent
{
    /// <summary>Designer-set: the axis it turns about, in its own space.</summary>
    public Vector3 RotateAxis = new(1f, 0f, 0f);

    /// <summary>Designer-set: degrees turned per line.</summary>
    public float RotateAmount = 20f;

    /// <summary>Designer-set: degrees per second.</summary>
    public float RotateSpeed = 10f;

    public Quaternion StartLocalRotation;

    public bool Spooling;

    public float CurrentRotation;

    public float DesiredRotation;

    protected override void Start() => StartLocalRotation = Transform.LocalRotation;

    /// <summary>One more line: a feed started while the last one still turns goes on top of what remains.</summary>
    public void Spool()
    {
        DesiredRotation += RotateAmount;
        Spooling = true;
    }

    public float GetRotationRemaining() => DesiredRotation - CurrentRotation;

    public float GetCurrentRotation() => CurrentRotation;

    protected override void Update()
    {
        if (!Spooling) return;
        var before = Direction(DesiredRotation - CurrentRotation);
        CurrentRotation += before * RotateSpeed * World.Time.DeltaTime;
        if (Direction(DesiredRotation - CurrentRotation) != before)
        {
            CurrentRotation = DesiredRotation;
            Spooling = false;
        }
        Transform.LocalRotation = StartLocalRotation * Quaternion.AngleAxis(CurrentRotation, RotateAxis);
    }

    // The sign of no difference counts as forwards.
    private static float Direction(float difference) => difference < 0f ? -1f : 1f;
}
