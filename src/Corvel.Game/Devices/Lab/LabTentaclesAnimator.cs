using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A cluster of tentacles in the bench's containment, writhing about a noise-driven axis with scrolling textures.
/// When their plug is pulled they thrash three times as fast and flash, slowing to a stop over six seconds, and stay
/// still for good: the pulled plug is saved.
/// </summary>
public class LabTentaclesAnimator : SaveableComponent
{
    private const string MainColor = "_MainColor";
    private const float SlowDownPerSecond = 0.5f;
    private static readonly Vector3 StartAccum = new(0f, 0.3f, 0.6f);

    /// <summary>Designer-set: the calm turning speed, degrees per second.</summary>
    public float CalmRotateSpeed = 180f;

    /// <summary>Designer-set: how fast the noise behind the motion and the textures runs.</summary>
    public float PerlinMult = 100f;

    /// <summary>Designer-set: how much the noise varies the turning speed, as a share of it.</summary>
    public float RotateSpeedRange = 0.5f;

    /// <summary>Designer-set: the speed-up when the plug is pulled.</summary>
    public float PlugPulledSpeedMult = 3f;

    /// <summary>Designer-set: the colour the tentacles flash once the plug is pulled.</summary>
    public Color FlashColor = new(0f, 0f, 1f, 1f);

    /// <summary>The noise inputs of the turning axis and the texture offsets.</summary>
    public Vector3 PerlinAccum;

    public bool PlugPulled;

    /// <summary>The speed factor: 1 while calm, from <see cref="PlugPulledSpeedMult"/> down to 0 once the plug is pulled.</summary>
    public float PlugPulledMult = 1f;

    /// <summary>The colour the material had at start.</summary>
    public Color InitialMainCol;

    // The renderer's own materials, found once: asking for them makes a new list each time.
    private Material?[] materials = [];

    protected override void Start()
    {
        PerlinAccum = StartAccum;
        materials = GetComponent<Renderer>()?.Materials ?? [];
        var main = materials.Length > 0 ? materials[0] : null;
        KLDebug.Assert(main is not null && main.HasProperty(MainColor), "No _MainColor property in material", SceneObject);
        InitialMainCol = main?.GetColor(MainColor) ?? Color.White;
    }

    public void OnPlugPulled()
    {
        PlugPulled = true;
        PlugPulledMult = PlugPulledSpeedMult;
    }

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        var step = dt * PerlinMult * PlugPulledMult;
        PerlinAccum += new Vector3(step, step, step);
        var acc = PerlinAccum;
        var axis = new Vector3(FloatMath.PerlinNoise(acc.x, 0f) - 0.5f, FloatMath.PerlinNoise(acc.y, 0.3f) - 0.5f,
            FloatMath.PerlinNoise(acc.z, 0.6f) - 0.5f);
        var n = FloatMath.PerlinNoise(0f, World.Time.Time);
        // The noise can meet its own midpoint on all three axes; there is no axis to turn about then.
        if (axis.SqrMagnitude > 1e-12f)
            Transform.Rotate(axis.Normalized, PlugPulledMult * (n * RotateSpeedRange + 1f) * CalmRotateSpeed * dt, Space.Self);
        ScrollTextures(0, acc.x);
        ScrollTextures(1, acc.y);
        if (!PlugPulled) return;
        PlugPulledMult -= SlowDownPerSecond * dt;
        if (PlugPulledMult < 0f)
        {
            PlugPulledMult = 0f;
            Enabled = false;
        }
        foreach (var material in materials)
        {
            if (material.Live() is not { } m || !m.HasProperty(MainColor)) continue;
            var r = World.Random.Range(0f, 2f * PlugPulledSpeedMult);
            m.SetColor(MainColor, PlugPulledMult > r ? FlashColor : InitialMainCol);
        }
    }

    private void ScrollTextures(int index, float offset)
    {
        if (index >= materials.Length || materials[index].Live() is not { } m) return;
        m.SetTextureOffset("_Diffuse", new Vector2(0f, offset));
        m.SetTextureOffset("_Normal", new Vector2(0f, offset));
    }

    public override ComponentSaveBase CreateSaveData() => new TentacleSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        if (record is TentacleSaveData data) data.PlugPulled = PlugPulled;
    }

    /// <summary>Tentacles whose plug was pulled come back still.</summary>
    public override void LoadData(ComponentSaveBase record, int version)
    {
        if (record is not TentacleSaveData data) return;
        PlugPulled = data.PlugPulled;
        if (!PlugPulled) return;
        PlugPulledMult = 0f;
        Enabled = false;
    }

    /// <summary>Whether the plug has been pulled.</summary>
    public class TentacleSaveData : ComponentSaveBase
    {
        public bool PlugPulled;
    }
}
