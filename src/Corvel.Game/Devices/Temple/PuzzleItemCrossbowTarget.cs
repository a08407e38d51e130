using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Something in the temple the crossbow can be aimed at and hit: the eye, the sandbag. A bolt that meets it while
/// it is Active shows the target's own embedded bolt where it struck, knocks a linked sandbag and solves the
/// target. The crossbow also reads its aiming angle to tell which target a shot was meant for.
/// </summary>
public class PuzzleItemCrossbowTarget : PuzzleItemBase
{
    /// <summary>Designer-set: the bolt model shown stuck in the target, with a visibility saver; optional.</summary>
    public SceneObject? EmbeddedCrossbowBolt;

    /// <summary>Designer-set: the largest angle, in degrees, between the shot and the way to the target that still counts as aimed at it.</summary>
    public float AngleThresholdForAimingAtTarget = 10f;

    /// <summary>Designer-set: played when the target is hit; optional.</summary>
    public AudioClip? HitClip;

    /// <summary>Designer-set: the sandbag the hit is passed on to; optional.</summary>
    public Sandbag? Sandbag;

    /// <summary>A bolt struck the target; <paramref name="bolt"/> is where and how it struck.</summary>
    public void OnHit(Transform bolt)
    {
        Utils.PlayAudioClip2D(HitClip, 1f);
        if (EmbeddedCrossbowBolt.Live() is { } embedded)
        {
            embedded.GetComponent<VisibilitySaver>()?.SetVisibility(true);
            embedded.Transform.SetPositionAndRotation(bolt.Position, bolt.Rotation);
            if (embedded.GetComponentInChildren<ParticleSystem>() is { } dust && GetComponent<Collider>() is { } collider)
            {
                dust.Transform.Position = collider.ClosestPointOnBounds(dust.Transform.Position);
            }
        }
        Sandbag.Live()?.OnHit(bolt.Up);
        ItemSolved();
    }
}
