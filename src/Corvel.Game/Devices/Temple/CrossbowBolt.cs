using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The temple crossbow's bolt. Loaded, it rides on the string pointing along the string's right axis; launched,
/// it flies ballistically, looking one frame ahead along its path with a ray. An active crossbow target it meets
/// takes the hit (and, with an embedded bolt of its own, the flying bolt is put away at once); anything else makes
/// it glance off, spinning, with most of its speed lost. After a fixed time in the air it is put away, the spare
/// bolt can be picked up again and the crossbow waits to be reloaded. It steps after every per-frame update, so
/// it follows the string's pose of the same frame.
/// </summary>
public class CrossbowBolt : SceneComponent
{
    // Slower than this (world units per second) the bolt falls with the slow gravity, as after a bounce.
    private const float SlowSpeed = 0.5f;

    // The bolt model's long axis is its up axis; these turn a look rotation onto it.
    private static readonly Vector3 ModelTurn = new(-90f, 0f, 180f);

    /// <summary>Designer-set: acceleration along world up, in units per second squared, while slow or after a bounce (negative pulls down).</summary>
    public float CrossbowBoltGravity;

    /// <summary>Designer-set: acceleration along world up, in units per second squared, in normal flight.</summary>
    public float CrossbowBoltGravityInFlight;

    /// <summary>Designer-set: the layers the flight ray tests.</summary>
    public int CrossbowBoltCollisionMask;

    /// <summary>Designer-set: the share of the reflected speed kept after a bounce.</summary>
    public float CrossbowBoltWallRestitution = 0.1f;

    /// <summary>Designer-set: the string the bolt rides on.</summary>
    public PuzzleItemCrossbowBoltAttachPoint? AttachPoint;

    /// <summary>Designer-set: spin after a bounce, in degrees per second per unit of speed along the surface.</summary>
    public float SpinFromCollision = 100f;

    /// <summary>Designer-set: seconds in the air after which the bolt is put away.</summary>
    public float TimeToReset = 1f;

    /// <summary>Designer-set: the bounce sound; optional.</summary>
    public AudioClip? CollisionClip;

    /// <summary>Designer-set: the sparks of a bounce; optional.</summary>
    public ParticleSystem? HitVfx;

    /// <summary>Designer-set: the spare bolt lying in the scene, which cannot be taken while a bolt flies.</summary>
    public InventoryItemPickup? BoltPickup;

    public bool ShouldCollide = true;

    /// <summary>World units per second; set by the string when it fires.</summary>
    public Vector3 CrossbowBoltVelocity;

    public bool IsInFlight;

    public AudioSource? CollisionAudioSource;

    /// <summary>The bolt's place in the string's own space, taken on start.</summary>
    public Vector3 CrossbowBoltOffset;

    /// <summary>The bolt has glanced off something in this flight.</summary>
    public bool HasHitSomething;

    /// <summary>Degrees per second about the bolt's own axes, after a bounce.</summary>
    public Vector3 AngularVelocity;

    public float TimeInAir;

    protected override void Start()
    {
        if (AttachPoint.Live() is { } attach) CrossbowBoltOffset = attach.Transform.InverseTransformPoint(Transform.Position);
        else KLDebug.Assert(false, "CrossbowBolt has no string to ride on: " + Name);
        if (CollisionClip is null) return;
        var source = SceneObject.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = CollisionClip;
        CollisionAudioSource = source;
    }

    protected override void LateUpdate()
    {
        var dt = World.Time.DeltaTime;
        if (!IsInFlight)
        {
            if (AttachPoint.Live() is { } attach)
            {
                Transform.Position = attach.Transform.TransformPoint(CrossbowBoltOffset);
                PointAlong(attach.Transform.Right);
            }
            HasHitSomething = false;
            ShouldCollide = true;
            TimeInAir = 0f;
            return;
        }
        Fly(dt);
        TimeInAir += dt;
    }

    private void Fly(float dt)
    {
        BoltPickup.Live()?.SetState(PuzzleItemBase.PuzzleStates.Hidden);

        var speed = CrossbowBoltVelocity.Magnitude;
        var timeToImpact = float.MaxValue;
        var hit = default(RaycastHit);
        if (ShouldCollide && speed > 0f && World.Physics.Raycast(Transform.Position, CrossbowBoltVelocity / speed, out hit, float.PositiveInfinity, CrossbowBoltCollisionMask))
        {
            timeToImpact = hit.Distance / speed;
        }

        var bounced = false;
        if (timeToImpact < dt)
        {
            if (hit.SceneObject?.GetComponent<PuzzleItemCrossbowTarget>() is { } target && target.IsActive())
            {
                target.OnHit(Transform);
                ShouldCollide = false;
                if (target.EmbeddedCrossbowBolt.Live() is not null)
                {
                    ResetBolt();
                    return;
                }
            }
            else
            {
                Bounce(hit);
                bounced = true;
            }
        }

        if (!bounced)
        {
            Transform.Position += CrossbowBoltVelocity * dt;
            var g = CrossbowBoltVelocity.Magnitude < SlowSpeed || HasHitSomething ? CrossbowBoltGravity : CrossbowBoltGravityInFlight;
            CrossbowBoltVelocity += Vector3.Up * (g * dt);
        }

        if (HasHitSomething) Transform.Rotate(AngularVelocity * dt, Space.Self);
        else PointAlong(CrossbowBoltVelocity);

        if (TimeInAir > TimeToReset) ResetBolt();
    }

    private void Bounce(RaycastHit hit)
    {
        var n = hit.Normal;
        CrossbowBoltVelocity = (CrossbowBoltVelocity - 2f * Vector3.Dot(CrossbowBoltVelocity, n) * n) * CrossbowBoltWallRestitution;
        var along = CrossbowBoltVelocity - Vector3.Dot(CrossbowBoltVelocity, n) * n;
        AngularVelocity = -Vector3.Cross(along, n) * SpinFromCollision;
        HasHitSomething = true;
        CollisionAudioSource.Live()?.Play();
        if (HitVfx.Live() is not { } sparks) return;
        sparks.Transform.Position = hit.Point;
        sparks.Transform.LookAt(hit.Point + n);
        sparks.Play();
    }

    /// <summary>Points the bolt's long axis along <paramref name="direction"/>; no direction leaves it as it is.</summary>
    private void PointAlong(Vector3 direction)
    {
        if (direction.SqrMagnitude == 0f) return;
        Transform.LookAt(Transform.Position + direction);
        Transform.Rotate(ModelTurn, Space.Self);
    }

    /// <summary>Puts the bolt away: hidden, its reload spot and the spare bolt available, the string out of play until reloaded.</summary>
    public void ResetBolt()
    {
        IsInFlight = false;
        GetComponent<VisibilitySaver>()?.SetVisibility(false);
        GetComponent<PuzzleItemReceiveInventory>()?.SetState(PuzzleItemBase.PuzzleStates.Active);
        BoltPickup.Live()?.SetState(PuzzleItemBase.PuzzleStates.Active);
        AttachPoint.Live()?.SetState(PuzzleItemBase.PuzzleStates.Hidden);
    }
}
