using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The chronometer's winding key. It turns forwards only, like a ratchet, and stops dead when let go. Until the
/// chronometer graph reports the spring attached, letting go shows a message; after that, a further
/// <see cref="ChargeRequiredDegrees"/> of turning winds the clock and solves the key. The spring's parent turns
/// along with the key. The attachment and the angle it was made at are saved as marked fields beside the rotor's
/// own record.
/// </summary>
public class PuzzleItemChronometerWinder : PuzzleItemRotateBase
{
    /// <summary>Designer-set: the degrees of turning, after the spring is attached, that wind the clock.</summary>
    public float ChargeRequiredDegrees = 720f;

    /// <summary>Designer-set: the object turned along with the key; none for no such object.</summary>
    public Transform? SpringParent;

    /// <summary>Designer-set: the spring parent's turning axis in its own space; normalised on start.</summary>
    public Vector3 SpringRotateAxis = new(0f, 1f, 0f);

    /// <summary>Designer-set: the spring parent's degrees per degree of the key.</summary>
    public float SpringRotateScale = 1f;

    /// <summary>Designer-set: the text key shown when the key is let go before the spring is attached; empty for none.</summary>
    [TextKey]
    public string InvalidWindMessage = "";

    /// <summary>The spring parent's local rotation on start, the pose at angle 0.</summary>
    public Quaternion SpringParentInitialRotation = Quaternion.Identity;

    /// <summary>The chronometer graph has attached the spring.</summary>
    [Saveable]
    public bool SpringIsAttached;

    /// <summary>The key's absolute rotation, in degrees, when the spring was attached.</summary>
    [Saveable]
    public float RotationAtPointOfAttach;

    /// <summary>From now on the key winds the clock, counting from where it stands.</summary>
    public void AttachSpring()
    {
        SpringIsAttached = true;
        RotationAtPointOfAttach = GetAbsoluteRotation();
    }

    protected override void Start()
    {
        base.Start();
        if (SpringParent.Live() is not { } parent) return;
        SpringParentInitialRotation = parent.LocalRotation;
        SpringRotateAxis = SpringRotateAxis.Normalized;
    }

    /// <summary>The ratchet: a backward turn is cancelled within the step, and the velocity with it.</summary>
    protected override float GetPositionCorrectionVelocity() => AngularVelocity < 0f ? -AngularVelocity : 0f;

    /// <summary>Let go, the key never coasts.</summary>
    protected override void UpdateVelocity() => AngularVelocity = 0f;

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (SpringIsAttached && GetAbsoluteRotation() > RotationAtPointOfAttach + ChargeRequiredDegrees)
        {
            AngularVelocity = 0f;
            ItemSolved();
            TouchInt.Live()?.InvalidateAllTouches();
        }
        PoseSpringParent();
    }

    public override void TouchEnd(ControlManagerBase.TouchInfo touch)
    {
        base.TouchEnd(touch);
        if (SpringIsAttached || string.IsNullOrEmpty(InvalidWindMessage)) return;
        var hud = HudManager.Instance.Live();
        if (hud is null) KLDebug.Assert(false, "No HUD to show the winder's message " + InvalidWindMessage + " on " + Name);
        hud?.DoMessageBox(InvalidWindMessage, null, 0f, MessageBox.BoxPosition.Bottom);
    }

    private void PoseSpringParent()
    {
        if (SpringParent.Live() is not { } parent) return;
        parent.LocalRotation = SpringParentInitialRotation * Quaternion.AngleAxis(GetAbsoluteRotation() * SpringRotateScale, SpringRotateAxis);
    }

    /// <summary>
    /// The rotor's record turns the key; the spring parent follows at once, since a key saved asleep takes no step
    /// until it is next touched. A damaged attachment angle, no number, would never be passed: the winding counts
    /// from where the key stands instead.
    /// </summary>
    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        if (!float.IsFinite(RotationAtPointOfAttach))
        {
            World.Log.Warning("Winder " + Name + " loaded a spring attachment angle that is not a finite number; the winding counts from its angle now");
            RotationAtPointOfAttach = GetAbsoluteRotation();
        }
        PoseSpringParent();
    }
}
