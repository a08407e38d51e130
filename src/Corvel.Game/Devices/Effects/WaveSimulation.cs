using System.Buffers.Binary;
using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Corvel.Engine;
using Vector3 = Corvel.Engine.Vector3;

namespace Corvel.Game;

/// <summary>
/// A rippling water surface: a two-buffer integer ripple field on a square grid, turned each frame into surface
/// normals written straight into the bytes of a normal map on the object's own material ("_BumpMap"), as many cells
/// at once as the machine's vectors hold. Drops fall at random cells every 0.1 to 0.5 s of scaled time, and a touch
/// drops a larger ring where the finger hits. The height grid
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

    /// <summary>The normal map, made on start; cell (x, y) is its pixel x × height + y.</summary>
    public Texture2D? TargetTexture;

    // The grid every surface shares; a new world starts without one.
    private static HeightGrid? _waveHeight;

    private int _currentHeightBuffer;
    private int _newHeightBuffer;
    private HeightGrid? ownGrid;
    private float nextDropTime;
    private WaitUntil? untilNextDrop;
    private bool reportedFlatTouch;
    private bool reportedTexture;

    static WaveSimulation() => EngineStatics.RegisterReset(static () => _waveHeight = null);

    /// <summary>The current heights, for tests and tools: [x, y] of the buffer now current; 0 outside the grid.</summary>
    public int HeightAt(int x, int y) => _waveHeight is { } grid && grid.Contains(x, y) ? grid.Cells[grid.Index(_currentHeightBuffer, x, y)] : 0;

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
        // The normal map's bytes are made here rather than in the first frame.
        TargetTexture.GetPixelData();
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
                grid.Cells[grid.Index(_currentHeightBuffer, (int)cx, (int)cy)] += (int)(MathF.Sin(MathF.PI / radius * e) * height);
            }
        }
    }

    // The step and its loops are compiled optimised at once. Left to the runtime they start in its quick first
    // version, whose vectors run many times slower, and a game that keeps starting new code keeps it there for long
    // (the boat's frames played five times slower for it); vector code is also never compiled ahead of time.
    /// <summary>One step of the field, and its normals into the normal map.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void Update()
    {
        if (_waveHeight is not { } grid || TargetTexture is not { } texture) return;
        var size = TextureSize;
        if (texture.Width != size || texture.Height != size || texture.Format != TextureFormat.RGBA32)
        {
            if (!reportedTexture)
                World.Log.Error("WaveSimulation on " + Name + ": its normal map is no longer an RGBA32 texture of " + size + " × " + size + ", so the water stands still; leave TargetTexture and TextureSize as they were on start");
            reportedTexture = true;
            return;
        }
        _newHeightBuffer = (_currentHeightBuffer + 1) % 2;
        var pixels = MemoryMarshal.Cast<byte, uint>(texture.GetPixelData());
        // A grid another surface made may be smaller than this one's texture; step only what both have.
        var width = Math.Min(grid.Width, size);
        var height = Math.Min(grid.Height, size);
        var rows = grid.Height;
        ref var current = ref MemoryMarshal.GetArrayDataReference(grid.Cells);
        ref var next = ref Unsafe.Add(ref current, grid.Index(_newHeightBuffer, 0, 0));
        current = ref Unsafe.Add(ref current, grid.Index(_currentHeightBuffer, 0, 0));
        ref var pixel = ref MemoryMarshal.GetReference(pixels);
        var column = new Column(NormalDeflectScale, World.App.Platform == RuntimePlatform.IPhonePlayer, height);
        for (var x = 1; x < width - 1; x++)
        {
            column.Step(
                ref Unsafe.Add(ref current, (x - 1) * rows),
                ref Unsafe.Add(ref current, x * rows),
                ref Unsafe.Add(ref current, (x + 1) * rows),
                ref Unsafe.Add(ref next, x * rows),
                ref Unsafe.Add(ref pixel, x * size));
        }
        texture.Apply(false);
        _currentHeightBuffer = _newHeightBuffer;
    }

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

    /// <summary>
    /// One column x of the field stepped, y from 1 to height − 2, and its normals written: the new heights from the
    /// current ones of columns x − 1, x and x + 1, and from the new buffer's old value. The vector path does exactly
    /// the scalar path's integer and float operations, in the same order, lane by lane; a column's last cells are
    /// one vector overlapping the one before, whose cells keep the heights they were just given.
    /// </summary>
    private readonly struct Column(float scale, bool iPhone, int height)
    {
        private const uint Middle = 127;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Step(ref int left, ref int mid, ref int right, ref int into, ref uint pixels)
        {
            var last = height - 2;
            var y = 1;
            if (Vector.IsHardwareAccelerated && BitConverter.IsLittleEndian && last >= Vector<int>.Count)
            {
                for (; y + Vector<int>.Count - 1 <= last; y += Vector<int>.Count)
                    StepVector(ref left, ref mid, ref right, ref into, ref pixels, (nuint)y, Vector<int>.AllBitsSet);
                if (y > last) return;
                var start = last - Vector<int>.Count + 1;
                StepVector(ref left, ref mid, ref right, ref into, ref pixels, (nuint)start, Vector.GreaterThanOrEqual(Vector<int>.Indices, new Vector<int>(y - start)));
                return;
            }
            for (; y <= last; y++) StepCell(ref left, ref mid, ref right, ref into, ref pixels, y);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void StepCell(ref int left, ref int mid, ref int right, ref int into, ref uint pixels, int y)
        {
            var sum = Unsafe.Add(ref left, y - 1) + Unsafe.Add(ref left, y) + Unsafe.Add(ref left, y + 1)
                + Unsafe.Add(ref mid, y - 1) + Unsafe.Add(ref mid, y + 1)
                + Unsafe.Add(ref right, y - 1) + Unsafe.Add(ref right, y) + Unsafe.Add(ref right, y + 1);
            ref var cell = ref Unsafe.Add(ref into, y);
            var next = (sum >> 2) - cell;
            next -= next >> 6;
            cell = next;

            var towardsRight = scale * Unsafe.Add(ref right, y);
            var a = towardsRight - scale * Unsafe.Add(ref mid, y - 1);
            var b = towardsRight - scale * Unsafe.Add(ref left, y);
            uint colour;
            if (iPhone)
            {
                // normalise(cross((2, 0, b), (1, 1, a))); at least 2 long, so never too short to have a direction.
                var nx = 0f * a - b;
                var ny = b - 2f * a;
                var length = MathF.Sqrt(nx * nx + ny * ny + 4f);
                colour = Channel(nx / length) | Channel(ny / length) << 8 | Channel(2f / length) << 16;
            }
            else
            {
                // normalise(cross((1, a, 2), (2, b, 1))), at least 3 long; red and blue held at the middle.
                var nx = a - 2f * b;
                var nz = b - a * 2f;
                var length = MathF.Sqrt(nx * nx + 9f + nz * nz);
                colour = Middle | Channel(nz / length) << 8 | Middle << 16 | Channel(nx / length) << 24;
            }
            Unsafe.Add(ref pixels, y) = BitConverter.IsLittleEndian ? colour : BinaryPrimitives.ReverseEndianness(colour);
        }

        /// <summary>A vector's worth of cells from y on; only the lanes in <paramref name="keep"/> take their new heights.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void StepVector(ref int left, ref int mid, ref int right, ref int into, ref uint pixels, nuint y, Vector<int> keep)
        {
            var l = Vector.LoadUnsafe(ref left, y);
            var below = Vector.LoadUnsafe(ref mid, y - 1);
            var r = Vector.LoadUnsafe(ref right, y);
            var sum = Vector.LoadUnsafe(ref left, y - 1) + l + Vector.LoadUnsafe(ref left, y + 1)
                + below + Vector.LoadUnsafe(ref mid, y + 1)
                + Vector.LoadUnsafe(ref right, y - 1) + r + Vector.LoadUnsafe(ref right, y + 1);
            var old = Vector.LoadUnsafe(ref into, y);
            var next = Vector.ShiftRightArithmetic(sum, 2) - old;
            next -= Vector.ShiftRightArithmetic(next, 6);
            Vector.ConditionalSelect(keep, next, old).StoreUnsafe(ref into, y);

            var s = new Vector<float>(scale);
            var two = new Vector<float>(2f);
            var towardsRight = s * Vector.ConvertToSingle(r);
            var a = towardsRight - s * Vector.ConvertToSingle(below);
            var b = towardsRight - s * Vector.ConvertToSingle(l);
            Vector<uint> colour;
            if (iPhone)
            {
                var nx = Vector<float>.Zero * a - b;
                var ny = b - two * a;
                var length = Vector.SquareRoot(nx * nx + ny * ny + new Vector<float>(4f));
                colour = Channel(nx / length) | Vector.ShiftLeft(Channel(ny / length), 8) | Vector.ShiftLeft(Channel(two / length), 16);
            }
            else
            {
                var nx = a - two * b;
                var nz = b - a * two;
                var length = Vector.SquareRoot(nx * nx + new Vector<float>(9f) + nz * nz);
                colour = new Vector<uint>(Middle | Middle << 16) | Vector.ShiftLeft(Channel(nz / length), 8) | Vector.ShiftLeft(Channel(nx / length), 24);
            }
            colour.StoreUnsafe(ref pixels, y);
        }

        /// <summary>A normal's component −1..1 as its byte, truncated.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static uint Channel(float component) => (uint)Math.Clamp((int)((component * 0.5f + 0.5f) * 255f), 0, 255);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static Vector<uint> Channel(Vector<float> component)
        {
            var half = new Vector<float>(0.5f);
            var level = Vector.ConvertToInt32((component * half + half) * new Vector<float>(255f));
            return Vector.AsVectorUInt32(Vector.Min(Vector.Max(level, Vector<int>.Zero), new Vector<int>(255)));
        }
    }

    /// <summary>Two heights per cell in two planes, [buffer][x][y], one array.</summary>
    private sealed class HeightGrid(int width, int height, WaveSimulation owner)
    {
        public int Width { get; } = width;

        public int Height { get; } = height;

        public int[] Cells { get; } = new int[2 * width * height];

        public WaveSimulation Owner { get; } = owner;

        public int Index(int buffer, int x, int y) => (buffer * Width + x) * Height + y;

        public bool Contains(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height;
    }
}
