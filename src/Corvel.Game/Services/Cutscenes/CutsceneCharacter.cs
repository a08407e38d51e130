using Corvel.Engine;

namespace Corvel.Game.Services.Cutscenes;

/// <summary>
/// A figure that walks or runs to destinations during a cutscene: it floats its capsule a step above the ground,
/// pushes its rigid body towards the destination, turns towards the destination or a look target (large turns up
/// to twice as fast as small ones) and loops an idle, walk or run animation by its speed. Its object carries a
/// capsule collider and a rigid body; the animation sits on the object or a child.
/// </summary>
public class CutsceneCharacter : SceneComponent
{
    /// <summary>Designer-set: the destination taken on start.</summary>
    public Transform? startDestinationPoint;

    /// <summary>Designer-set: the look target taken on start.</summary>
    public Transform? startDestinationLookAt;

    /// <summary>Designer-set: the speed of a destination given none, and the walk animation's reference speed, in units a second.</summary>
    public float walkSpeed = 1f;

    /// <summary>Designer-set: the walk animation's rate at <see cref="walkSpeed"/>.</summary>
    public float walkAnimSpeed = 1f;

    /// <summary>Designer-set: the speed when running, and the run animation's reference speed, in units a second.</summary>
    public float runSpeed = 3f;

    /// <summary>Designer-set: the run animation's rate at <see cref="runSpeed"/>.</summary>
    public float runAnimSpeed = 1f;

    /// <summary>Designer-set: how fast the horizontal velocity dies away on the ground, per second.</summary>
    public float stopSpeed = 10f;

    /// <summary>Designer-set: the height of the capsule's bottom above the ground, in units.</summary>
    public float stepHeight = 0.25f;

    /// <summary>Designer-set: the turning rate, per second.</summary>
    public float turnSpeed = 2f;

    /// <summary>Designer-set: run while far from the destination.</summary>
    public bool useRunDistanceThreshold = true;

    /// <summary>Designer-set: the horizontal distance beyond which the character runs, in units.</summary>
    public float runDistanceThreshold = 10f;

    public string idleAnimationName = "Idle";
    public string walkAnimationName = "Walk";

    /// <summary>Designer-set: replaces the walk animation when not empty.</summary>
    public string overrideWalkAnimName = "";

    public string runAnimationName = "Run";

    /// <summary>Designer-set: replaces the run animation when not empty.</summary>
    public string overrideRunAnimName = "";

    public CutsceneCharacterNavPoint? currentDestination;
    public CapsuleCollider? capsule;
    public float height;
    public int currentNavPoint;
    public Animation? anim;
    public bool grounded;
    public bool forceRunning;
    public bool disableAnimations;

    private Rigidbody? body;

    public virtual void SetDistination(Transform? destination, float speed) => SetDistination(destination, null, speed);

    public virtual void SetDistination(Transform? destination, Transform? lookAt, float speed) =>
        Head(new CutsceneCharacterNavPoint { transform = destination, lookAt = lookAt, speed = speed });

    public virtual void SetDistination(Vector3 point, float speed) => SetDistination(point, null, speed);

    public virtual void SetDistination(Vector3 point, Transform? lookAt, float speed) =>
        Head(new CutsceneCharacterNavPoint { position = point, lookAt = lookAt, speed = speed });

    public virtual void ClearDestination() => currentDestination = null;

    /// <summary>The distance to the destination across the ground (x and z only); 0 without one.</summary>
    public virtual float GetDestinationDistance()
    {
        if (currentDestination is not { } destination) return 0f;
        var d = destination.GetPosition() - Transform.Position;
        return MathF.Sqrt(d.x * d.x + d.z * d.z);
    }

    [CutsceneEventExclude]
    public virtual void UpdateHover()
    {
        var position = Transform.Position;
        var reach = stepHeight + height / 2f + 0.01f;
        if (World.Physics.Raycast(position, Vector3.Down, out var hit, reach))
        {
            Transform.Position = hit.Point + Vector3.Up * (height / 2f + stepHeight);
            grounded = true;
            if (body.Live() is { } rb)
            {
                var v = rb.Velocity;
                var k = World.Time.DeltaTime * stopSpeed;
                rb.Velocity = new Vector3(FloatMath.Lerp(v.x, 0f, k), 0f, FloatMath.Lerp(v.z, 0f, k));
            }
        }
        else
        {
            grounded = false;
        }
        var velocity = body.Live()?.Velocity ?? Vector3.Zero;
        var h = MathF.Sqrt(velocity.x * velocity.x + velocity.z * velocity.z);
        var full = velocity.Magnitude;
        if (full >= 2f) LoopAnim(overrideRunAnimName.Length > 0 ? overrideRunAnimName : runAnimationName, h / runSpeed * runAnimSpeed);
        else if (full >= 0.25f) LoopAnim(overrideWalkAnimName.Length > 0 ? overrideWalkAnimName : walkAnimationName, h / walkSpeed * walkAnimSpeed);
        else LoopAnim(idleAnimationName, 1f);
    }

    [CutsceneEventExclude]
    public virtual void UpdateLooking()
    {
        if (currentDestination is not { dontUse: false } destination) return;
        var position = Transform.Position;
        var aim = destination.lookAt.Live()?.Position ?? destination.GetPosition();
        var d = (aim - position).Normalized;
        var f = new Vector3(d.x, 0f, d.z).Normalized;
        if (d == Vector3.Zero || f == Vector3.Zero) return;
        var forward = Transform.Forward;
        var angle = Vector3.Angle(forward, f);
        var rate = turnSpeed * destination.turnSpeedScaler * World.Time.DeltaTime * (angle / 180f * 0.5f + 0.5f);
        Transform.Forward = Vector3.Slerp(forward, f, rate);
    }

    [CutsceneEventExclude]
    public virtual void UpdateNav()
    {
        if (currentDestination is not { dontUse: false } destination) return;
        if (GetDestinationDistance() < 0.2f) return;
        var target = destination.GetPosition();
        var d = (target - Transform.Position).Normalized;
        if (destination.instantMove)
        {
            Transform.Position = target;
            return;
        }
        if (grounded) body.Live()?.AddForce(d * ((forceRunning ? runSpeed : destination.speed) * 5f));
    }

    public virtual void SetAnimationEnabledState(bool state) => disableAnimations = !state;

    /// <summary>Loops the named animation at <paramref name="speed"/>, cross-fading to it over 0.3 s unless it already plays.</summary>
    public virtual void LoopAnim(string name, float speed)
    {
        if (disableAnimations || anim.Live() is not { } animation || animation[name] is not { } state) return;
        state.Speed = speed;
        state.WrapMode = WrapMode.Loop;
        if (animation.IsPlaying(name) && ReferenceEquals(animation.Clip, state.Clip)) return;
        animation.CrossFade(name, 0.3f);
        animation.Clip = state.Clip;
    }

    protected override void Start()
    {
        capsule = GetComponent<CapsuleCollider>();
        height = capsule.Live()?.Height ?? 0f;
        anim = GetComponentInChildren<Animation>();
        body = GetComponent<Rigidbody>();
        currentDestination = null;
        if (startDestinationPoint.Live() is { } start) SetDistination(start, startDestinationLookAt, 0f);
    }

    protected override void Update()
    {
        forceRunning = useRunDistanceThreshold && currentDestination is not null && GetDestinationDistance() > runDistanceThreshold;
        UpdateHover();
        UpdateLooking();
    }

    protected override void FixedUpdate() => UpdateNav();

    private void Head(CutsceneCharacterNavPoint destination)
    {
        if (destination.speed <= 0f) destination.speed = walkSpeed;
        destination.turnSpeedScaler = 1f;
        destination.instantMove = false;
        destination.dontUse = false;
        currentDestination = destination;
    }
}
