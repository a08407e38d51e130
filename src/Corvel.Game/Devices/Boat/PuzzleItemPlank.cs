using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The loose plank floating beside the boat: a touch dips it towards the touched point and it bobs back on a
/// damped spring that never quite lets it rest. The level graph hears each touch (<see cref="OnPlankTouched"/>) and
/// kicks the plank with <see cref="Scare"/> when the water creature shows itself. It saves the puzzle item's record.
/// </summary>
public class PuzzleItemPlank : PuzzleItemBase
{
    public delegate void GraphDelegate(object sender, EventArgs e);

    /// <summary>Designer-set: dip in degrees per unit of level distance between the plank's pivot and the touched point.</summary>
    public float DepressAngle = 1f;

    /// <summary>Designer-set: stiffness of the spring pulling the dip back to 0, per second squared.</summary>
    public float AccelerationMultiplier = 1f;

    /// <summary>Designer-set: share of the angular velocity lost per second.</summary>
    public float Damping = 0.5f;

    /// <summary>Designer-set: the least angular speed, degrees per second, the plank ever has.</summary>
    public float MinVelocity = 2f;

    /// <summary>Designer-set: the local axis a scare kicks the plank about.</summary>
    public Vector3 ScareAxis = new(1f, 0f, 0f);

    /// <summary>Designer-set: angular velocity, degrees per second, a scare gives.</summary>
    public float ScareOffset = 10f;

    /// <summary>Designer-set: tap sounds, one picked for each touch.</summary>
    public List<AudioClip?> PlankTaps = new();

    /// <summary>The rest rotation, taken on start.</summary>
    public Quaternion InitialLocalRotation = Quaternion.Identity;

    /// <summary>The local axis the plank dips about now.</summary>
    public Vector3 LocalRotationAxis = new(1f, 0f, 0f);

    /// <summary>The dip now, degrees.</summary>
    public float AngleOffset;

    /// <summary>Degrees per second.</summary>
    public float AngularVelocity;

    /// <summary>Raised on each touch that hits the plank.</summary>
    public event GraphDelegate? OnPlankTouched;

    protected override void Start()
    {
        base.Start();
        InitialLocalRotation = Transform.LocalRotation;
        ScareAxis = ScareAxis.Normalized;
    }

    /// <summary>Kicks the plank about its scare axis; the dip stays, so the spring turns the kick into a swing.</summary>
    public void Scare()
    {
        LocalRotationAxis = ScareAxis;
        AngularVelocity = ScareOffset;
    }

    /// <summary>Dips the plank towards the point the finger hit; a touch that misses it does nothing.</summary>
    public void TouchStart(ControlManagerBase.TouchInfo touch)
    {
        if (World.Cameras.Main is not { } camera || GetComponent<Collider>() is not { } collider) return;
        if (!collider.Raycast(camera.ScreenPointToRay(touch.pixelPosition), out var hit)) return;
        var v = hit.Point - Transform.Position;
        v.y = 0f;
        var worldAxis = Vector3.Cross(Vector3.Up, v.Normalized).Normalized;
        LocalRotationAxis = Transform.InverseTransformDirection(worldAxis);
        Transform.LocalRotation = InitialLocalRotation;
        AngleOffset = DepressAngle * v.Magnitude;
        Transform.LocalRotation = InitialLocalRotation * Quaternion.AngleAxis(AngleOffset, LocalRotationAxis);
        OnPlankTouched?.Invoke(this, EventArgs.Empty);
        if (PlankTaps.Count > 0 && Utils.PickRandomFromList(PlankTaps) is { } tap) Utils.PlayAudioClip2D(tap, 1f);
    }

    /// <summary>A damped spring back to rest, with a floor on the speed so the plank keeps a slow bob.</summary>
    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        var w = AngularVelocity * MathF.Pow(1f - Damping, dt);
        w -= AngleOffset * AccelerationMultiplier * dt;
        if (MathF.Abs(w) < MinVelocity) w = w < 0f ? -MinVelocity : MinVelocity;
        AngularVelocity = w;
        AngleOffset += w * dt;
        Transform.LocalRotation = InitialLocalRotation * Quaternion.AngleAxis(AngleOffset, LocalRotationAxis);
    }
}
