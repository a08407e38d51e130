using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A surface the player rubs clean with a finger. Each stroke clears a private copy of a mask texture, fully near
/// the finger's path and softly towards the stroke's edge, reading and writing only the block of pixels around
/// the stroke; dust and a rubbing sound follow a fast enough finger, and the surface is solved once the finger has
/// rubbed far enough over it. The item's box collider is the rubbed surface: its local y runs along the texture's
/// columns and its local x along its rows.
/// </summary>
public class PuzzleItemTextureReveal : PuzzleItemBase
{
    public const string MaskTextureProperty = "_MaskTex";
    private const int RevealRenderQueue = 2001;

    /// <summary>Designer-set: texture pixels from the stroke within which the mask is touched at all.</summary>
    public float SmearRadius = 20f;

    /// <summary>Designer-set: texture pixels from the stroke within which the mask is cleared fully.</summary>
    public float ClearRadius = 15f;

    /// <summary>Designer-set: the slowest finger that rubs, in screen heights and widths per second.</summary>
    public float MinTouchSpeed = 0.25f;

    /// <summary>Designer-set: stroke length, in texture pixels, after which the surface is solved.</summary>
    public float RevealAmountToSolve = 1f;

    /// <summary>Designer-set: the object whose renderer's material holds the mask in "_MaskTex".</summary>
    public SceneObject? RevealTextureObject;

    /// <summary>Designer-set: the object with the dust particle system.</summary>
    public SceneObject? ParticlesObject;

    /// <summary>Designer-set: world height added to the dust's position.</summary>
    public float ParticleHeight;

    /// <summary>Designer-set: the rubbing sound.</summary>
    public AudioSource? RubbingSource;

    /// <summary>Designer-set: finger speed, in screen units per second, at full rubbing volume.</summary>
    public float SpeedForMaxAudioVolume = 2f;

    /// <summary>Designer-set: mask alpha removed in one stroke above which the dust plays.</summary>
    public float SandRemoveAmountToPlayParticles = 10f;

    /// <summary>The private copy of the mask.</summary>
    public Texture2D? RevealTexture;

    public MeshRenderer? RendererForTexture;

    public Vector2 LocalToUVSpaceOffset;

    public Vector2 LocalToUVSpaceScale;

    /// <summary>The stroke length rubbed so far, in texture pixels.</summary>
    public float SolvedAmount;

    public ParticleSystem? Particles;

    public Transform? ParticlesTransform;

    protected override void Start()
    {
        base.Start();
        var renderer = RevealTextureObject.Live()?.GetComponent<Renderer>();
        if (renderer?.Material is { } material && material.GetTexture(MaskTextureProperty) is Texture2D mask)
        {
            // The copy is this surface's alone: the shared mask stays as it was.
            RevealTexture = mask.Copy();
            material.SetTexture(MaskTextureProperty, RevealTexture);
        }
        else
        {
            KLDebug.Assert(false, "PuzzleItemTextureReveal - no readable \"" + MaskTextureProperty + "\" texture on the reveal object of " + Name + "; rubbing it paints nothing");
        }
        RendererForTexture = renderer as MeshRenderer;
        if (GetComponent<Collider>() is BoxCollider box)
        {
            var (size, centre) = (box.Size, box.Center);
            LocalToUVSpaceOffset = new Vector2(-size.x / 2f - centre.x, -size.y / 2f - centre.y);
            LocalToUVSpaceScale = new Vector2(-1f / size.x, -1f / size.y);
        }
        if (ParticlesObject.Live() is { } dust)
        {
            Particles = dust.GetComponent<ParticleSystem>();
            ParticlesTransform = dust.Transform;
        }
    }

    protected override void Update()
    {
        if (RendererForTexture.Live()?.Material is { } material) material.RenderQueue = RevealRenderQueue;
    }

    /// <summary>(u, v) of a point in the item's local space: 0 at the collider's positive edges, 1 at its negative ones.</summary>
    public Vector2 LocalSpaceToUV(Vector3 local) =>
        new((local.y + LocalToUVSpaceOffset.y) * LocalToUVSpaceScale.y, (local.x + LocalToUVSpaceOffset.x) * LocalToUVSpaceScale.x);

    public void TouchStart(ControlManagerBase.TouchInfo touch) => ApplyTouch(touch);

    public void TouchMove(ControlManagerBase.TouchInfo touch) => ApplyTouch(touch);

    public void TouchEnd(ControlManagerBase.TouchInfo touch)
    {
        RubbingSource.Live()?.Stop();
        Particles.Live()?.Stop();
    }

    /// <summary>One rubbing step: clears the mask along the segment from the touch's previous point to its current one.</summary>
    public void ApplyTouch(ControlManagerBase.TouchInfo touch)
    {
        var speed = (touch.position - touch.prevPosition).Magnitude / World.Time.DeltaTime;
        // A finger held still, or a frame of no time, rubs nothing.
        if (!(speed >= MinTouchSpeed)) return;
        if (World.Cameras.Main is not { } camera || GetComponent<Collider>() is not { } collider) return;
        if (!collider.Raycast(camera.ScreenPointToRay(touch.pixelPosition), out var hit))
        {
            Particles.Live()?.Stop();
            return;
        }
        var hasPrevious = collider.Raycast(camera.ScreenPointToRay(touch.prevPixelPosition), out var previousHit);
        var c = TexturePixel(hit.Point);
        var p = hasPrevious ? TexturePixel(previousHit.Point) : c;
        var removed = Paint(c, p);

        if (ParticlesTransform.Live() is { } dust)
        {
            var lift = Vector3.Up * ParticleHeight;
            dust.Position = (hasPrevious ? previousHit.Point : hit.Point) + lift;
            dust.LookAt(hit.Point + lift);
            if (Particles.Live() is { } particles)
            {
                if (removed > SandRemoveAmountToPlayParticles) particles.Play();
                else particles.Stop();
            }
        }
        if (RubbingSource.Live() is { IsPlaying: false } rubbing)
        {
            rubbing.Volume = FloatMath.Clamp01(speed / SpeedForMaxAudioVolume);
            rubbing.Play();
        }
        SolvedAmount += (c - p).Magnitude;
        if (SolvedAmount > RevealAmountToSolve) ItemSolved();
    }

    private Vector2 TexturePixel(Vector3 worldPoint)
    {
        var uv = LocalSpaceToUV(Transform.InverseTransformPoint(worldPoint));
        return RevealTexture is { } texture ? new Vector2(uv.x * texture.Width, uv.y * texture.Height) : Vector2.Zero;
    }

    /// <summary>Clears the block around the stroke from <paramref name="c"/> to <paramref name="p"/> and uploads the texture once; returns the alpha removed.</summary>
    private float Paint(Vector2 c, Vector2 p)
    {
        if (RevealTexture is not { } texture) return 0f;
        var stroke = p - c;
        var lengthSquared = Vector2.Dot(stroke, stroke);
        // A stroke of no length changes no pixel.
        if (lengthSquared == 0f) return 0f;
        var max = new Vector2(texture.Width - 1, texture.Height - 1);
        var lower = Clamp(Vector2.Min(c, p) - new Vector2(SmearRadius, SmearRadius), max);
        var upper = Clamp(Vector2.Max(c, p) + new Vector2(SmearRadius, SmearRadius), max);
        var (x0, y0) = ((int)lower.x, (int)lower.y);
        var (width, height) = ((int)(upper.x - lower.x), (int)(upper.y - lower.y));
        var from = c - lower;
        var removed = 0f;
        for (var j = 0; j < height; j++)
        {
            for (var i = 0; i < width; i++)
            {
                var at = new Vector2(i, j);
                var t = FloatMath.Clamp01(Vector2.Dot(at - from, stroke) / lengthSquared);
                var d = (from + stroke * t - at).Magnitude;
                if (d >= SmearRadius) continue;
                var pixel = texture.GetPixel(x0 + i, y0 + j);
                var old = pixel.a;
                pixel.a = d < ClearRadius ? 0f : MathF.Min((d - ClearRadius) / (SmearRadius - ClearRadius), old);
                removed += old - pixel.a;
                texture.SetPixel(x0 + i, y0 + j, pixel);
            }
        }
        texture.Apply();
        return removed;
    }

    private static Vector2 Clamp(Vector2 v, Vector2 max) => new(FloatMath.Clamp(v.x, 0f, max.x), FloatMath.Clamp(v.y, 0f, max.y));

    public override ComponentSaveBase CreateSaveData() => new TextureRevealSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        base.SaveData(record);
        if (record is TextureRevealSaveData data) data.SolvedAmount = SolvedAmount;
    }

    /// <summary>A solved surface comes back fully clear; the pattern of an unsolved one is not kept, so it starts covered again.</summary>
    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        if (record is not TextureRevealSaveData data) return;
        SolvedAmount = data.SolvedAmount;
        if (!IsSolved() || RevealTexture is not { } texture) return;
        var clear = new Color(0f, 0f, 0f, 0f);
        for (var y = 0; y < texture.Height; y++)
        {
            for (var x = 0; x < texture.Width; x++) texture.SetPixel(x, y, clear);
        }
        texture.Apply();
    }

    public class TextureRevealSaveData : PuzzleItemSaveData
    {
        public float SolvedAmount;
    }
}
