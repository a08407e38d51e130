using System.Collections;
using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A rippling water surface: a two-buffer integer ripple field on a square grid, turned each frame into surface
/// normals written as the pixels of a normal map on the object's own material ("_BumpMap"). Drops fall at random
/// cells every 0.1 to 0.5 s of scaled time, and a touch drops a larger ring where the finger hits. The height grid
/// belongs to the class: every surface shares it and each one that starts replaces it with a new flat grid, so a
/// scene holds one surface. Nothing is saved.
/// </summary>
[RequiresComponent(typeof(TouchInterface))]
public class WaveSimulation : SceneComponent
{
    /// <summary>The height a drop adds at most.</summary>
    public const int DropHeight = 300;

    private const int RandomDropRadius = 2;
    private const float MinDropWait = 0.1f;
    private const float MaxDropWait = 0.5f;

    /// <summary>Designer-set: width and height, in cells and pixels, of the grid and of the normal map.</summary>
    public int TextureSize = 128;

    /// <summary>Designer-set: radius in cells of the ring a touch drops.</summary>
    public int TouchRadius = 6;

    /// <summary>Designer-set: scale from height differences to the tilt of the normals.</summary>
    public float NormalDeflectScale = 0.05f;

    /// <summary>The normal map, made on start.</summary>
    public Texture2D? TargetTexture;

    /// <summary>The pixels written to the normal map each frame, x × height + y.</summary>
    public Color[]? ColorBuffer;

    // The grid every surface shares; a new world starts without one.
    private static HeightGrid? _waveHeight;

    private int _currentHeightBuffer;
    private int _newHeightBuffer;
    private HeightGrid? ownGrid;
    private float nextDropTime;
    private WaitUntil? untilNextDrop;
    private bool reportedFlatTouch;

    static WaveSimulation() => EngineStatics.RegisterReset(static () => _waveHeight = null);

    /// <summary>The current heights, for tests and tools: [x, y] of the buffer now current; 0 outside the grid.</summary>
    public int HeightAt(int x, int y) => _waveHeight is { } grid && grid.Contains(x, y) ? grid.Cells[grid.Index(x, y) + _currentHeightBuffer] : 0;

    /// <summary>Whether this surface's grid is the one all surfaces share now (a later surface replaces it).</summary>
    public bool OwnsSharedGrid => ownGrid is not null && ReferenceEquals(ownGrid, _waveHeight);

    protected override void Start()
    {
        var size = TextureSize;
        if (size <= 0)
        {
            World.Log.Warning("WaveSimulation on " + Name + ": TextureSize " + size + " is no size for a grid, so the water stays still; set a positive number of cells");
            Enabled = false;
            return;
        }
        TargetTexture = new Texture2D(size, size, TextureFormat.RGBA32, mipChain: false) { Name = Name + " ripples" };
        // Without a material the ripples run unseen, as the other water effects do.
        GetComponent<Renderer>()?.Material?.SetTexture("_BumpMap", TargetTexture);

        if (_waveHeight is { } shared && shared.Owner.Live() is { } other && !ReferenceEquals(other, this))
            World.Log.Warning("WaveSimulation on " + Name + " replaces the ripple grid that " + other.Name + " was using; a scene holds one wave surface");
        ownGrid = new HeightGrid(size, size, this);
        _waveHeight = ownGrid;
        ColorBuffer = new Color[size * size];
        untilNextDrop = new WaitUntil(() => World.Time.Time >= nextDropTime);
        StartRoutine(DropRoutine());
    }

    /// <summary>
    /// Adds a ring to the current heights: 0 at the centre and at the radius, <paramref name="height"/> at half
    /// the radius. Cells outside the grid are skipped.
    /// </summary>
    public void DropWater(int x, int y, int radius, int height)
    {
        if (_waveHeight is not { } grid) return;
        for (var dx = -radius; dx <= radius; dx++)
        {
            for (var dy = -radius; dy <= radius; dy++)
            {
                // Long arithmetic: a far-off centre must miss the grid, not wrap back into it.
                long cx = (long)x + dx, cy = (long)y + dy;
                if (cx < 0 || cy < 0 || cx >= grid.Width || cy >= grid.Height) continue;
                var e = (int)MathF.Sqrt(dx * dx + dy * dy);
                if (e > radius) continue;
                grid.Cells[grid.Index((int)cx, (int)cy) + _currentHeightBuffer] += (int)(MathF.Sin(MathF.PI / radius * e) * height);
            }
        }
    }

    /// <summary>One step of the field, and its normals into the normal map.</summary>
    protected override void Update()
    {
        if (_waveHeight is not { } grid || ColorBuffer is not { } colours || TargetTexture is not { } texture) return;
        _newHeightBuffer = (_currentHeightBuffer + 1) % 2;
        var c = _currentHeightBuffer;
        var n = _newHeightBuffer;
        var cells = grid.Cells;
        // A grid another surface made may be smaller than this one's texture; step only what both have.
        var width = Math.Min(grid.Width, TextureSize);
        var height = Math.Min(grid.Height, TextureSize);
        var s = NormalDeflectScale;
        var iPhone = World.App.Platform == RuntimePlatform.IPhonePlayer;
        var stride = grid.Height * 2;
        for (var x = 1; x < width - 1; x++)
        {
            for (var y = 1; y < height - 1; y++)
            {
                var at = grid.Index(x, y);
                var sum = cells[at - stride - 2 + c] + cells[at - stride + c] + cells[at - stride + 2 + c]
                    + cells[at - 2 + c] + cells[at + 2 + c]
                    + cells[at + stride - 2 + c] + cells[at + stride + c] + cells[at + stride + 2 + c];
                var next = (sum >> 2) - cells[at + n];
                next -= next >> 6;
                cells[at + n] = next;

                var right = s * cells[at + stride + c];
                var a = right - s * cells[at - 2 + c];
                var b = right - s * cells[at - stride + c];
                colours[x * TextureSize + y] = iPhone ? EncodeIPhone(a, b) : Encode(a, b);
            }
        }
        texture.SetPixels(colours);
        texture.Apply(false);
        _currentHeightBuffer = _newHeightBuffer;
    }

    /// <summary>The normal in the green and alpha channels, red and blue held at the middle.</summary>
    private static Color Encode(float a, float b)
    {
        var normal = Vector3.Cross(new Vector3(1f, a, 2f), new Vector3(2f, b, 1f)).Normalized;
        return Bytes(127, Channel(normal.z), 127, Channel(normal.x));
    }

    /// <summary>The iPhone's encoding: the normal in red, green and blue, alpha 0.</summary>
    private static Color EncodeIPhone(float a, float b)
    {
        var normal = Vector3.Cross(new Vector3(2f, 0f, b), new Vector3(1f, 1f, a)).Normalized;
        return Bytes(Channel(normal.x), Channel(normal.y), Channel(normal.z), 0);
    }

    private static int Channel(float component) => (int)((component * 0.5f + 0.5f) * 255f);

    private static Color Bytes(int r, int g, int b, int a) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public void TouchStart(ControlManagerBase.TouchInfo touch) => DropAtTouch(touch);

    public void TouchMove(ControlManagerBase.TouchInfo touch) => DropAtTouch(touch);

    /// <summary>
    /// The cell under the finger: across the surface by its horizontal distance from the bounds' low corner, up
    /// it by height. A surface whose bounds have no height or width has no such cell, so the touch is dropped.
    /// </summary>
    private void DropAtTouch(ControlManagerBase.TouchInfo touch)
    {
        if (_waveHeight is not { } grid || World.Cameras.Main is not { } camera || GetComponent<Collider>() is not { } collider) return;
        if (!collider.Raycast(camera.ScreenPointToRay(touch.pixelPosition), out var hit)) return;
        if (GetComponent<Renderer>() is not { } renderer) return;
        var bounds = renderer.Bounds;
        var min = bounds.Min;
        var max = bounds.Max;
        var h = new Vector3(hit.Point.x - min.x, 0f, hit.Point.z - min.z);
        var g = new Vector3(max.x - min.x, 0f, max.z - min.z);
        var across = h.Magnitude / g.Magnitude;
        var up = (hit.Point.y - min.y) / (max.y - min.y);
        if (!float.IsFinite(across) || !float.IsFinite(up))
        {
            if (!reportedFlatTouch)
                World.Log.Warning("WaveSimulation on " + Name + " has no height or width to map a touch onto; touches on it drop no water");
            reportedFlatTouch = true;
            return;
        }
        DropWater((int)((1f - across) * grid.Width), (int)(up * grid.Height), TouchRadius, DropHeight);
    }

    private IEnumerator DropRoutine()
    {
        while (true)
        {
            if (_waveHeight is { } grid)
                DropWater(World.Random.Range(1, grid.Width - 1), World.Random.Range(1, grid.Height - 1), RandomDropRadius, DropHeight);
            nextDropTime = World.Time.Time + World.Random.Range(MinDropWait, MaxDropWait);
            yield return untilNextDrop;
        }
    }

    /// <summary>Two heights per cell, [x][y][buffer], one array.</summary>
    private sealed class HeightGrid(int width, int height, WaveSimulation owner)
    {
        public int Width { get; } = width;

        public int Height { get; } = height;

        public int[] Cells { get; } = new int[width * height * 2];

        public WaveSimulation Owner { get; } = owner;

        public int Index(int x, int y) => (x * Height + y) * 2;

        public bool Contains(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height;
    }
}
