using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The seance table's bell, swung by drag between its limits under gravity, with a clapper that hangs inside it as
/// a damped pendulum of its own. The clapper is held between two angles that move with the bell; striking one hard
/// enough rings the bell, at a volume by the strike's speed, and bounces the clapper back. A swinging clapper keeps
/// the bell awake after the bell itself has come to rest. Only the bell's rotor record is saved.
/// </summary>
public class PuzzleItemBell : PuzzleItemFreeRotateBetweenPoints
{
    private const float ClapperGravityScale = 1000f;
    private const float StillClapperSpeed = 0.0001f;

    /// <summary>Designer-set: the clapper's object.</summary>
    public Transform? Clapper;

    /// <summary>Designer-set: the clapper's centre of mass, which gravity pulls on.</summary>
    public Transform? ClapperCom;

    /// <summary>Designer-set: the point the clapper swings about; the clapper's own position when unset.</summary>
    public Transform? ClapperRotateAround;

    /// <summary>Designer-set: the world axis of the clapper's swing.</summary>
    public Vector3 ClapperRotationAxis;

    /// <summary>Designer-set: gravity factor of the clapper; its sign sets which way the clapper falls about the axis.</summary>
    public float ClapperGravity = -1f;

    /// <summary>Designer-set: the clapper's lower limit, in degrees relative to the bell's turn.</summary>
    public float MinClapperAngle;

    /// <summary>Designer-set: the clapper's upper limit, in degrees relative to the bell's turn.</summary>
    public float MaxClapperAngle;

    /// <summary>Designer-set: share of the strike's relative speed the clapper bounces back with.</summary>
    public float ClapperRestitution = 0.3f;

    /// <summary>Designer-set: share of the clapper's angular velocity lost per second.</summary>
    public float ClapperDamping = 0.9f;

    /// <summary>Designer-set: one of these plays when the clapper strikes hard enough.</summary>
    public List<AudioClip?> Dings = new();

    /// <summary>Designer-set: least seconds between two strike sounds.</summary>
    public float TimeBetweenDings = 0.1f;

    /// <summary>Designer-set: relative speed, degrees per second, a strike needs to sound.</summary>
    public float VelocityForDing = 10f;

    /// <summary>Designer-set: relative speed, degrees per second, at which a strike sounds at full volume.</summary>
    public float VelocityForMaxDingVolume = 10f;

    /// <summary>The clapper's turn, degrees, measured as the bell's own turn is.</summary>
    public float ClapperAngle;

    /// <summary>Degrees per second.</summary>
    public float ClapperAngularVelocity;

    /// <summary>The clapper's world pose on start, which its turn is applied to.</summary>
    public Quaternion InitialClapperRotation = Quaternion.Identity;

    public Vector3 InitialClapperPosition;

    /// <summary>The world point the clapper swings about, found on start.</summary>
    public Vector3 ClapperRotateAroundPoint;

    /// <summary>Seconds since the last strike sound.</summary>
    public float DingTimer;

    protected override void Start()
    {
        base.Start();
        if (Clapper.Live() is not { } clapper) return;
        InitialClapperRotation = clapper.Rotation;
        InitialClapperPosition = clapper.Position;
        ClapperRotateAroundPoint = (ClapperRotateAround.Live() ?? clapper).Position;
    }

    /// <summary>The bell's current pose becomes its turn of 0, so its limits are measured from here.</summary>
    public void ResetRotationLimits()
    {
        InitialLocalRotation = Transform.LocalRotation;
        TotalRotation = 0f;
        NumFullRotations = 0;
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        var dt = World.Time.DeltaTime;
        DingTimer += dt;
        if (!Clapper.IsAlive() || ClapperCom.Live() is not { } com) return;

        var r = ClapperRotateAroundPoint - com.Position;
        r.y = 0f;
        var force = new Vector3(0f, -1f, 0f) * (ClapperGravity * ClapperGravityScale);
        var acceleration = Vector3.Dot(Vector3.Cross(r, force), ClapperRotationAxis);
        ClapperAngularVelocity += dt * acceleration;
        ClapperAngularVelocity *= MathF.Pow(1f - ClapperDamping, dt);
        ClapperAngle += ClapperAngularVelocity * dt;

        var bell = GetAbsoluteRotation();
        var lower = bell + MinClapperAngle;
        var upper = bell + MaxClapperAngle;
        if (ClapperAngle < lower)
        {
            ClapperAngle = lower;
            if (ClapperAngularVelocity < 0f) Strike();
        }
        else if (ClapperAngle > upper)
        {
            ClapperAngle = upper;
            if (ClapperAngularVelocity > 0f) Strike();
        }

        if (MathF.Abs(ClapperAngularVelocity) > StillClapperSpeed) WakeUp();
    }

    /// <summary>The clapper meets the bell's side: a ding when it comes fast enough, and always a bounce.</summary>
    private void Strike()
    {
        var relative = ClapperAngularVelocity - AngularVelocity;
        var speed = MathF.Abs(relative);
        if (DingTimer > TimeBetweenDings && Dings.Count > 0 && speed > VelocityForDing)
        {
            Utils.PlayAudioClip2D(Utils.PickRandomFromList(Dings), FloatMath.Clamp01(speed / VelocityForMaxDingVolume));
            DingTimer = 0f;
        }
        ClapperAngularVelocity -= relative * (1f + ClapperRestitution);
    }

    /// <summary>After every per-frame update, the clapper hangs at its turn about the pivot.</summary>
    protected override void LateUpdate()
    {
        if (Clapper.Live() is not { } clapper) return;
        var turn = Quaternion.AngleAxis(ClapperAngle, ClapperRotationAxis);
        clapper.SetPositionAndRotation(ClapperRotateAroundPoint + turn * (InitialClapperPosition - ClapperRotateAroundPoint), turn * InitialClapperRotation);
    }
}
