using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Shows one picture of a texture atlas (a grid of equal pictures, counted row by row from the top left) on a
/// material by setting the texture's offset and scale, and can step through the pictures as a flip-book, running
/// on or stopping at the last. The atlas texture repeats outside 0..1: the top row sits at a negative offset, and a
/// running flip-book wraps from the last row to the first.
/// </summary>
public class TextureAtlas : SceneComponent
{
    /// <summary>Designer-set: pictures per row, at least 1.</summary>
    public int Width = 1;

    /// <summary>Designer-set: rows of pictures, at least 1.</summary>
    public int Height = 1;

    /// <summary>Designer-set: the material to drive; none, and the renderer's shared material is driven.</summary>
    public Material? Material;

    /// <summary>Designer-set: the texture property whose offset and scale are set.</summary>
    public string TextureName = "_MainTex";

    /// <summary>The picture shown, counted from 0; the designer may set a fixed one.</summary>
    public int Frame;

    /// <summary>Whether the flip-book runs.</summary>
    public bool IsAnimating;

    /// <summary>Designer-set: flip-book speed, in pictures per second.</summary>
    public float AnimationSpeed = 1f;

    /// <summary>The picture last given to the material; -1 until the first is.</summary>
    public int FrameUVsSetFrom = -1;

    /// <summary>Where the running flip-book stands, in pictures.</summary>
    public float AnimationProgress;

    /// <summary>Whether the flip-book stops at the last picture instead of running on.</summary>
    public bool ClampAnimation;

    /// <summary>Restarts the flip-book at the first picture; clamped, it stops at the last.</summary>
    public void PlayAnimation(bool shouldClamp)
    {
        AnimationProgress = 0f;
        IsAnimating = true;
        ClampAnimation = shouldClamp;
    }

    /// <summary>Stops the flip-book where it is; the picture stays.</summary>
    public void StopAnimation() => IsAnimating = false;

    // The picture shown in a frame is the one the progress stood at before that frame's advance.
    protected override void Update()
    {
        if (IsAnimating)
        {
            Frame = (int)AnimationProgress;
            AnimationProgress += AnimationSpeed * World.Time.DeltaTime;
            if (ClampAnimation) AnimationProgress = Math.Clamp(AnimationProgress, 0f, Columns * Rows - 1);
        }
        if (Frame != FrameUVsSetFrom) ApplyFrame();
    }

    private int Columns => Math.Max(1, Width);

    private int Rows => Math.Max(1, Height);

    private void ApplyFrame()
    {
        var material = Material.Live() ?? GetComponent<Renderer>().Live()?.SharedMaterial.Live();
        if (material is null) return;
        var (columns, rows) = (Columns, Rows);
        var column = Frame % columns;
        var row = Frame / columns;
        material.SetTextureOffset(TextureName, new Vector2((float)column / columns, -(row + 1f) / rows));
        material.SetTextureScale(TextureName, new Vector2(1f / columns, 1f / rows));
        FrameUVsSetFrom = Frame;
    }
}
