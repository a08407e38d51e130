namespace Corvel.Engine;

/// <summary>
/// An engine system that takes part in the frame (input, physics, animation, audio, rendering). Systems run in
/// <see cref="Order"/> within each phase; see <see cref="World"/> for where the phases fall in the frame.
/// </summary>
public abstract class WorldSystem
{
    protected WorldSystem(World world) => World = world;

    public World World { get; }

    /// <summary>Lower runs first within a phase.</summary>
    public virtual int Order => 0;

    /// <summary>Start of the frame, before components start: input takes the host's state here.</summary>
    protected internal virtual void BeginFrame() { }

    /// <summary>After the components' fixed step, once per fixed step.</summary>
    protected internal virtual void FixedStep() { }

    /// <summary>After the per-frame updates and resumed routines: animation, audio and particles advance here.</summary>
    protected internal virtual void AfterUpdate() { }

    /// <summary>After the late updates: cameras render.</summary>
    protected internal virtual void Render() { }

    /// <summary>After destruction and scene loads at the end of the frame.</summary>
    protected internal virtual void EndFrame() { }

    /// <summary>A scene is about to be torn down.</summary>
    protected internal virtual void SceneUnloading(Scene scene) { }

    /// <summary>The world is being disposed.</summary>
    protected internal virtual void Shutdown() { }
}
