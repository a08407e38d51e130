using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The needle of a dial gauge: shows a value given to it, swinging towards it at a limited speed with a nervous
/// jitter, the dial's glow following the jittered value. It switches itself off once value and reading have
/// both fallen to nearly zero.
/// </summary>
public class GuageNeedle : SaveableComponent
{
    private const string GlowProperty = "_Emmisive";
    private const float OffBelow = 0.01f;

    /// <summary>Designer-set: the needle's axis in its own frame.</summary>
    public Vector3 RotateAxis = new(0f, 0f, 1f);

    /// <summary>Designer-set: degrees of deflection per unit of reading.</summary>
    public float MaxAngleDeflection = 35f;

    /// <summary>Designer-set: the jitter's size relative to the value.</summary>
    public float Wobbliness = 0.1f;

    /// <summary>Designer-set: the greatest change of the reading, units per second.</summary>
    public float MaxSpeed = 3f;

    /// <summary>Designer-set: the dial whose material glows.</summary>
    public Renderer? DialRenderer;

    /// <summary>Designer-set: index of the glowing material among the dial's materials.</summary>
    public int DialRendererMaterial;

    private Material? glow;

    public float CurrentTarget { get; private set; }

    public float CurrentReading { get; private set; }

    public Quaternion InitialRotation { get; private set; }

    protected override void Start()
    {
        InitialRotation = Transform.LocalRotation;
        Enabled = false;
        if (DialRenderer.Live() is { } dial && (uint)DialRendererMaterial < (uint)dial.MaterialCount)
        {
            // The dial's own copy, found once: asking the renderer for its materials makes a new list each time.
            glow = dial.Materials[DialRendererMaterial];
            glow?.SetFloat(GlowProperty, 0f);
        }
    }

    /// <summary>A value other than 0 switches the needle on; 0 lets a running needle fall back and switch itself off.</summary>
    public void SetValue(float newValue)
    {
        CurrentTarget = newValue;
        if (newValue != 0f) Enabled = true;
    }

    protected override void Update()
    {
        var jittered = CurrentTarget + CurrentTarget * World.Random.Range(-1f, 1f) * Wobbliness;
        CurrentReading = FloatMath.MoveTowards(CurrentReading, jittered, MaxSpeed * World.Time.DeltaTime);
        if (CurrentTarget < OffBelow && CurrentReading < OffBelow)
        {
            Enabled = false;
            CurrentTarget = 0f;
            CurrentReading = 0f;
        }
        Transform.LocalRotation = InitialRotation * Quaternion.AngleAxis(MaxAngleDeflection * CurrentReading, RotateAxis);
        glow?.SetFloat(GlowProperty, jittered);
    }

    public override ComponentSaveBase CreateSaveData() => new GuageNeedleSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        if (record is not GuageNeedleSaveData data) return;
        data.Enabled = Enabled;
        data.Target = CurrentTarget;
    }

    /// <summary>The needle shows the saved value at once, without a swing.</summary>
    public override void LoadData(ComponentSaveBase record, int version)
    {
        if (record is not GuageNeedleSaveData data) return;
        Enabled = data.Enabled;
        CurrentTarget = CurrentReading = data.Target;
    }

    public class GuageNeedleSaveData : ComponentSaveBase
    {
        public bool Enabled;

        public float Target;
    }
}
