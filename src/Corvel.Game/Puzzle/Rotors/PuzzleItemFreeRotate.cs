using Corvel.Engine;

namespace Corvel.Game;

/// <summary>An unlimited rotor that keeps its momentum when released, damped, optionally swung by simulated gravity.</summary>
public class PuzzleItemFreeRotate : PuzzleItemRotateBase
{
    /// <summary>Designer-set: share of velocity lost per second once released.</summary>
    public float Damping = 0.99f;

    /// <summary>Designer-set: simulated gravity acts on the released rotor (needs <see cref="Com"/>).</summary>
    public bool Gravity;

    /// <summary>Designer-set: the centre of mass the gravity pulls on.</summary>
    public Transform? Com;

    /// <summary>Designer-set: strength of the gravity.</summary>
    public float GravScale = 3f;

    protected override void Start()
    {
        base.Start();
        KLDebug.Assert(!Gravity || Com.IsAlive(), "Gravity without a centre of mass (Com) on " + Name + "; it swings by no gravity");
    }

    protected override void UpdateVelocity()
    {
        DampVelocity(Damping);
        if (Gravity && Com.Live() is { } centre) SimGravity(GravScale, centre.Position);
    }
}
