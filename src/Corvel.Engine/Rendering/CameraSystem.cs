namespace Corvel.Engine;

/// <summary>
/// The world's cameras. In the frame's render phase every enabled camera renders, in ascending depth. Headless,
/// rendering is state: <see cref="BeforeRender"/> is raised, the camera's render count goes up, its image (an
/// intermediate texture) passes through its image effects, and the target texture holds an image afterwards.
/// </summary>
public sealed class CameraSystem : WorldSystem
{
    private readonly List<Camera> enabled = new();
    private readonly List<Camera> renderOrder = new();
    private readonly Stack<List<ICameraImageEffect>> effectLists = new();
    private readonly Dictionary<(int Width, int Height), Stack<RenderTexture>> pool = new();

    public CameraSystem(World world) : base(world)
    {
    }

    /// <summary>Last, so that creating it on first use inside a phase never moves a system that is running.</summary>
    public override int Order => int.MaxValue;

    /// <summary>Raised just before any camera renders, in the render phase or on request.</summary>
    public event Action<Camera>? BeforeRender;

    /// <summary>
    /// Counts camera renders: it goes up as each render begins and holds through that render's notices, so a
    /// listener hearing about one render more than once can tell.
    /// </summary>
    public int RenderSerial { get; private set; }

    /// <summary>The enabled cameras, in the order they were switched on.</summary>
    public IReadOnlyList<Camera> Enabled => enabled;

    /// <summary>The scene's first enabled camera tagged "MainCamera", or null.</summary>
    public Camera? Main
    {
        get
        {
            Camera? first = null;
            var tagged = 0;
            foreach (var camera in enabled)
            {
                if (!camera.SceneObject.CompareTag(Camera.MainCameraTag)) continue;
                first ??= camera;
                tagged++;
            }
            if (tagged <= 1) return first;
            foreach (var camera in World.FindObjectsOfType<Camera>())
            {
                if (camera.IsActiveAndEnabled && camera.SceneObject.CompareTag(Camera.MainCameraTag)) return camera;
            }
            return first;
        }
    }

    internal void Register(Camera camera)
    {
        if (!enabled.Contains(camera)) enabled.Add(camera);
    }

    internal void Unregister(Camera camera) => enabled.Remove(camera);

    protected internal override void Render()
    {
        renderOrder.Clear();
        foreach (var camera in enabled)
        {
            // Insertion keeps cameras of equal depth in the order they were switched on.
            var at = renderOrder.Count;
            while (at > 0 && renderOrder[at - 1].Depth > camera.Depth) at--;
            renderOrder.Insert(at, camera);
        }
        foreach (var camera in renderOrder)
        {
            if (camera.IsActiveAndEnabled) RenderNow(camera);
        }
        renderOrder.Clear();
    }

    protected internal override void Shutdown()
    {
        pool.Clear();
        enabled.Clear();
    }

    internal void RenderNow(Camera camera)
    {
        if (camera.IsDestroyed) return;
        RenderSerial++;
        // Each handler on its own, so that one that throws is named and the others still hear of the camera.
        foreach (var handler in Delegate.EnumerateInvocationList(BeforeRender))
        {
            try
            {
                handler(camera);
            }
            catch (Exception e)
            {
                World.ReportException(e, World.Thrower(handler, $"BeforeRender of '{camera.Name}'"), camera);
            }
        }
        camera.RenderCount++;

        var target = camera.TargetTexture.Live();
        var effects = effectLists.Count > 0 ? effectLists.Pop() : new List<ICameraImageEffect>();
        try
        {
            foreach (var c in camera.SceneObject.Components)
            {
                if (c is ICameraImageEffect effect && c.IsActiveAndEnabled) effects.Add(effect);
            }
            if (effects.Count == 0)
            {
                if (target is not null) target.HasContent = true;
                return;
            }
            RunEffects(camera, effects, target);
        }
        finally
        {
            effects.Clear();
            effectLists.Push(effects);
        }
    }

    private void RunEffects(Camera camera, List<ICameraImageEffect> effects, RenderTexture? target)
    {
        var width = camera.PixelWidth;
        var height = camera.PixelHeight;
        var source = Rent(width, height);
        source.HasContent = true;
        for (var i = 0; i < effects.Count; i++)
        {
            var last = i == effects.Count - 1;
            var destination = last ? target : Rent(width, height);
            try
            {
                effects[i].OnRenderImage(source, destination);
            }
            catch (Exception e)
            {
                if (effects[i] is SceneComponent c) World.ReportException(e, c, "OnRenderImage");
                else World.ReportException(e, $"{effects[i].GetType().Name}.OnRenderImage on '{camera.Name}'", camera);
            }
            Return(source);
            if (!last) source = destination!;
        }
    }

    private RenderTexture Rent(int width, int height)
    {
        if (pool.TryGetValue((width, height), out var free) && free.Count > 0) return free.Pop();
        return new RenderTexture(width, height, 24) { Name = "Camera Image" };
    }

    private void Return(RenderTexture texture)
    {
        texture.DiscardContents();
        if (!pool.TryGetValue((texture.Width, texture.Height), out var free))
        {
            free = new Stack<RenderTexture>();
            pool[(texture.Width, texture.Height)] = free;
        }
        free.Push(texture);
    }
}
