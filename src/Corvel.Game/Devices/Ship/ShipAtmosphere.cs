using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The ship at sea: two sine sways of different speeds tilt a light, bob and tilt three sea layers and swing two
/// lanterns, and a noise flicker drives up to three lamps in unison. Whether lamps B and C are on is saved; what
/// switches them lies elsewhere. Any object left unset is skipped.
/// </summary>
public class ShipAtmosphere : SaveableComponent
{
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>Designer-set: speed of the first sway's phase, radians per second.</summary>
    public float RotationAFrequency = 2f;

    /// <summary>Designer-set: speed of the second sway's phase, radians per second.</summary>
    public float RotationBFrequency = 3f;

    /// <summary>Designer-set: the swaying light.</summary>
    public Light? LightToRotate;

    /// <summary>Designer-set: the light's first tilt axis, in its own space.</summary>
    public Vector3 LightRotationALocalRotateAxis = new(1f, 0f, 0f);

    /// <summary>Designer-set: the light's second tilt axis, in its own space.</summary>
    public Vector3 LightRotationBLocalRotateAxis = new(0f, 0f, 1f);

    /// <summary>Designer-set: degrees of the light's first tilt at the top of the sway.</summary>
    public float LightRotationARotateAngle = 15f;

    /// <summary>Designer-set: degrees of the light's second tilt at the top of the sway.</summary>
    public float LightRotationBRotateAngle = 4f;

    /// <summary>Designer-set: the sea layers' bobbing direction, world space.</summary>
    public Vector3 SeaRotationATranslateAxis = new(0f, 1f, 0f);

    /// <summary>Designer-set: the bobbing amplitude, world units.</summary>
    public float SeaRotationATranslateDistance = 1f;

    /// <summary>Designer-set: the sea layers' tilt axis, in their own space.</summary>
    public Vector3 SeaRotationBRotateAxis = new(1f, 0f, 0f);

    /// <summary>Designer-set: the sea layers' tilt amplitude, degrees.</summary>
    public float SeaRotationBRotateAngle = 4f;

    /// <summary>Designer-set: the first sea layer.</summary>
    public SceneObject? SeaPrimary;

    /// <summary>Designer-set: the second sea layer.</summary>
    public SceneObject? SeaSecondary;

    /// <summary>Designer-set: the third sea layer.</summary>
    public SceneObject? SeaTertiary;

    /// <summary>Designer-set: the first swinging lantern.</summary>
    public SceneObject? LanternA;

    /// <summary>Designer-set: the second swinging lantern.</summary>
    public SceneObject? LanternB;

    /// <summary>Designer-set: the lanterns' first swing axis, in their own space.</summary>
    public Vector3 LanternRotationARotateAxis = new(-1f, 0f, 0f);

    /// <summary>Designer-set: the lanterns' second swing axis, in their own space.</summary>
    public Vector3 LanternRotationBRotateAxis = new(0f, 0f, 1f);

    /// <summary>Designer-set: the lanterns' first swing amplitude, degrees.</summary>
    public float LanternRotateARotateAngle = 10f;

    /// <summary>Designer-set: the lanterns' second swing amplitude, degrees.</summary>
    public float LanternRotateBRotateAngle = 5f;

    /// <summary>Designer-set: the lowest flicker intensity.</summary>
    public float MinFlicker = 0.8f;

    /// <summary>Designer-set: the highest flicker intensity.</summary>
    public float MaxFlicker = 1f;

    /// <summary>Designer-set: speed through the noise, noise units per second.</summary>
    public float FlickerFrequency = 100f;

    /// <summary>Designer-set: the first flickering lamp.</summary>
    public Light? FlickerLightA;

    /// <summary>Designer-set: the second flickering lamp, whose switch is saved.</summary>
    public Light? FlickerLightB;

    /// <summary>Designer-set: the third flickering lamp, whose switch is saved.</summary>
    public Light? FlickerLightC;

    /// <summary>The first sway's phase, radians, kept within one period.</summary>
    public float CurrentRotationAOffset;

    /// <summary>The second sway's phase, radians, kept within one period.</summary>
    public float CurrentRotationBOffset;

    /// <summary>Seconds of flicker so far.</summary>
    public float CurrentFlickerTime;

    private Quaternion lightRotation = Quaternion.Identity;
    private readonly Quaternion[] seaRotations = [Quaternion.Identity, Quaternion.Identity, Quaternion.Identity];
    private readonly Vector3[] seaPositions = new Vector3[3];
    private Quaternion lanternARotation = Quaternion.Identity;
    private Quaternion lanternBRotation = Quaternion.Identity;

    protected override void Start()
    {
        LightRotationALocalRotateAxis = LightRotationALocalRotateAxis.Normalized;
        LightRotationBLocalRotateAxis = LightRotationBLocalRotateAxis.Normalized;
        SeaRotationATranslateAxis = SeaRotationATranslateAxis.Normalized;
        SeaRotationBRotateAxis = SeaRotationBRotateAxis.Normalized;
        LanternRotationARotateAxis = LanternRotationARotateAxis.Normalized;
        LanternRotationBRotateAxis = LanternRotationBRotateAxis.Normalized;
        if (LightToRotate.Live() is { } light) lightRotation = light.Transform.LocalRotation;
        for (var i = 0; i < 3; i++)
        {
            if (Sea(i) is not { } sea) continue;
            seaRotations[i] = sea.Transform.LocalRotation;
            seaPositions[i] = sea.Transform.LocalPosition;
        }
        if (LanternA.Live() is { } a) lanternARotation = a.Transform.LocalRotation;
        if (LanternB.Live() is { } b) lanternBRotation = b.Transform.LocalRotation;
    }

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        CurrentRotationAOffset = Advance(CurrentRotationAOffset, RotationAFrequency * dt);
        CurrentRotationBOffset = Advance(CurrentRotationBOffset, RotationBFrequency * dt);
        var sA = MathF.Sin(CurrentRotationAOffset);
        var sB = MathF.Sin(CurrentRotationBOffset);

        if (LightToRotate.Live() is { } light)
        {
            Sway(light.Transform, lightRotation, LightRotationALocalRotateAxis, sA * LightRotationARotateAngle,
                LightRotationBLocalRotateAxis, sB * LightRotationBRotateAngle);
        }
        for (var i = 0; i < 3; i++)
        {
            if (Sea(i) is not { } sea) continue;
            var t = sea.Transform;
            t.LocalPosition = seaPositions[i];
            t.LocalRotation = seaRotations[i];
            t.Position += SeaRotationATranslateAxis * (sA * SeaRotationATranslateDistance);
            t.LocalRotation = t.LocalRotation * Quaternion.AngleAxis(sB * SeaRotationBRotateAngle, SeaRotationBRotateAxis);
        }
        if (LanternA.Live() is { } a) SwayLantern(a.Transform, lanternARotation, sA, sB);
        if (LanternB.Live() is { } b) SwayLantern(b.Transform, lanternBRotation, sA, sB);

        CurrentFlickerTime += dt;
        var k = FloatMath.PerlinNoise(CurrentFlickerTime * FlickerFrequency, 0f);
        var intensity = MinFlicker + k * (MaxFlicker - MinFlicker);
        // Switched-off lamps keep up, so a lamp switched on comes back at the current level.
        if (FlickerLightA.Live() is { } la) la.Intensity = intensity;
        if (FlickerLightB.Live() is { } lb) lb.Intensity = intensity;
        if (FlickerLightC.Live() is { } lc) lc.Intensity = intensity;
    }

    public override ComponentSaveBase CreateSaveData() => new ShipAtmosphereSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        base.SaveData(record);
        if (record is not ShipAtmosphereSaveData data) return;
        if (FlickerLightB.Live() is { } b) data.FlickerLightBEnabled = b.Enabled;
        if (FlickerLightC.Live() is { } c) data.FlickerLightCEnabled = c.Enabled;
    }

    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        if (record is not ShipAtmosphereSaveData data) return;
        if (FlickerLightB.Live() is { } b) b.Enabled = data.FlickerLightBEnabled;
        if (FlickerLightC.Live() is { } c) c.Enabled = data.FlickerLightCEnabled;
    }

    // Whole periods come off, so the phase stays small for ever and the sine never jumps.
    private static float Advance(float phase, float step)
    {
        var next = phase + step;
        if (!float.IsFinite(next)) return 0f;
        return next - TwoPi * MathF.Floor(next / TwoPi);
    }

    private SceneObject? Sea(int i) => (i == 0 ? SeaPrimary : i == 1 ? SeaSecondary : SeaTertiary).Live();

    private void SwayLantern(Transform t, Quaternion rest, float sA, float sB) =>
        Sway(t, rest, LanternRotationARotateAxis, sA * LanternRotateARotateAngle, LanternRotationBRotateAxis, sB * LanternRotateBRotateAngle);

    private static void Sway(Transform t, Quaternion rest, Vector3 axisA, float angleA, Vector3 axisB, float angleB) =>
        t.LocalRotation = rest * Quaternion.AngleAxis(angleA, axisA) * Quaternion.AngleAxis(angleB, axisB);

    public class ShipAtmosphereSaveData : ComponentSaveBase
    {
        public bool FlickerLightBEnabled;

        public bool FlickerLightCEnabled;
    }
}
