using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The lab's dish of magnetic fluid. Two magnet settings, one per ring below the dish, choose a raised pattern (or a
/// blend of two) from the current pattern map; the surface rises towards it with a gentle ripple, and holding the
/// solution pattern long enough solves the puzzle, after which the surface relaxes flat while it stays selected.
/// The surface moves only while its face is focused. Patterns are packed four to a texture channel, one per
/// quadrant: pattern n lies in quadrant (n - 1) mod 4 of channel (n - 1) div 4.
/// </summary>
public class PuzzleItemFerroFluid : PuzzleItemBase
{
    private const int NoPattern = -1;
    private const int Channels = 4;

    /// <summary>Designer-set: ripple noise speed along x, in noise units per second.</summary>
    public float XFlickerFrequency = 1f;

    /// <summary>Designer-set: ripple noise speed along y, in noise units per second.</summary>
    public float YFlickerFrequency = 1f;

    /// <summary>Designer-set: ripple amplitude factor along x (applied squared).</summary>
    public float XFlickerStrength = 1f;

    /// <summary>Designer-set: ripple amplitude factor along y (applied squared).</summary>
    public float YFlickerStrength = 1f;

    /// <summary>Designer-set: height, in mesh units, of a full-intensity pattern sample.</summary>
    public float MaxDisplacement = 0.2f;

    /// <summary>Designer-set: how fast each vertex follows its target height, as a fraction per second.</summary>
    public float LerpSpeed = 3f;

    /// <summary>Designer-set: the sound of the fluid changing shape.</summary>
    public AudioClip? ChangeShapeClip;

    /// <summary>Designer-set: the pattern sets, chosen by index.</summary>
    public FerroMap[] Maps = [];

    /// <summary>Designer-set: the pattern number that solves the puzzle.</summary>
    public int SolutionIndex;

    /// <summary>Designer-set: seconds the solution must be held, strictly exceeded.</summary>
    public float SolutionTime = 1f;

    /// <summary>The ripple clock.</summary>
    public float CurrentFlickerTime;

    /// <summary>The object's own copy of its mesh, reshaped each frame.</summary>
    public Mesh? Surface;

    /// <summary>The rest height: the z of the mesh's first vertex.</summary>
    public float StartZOffset;

    public Vector3[] Verts = [];
    public Vector2[] Uvs = [];
    public int[] Tris = [];
    public Vector4[] Tangents = [];

    public AudioSource? ChangeShapeSource;

    /// <summary>The inner ring's setting; 0 is no pattern.</summary>
    public int InnerSliderSetting;

    /// <summary>The outer ring's setting; 0 is no pattern.</summary>
    public int OuterSliderSetting;

    /// <summary>Seconds the solution has been held in this stretch.</summary>
    public float TimeOnSolution;

    /// <summary>The index into <see cref="Maps"/> of the pattern set shown.</summary>
    public int CurrentMap;

    private bool faceHasFocus;
    private readonly PatternSamples firstSamples = new();
    private readonly PatternSamples secondSamples = new();

    protected override void Start()
    {
        base.Start();
        for (var i = 0; i < Maps.Length; i++)
        {
            if (Maps[i] is not { BaseMap: { } texture } map) continue;
            if (texture is Texture2D readable) map.BasePixels = readable.GetPixels();
            else World.Log.Warning($"Ferro map {i} of {Name} has a texture that is not readable on the CPU; it shows no pattern");
        }
        if (GetComponent<MeshFilter>()?.Mesh is { } mesh)
        {
            Surface = mesh;
            Verts = mesh.Vertices;
            Uvs = mesh.Uv;
            Tris = mesh.Triangles;
            if (Verts.Length > 0) StartZOffset = Verts[0].z;
            Tangents = mesh.Tangents;
        }
        ChangeShapeSource = SceneObject.AddComponent<AudioSource>();
        ChangeShapeSource.Clip = ChangeShapeClip;
        ChangeShapeSource.Loop = true;
        ChangeShapeSource.PlayOnAwake = false;
        Enabled = false;
    }

    public void SetInnerSliderValue(int newSetting)
    {
        if (newSetting == InnerSliderSetting) return;
        InnerSliderSetting = newSetting;
        SoundChange();
    }

    public void SetOuterSliderValue(int newSetting)
    {
        if (newSetting == OuterSliderSetting) return;
        OuterSliderSetting = newSetting;
        SoundChange();
    }

    /// <summary>Selects the pattern set; an index with no map is reported and then shows no pattern.</summary>
    public void SetCurrentMap(int map)
    {
        CurrentMap = map;
        ReportMissingMap();
    }

    /// <summary>The surface moves only while its face is focused; losing the focus silences it too.</summary>
    public override void SetFaceHasFocus(bool hasFocus)
    {
        faceHasFocus = hasFocus;
        Enabled = hasFocus;
        if (!hasFocus) ChangeShapeSource.Live()?.Stop();
    }

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        var map = CurrentMap >= 0 && CurrentMap < Maps.Length ? Maps[CurrentMap] : null;
        int i = InnerSliderSetting, o = OuterSliderSetting;
        var single = i == 0 ? (o == 0 ? NoPattern : o, 1f) : o == 0 ? (i, 1f) : Shown(map, i, o);
        if (single is not var (p, f))
        {
            TimeOnSolution = 0f;
            Displace(map, i, Multiplier(map, i), o, Multiplier(map, o), dt);
        }
        else
        {
            if (p == SolutionIndex && IsSolved())
            {
                // Solved: the surface relaxes to rest while the solution stays selected.
                p = NoPattern;
            }
            else if (p == SolutionIndex)
            {
                TimeOnSolution += dt;
                if (TimeOnSolution > SolutionTime) ItemSolved();
            }
            else
            {
                TimeOnSolution = 0f;
            }
            if (p != NoPattern) f *= Multiplier(map, p);
            Displace(map, p, f, NoPattern, 0f, dt);
        }
        RebuildSurface();
        FadeSound(dt);
    }

    /// <summary>
    /// The single pattern two set rings show and its factor: the first override either ring matches, else the
    /// first alternative pair they form (in either order), else the ring's own pattern pressed down when both
    /// agree; none when the two patterns blend.
    /// </summary>
    private static (int Pattern, float Factor)? Shown(FerroMap? map, int i, int o)
    {
        if (map is not null)
        {
            foreach (var value in map.Overrides)
            {
                if (value == i || value == o) return (value, 1f);
            }
            foreach (var combo in map.AltCombos)
            {
                if (combo is null) continue;
                if ((combo.Index1 == i && combo.Index2 == o) || (combo.Index1 == o && combo.Index2 == i)) return (combo.AltIndex, 1f);
            }
        }
        return i == o ? (i, -1f) : null;
    }

    private static float Multiplier(FerroMap? map, int pattern) =>
        map?.PatternHeightMultipliers is { } multipliers && pattern >= 0 && pattern < multipliers.Length ? multipliers[pattern] : 1f;

    /// <summary>Moves every vertex towards the ripple plus the first pattern (and the second, for a blend) times its factor.</summary>
    private void Displace(FerroMap? map, int first, float firstFactor, int second, float secondFactor, float dt)
    {
        var pixels = map?.BaseMap is { } texture && map.BasePixels.Length == texture.Width * texture.Height ? map.BasePixels : null;
        int width = map?.BaseMap?.Width ?? 0, height = map?.BaseMap?.Height ?? 0;
        var verts = Verts.AsSpan();
        var one = firstSamples.Under(verts.Length, Uvs, pixels, width, height, first);
        var blend = second != NoPattern;
        var other = blend ? secondSamples.Under(verts.Length, Uvs, pixels, width, height, second) : default;
        var xStrength = XFlickerStrength * XFlickerStrength;
        var yStrength = YFlickerStrength * YFlickerStrength;
        var step = FloatMath.Clamp01(LerpSpeed * dt);
        var (xFrequency, yFrequency, rest, displacement) = (XFlickerFrequency, YFlickerFrequency, StartZOffset, MaxDisplacement);
        var clock = CurrentFlickerTime;
        for (var k = 0; k < verts.Length; k++)
        {
            ref var v = ref verts[k];
            var sample = one[k] * firstFactor;
            if (blend) sample += other[k] * secondFactor;
            clock += dt;
            var nx = FloatMath.PerlinNoise(v.x + clock * xFrequency, 0f);
            var ny = FloatMath.PerlinNoise(0f, v.y + clock * yFrequency);
            var target = nx * xStrength + ny * yStrength + rest + displacement * sample;
            v.z += (target - v.z) * step;
        }
        CurrentFlickerTime = clock;
    }

    /// <summary>
    /// A pattern's samples under every vertex, worked out again only when the pattern, the pixels or the texture
    /// coordinates are others than last time; the pixels and the coordinates are copies read once, on start.
    /// </summary>
    private sealed class PatternSamples
    {
        private float[] values = [];
        private int pattern;
        private Color[]? pixels;
        private int width;
        private int height;
        private Vector2[]? uvs;

        public ReadOnlySpan<float> Under(int count, Vector2[] uvs, Color[]? pixels, int width, int height, int pattern)
        {
            if (values.Length == count && ReferenceEquals(uvs, this.uvs) && ReferenceEquals(pixels, this.pixels)
                && (width, height, pattern) == (this.width, this.height, this.pattern))
                return values;
            if (values.Length != count) values = new float[count];
            (this.uvs, this.pixels, this.width, this.height, this.pattern) = (uvs, pixels, width, height, pattern);
            var sampler = new PatternSampler(pixels, width, height, pattern);
            for (var k = 0; k < count; k++) values[k] = sampler.At(k < uvs.Length ? uvs[k] : default);
            return values;
        }
    }

    /// <summary>
    /// One pattern's channel at the texel its quadrant puts under a texture coordinate; 0 without a pattern or
    /// pixels. The pattern is checked once, when the sampler is made.
    /// </summary>
    private readonly struct PatternSampler
    {
        private readonly Color[]? pixels;
        private readonly int width;
        private readonly int height;
        private readonly float originU;
        private readonly float originV;
        private readonly int channel;

        public PatternSampler(Color[]? pixels, int width, int height, int pattern)
        {
            (this.width, this.height) = (width, height);
            if (pattern == NoPattern) return;
            var quadrant = (pattern - 1) % Channels;
            channel = (pattern - 1) / Channels;
            (originU, originV) = quadrant switch
            {
                0 => (0f, 0.5f),
                1 => (0.5f, 0.5f),
                3 => (0.5f, 0f),
                _ => (0f, 0f),
            };
            if (pattern < 1) KLDebug.Assert(false, "Ferro segment out of range");
            if (channel >= Channels) KLDebug.Assert(false, "Channel index out of range");
            if (channel >= 0 && channel < Channels) this.pixels = pixels;
        }

        public float At(Vector2 uv)
        {
            if (pixels is null) return 0f;
            var column = Math.Clamp((int)((uv.x * 0.5f + originU) * width), 0, width - 1);
            var row = Math.Clamp((int)((uv.y * 0.5f + originV) * height), 0, height - 1);
            var texel = pixels[column + width * row];
            return channel switch
            {
                0 => texel.r,
                1 => texel.g,
                2 => texel.b,
                _ => texel.a,
            };
        }
    }

    // Written over the mesh's own arrays, which keep their lengths, so reshaping allocates nothing.
    private void RebuildSurface()
    {
        if (Surface.Live() is not { } mesh) return;
        mesh.Vertices = Verts;
        mesh.Uv = Uvs;
        mesh.Triangles = Tris;
        mesh.Tangents = Tangents;
        mesh.RecalculateNormals();
    }

    private void SoundChange()
    {
        if (ChangeShapeSource.Live() is not { } source) return;
        source.Volume = 1f;
        if (!source.IsPlaying) source.Play();
    }

    /// <summary>Each change sounds for one second: the volume falls by the frame time until the sound stops.</summary>
    private void FadeSound(float dt)
    {
        if (ChangeShapeSource.Live() is not { IsPlaying: true } source) return;
        source.Volume -= dt;
        if (source.Volume > 0f) return;
        source.Volume = 0f;
        source.Stop();
    }

    private void ReportMissingMap()
    {
        if (CurrentMap < 0 || CurrentMap >= Maps.Length)
            World.Log.Warning($"{Name} has no ferro map {CurrentMap} (it has {Maps.Length}); it shows no pattern");
    }

    public override ComponentSaveBase CreateSaveData() => new PuzzleItemFerroSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        base.SaveData(record);
        if (record is not PuzzleItemFerroSaveData data) return;
        data.CurrentMap = CurrentMap;
        data.InnerSliderSetting = InnerSliderSetting;
        data.OuterSliderSetting = OuterSliderSetting;
    }

    /// <summary>The settings come back; the shape is rebuilt from them once the face is focused.</summary>
    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        // The base record's enabled flag is this surface's per-frame step, which only the face's focus decides.
        Enabled = faceHasFocus;
        if (record is not PuzzleItemFerroSaveData data) return;
        CurrentMap = data.CurrentMap;
        InnerSliderSetting = data.InnerSliderSetting;
        OuterSliderSetting = data.OuterSliderSetting;
        ReportMissingMap();
    }

    /// <summary>One pattern set: its texture of sixteen patterns and the rules that pick which pattern shows.</summary>
    public class FerroMap
    {
        /// <summary>Designer-set: the sixteen height patterns, a texture readable on the CPU.</summary>
        public Texture? BaseMap;

        /// <summary>The texture's pixels, read on start, row by row from the row at v = 0.</summary>
        public Color[] BasePixels = [];

        /// <summary>Designer-set: setting pairs that show a third pattern instead of a blend.</summary>
        public AltCombo[] AltCombos = [];

        /// <summary>Designer-set: patterns that show alone whenever either setting equals one.</summary>
        public int[] Overrides = [];

        /// <summary>Designer-set: entry n scales pattern n; patterns past the end use 1.</summary>
        public float[]? PatternHeightMultipliers;

        /// <summary>A pair of settings, in either order, and the pattern shown for it.</summary>
        public class AltCombo
        {
            public int Index1;

            public int Index2;

            public int AltIndex;
        }
    }

    public class PuzzleItemFerroSaveData : PuzzleItemSaveData
    {
        public PuzzleItemFerroSaveData() => CurrentHintSet = -1;

        public int CurrentMap;

        public int InnerSliderSetting;

        public int OuterSliderSetting;
    }
}
