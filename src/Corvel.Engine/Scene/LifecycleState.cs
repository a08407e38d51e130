namespace Corvel.Engine;

/// <summary>Where a component is in its lifecycle. Only the world moves a component from one state to another.</summary>
internal enum LifecycleState : byte
{
    /// <summary>Not created yet: its object has not been active in a scene that runs the lifecycle.</summary>
    New,

    /// <summary>OnCreate ran; it has never started, and it is switched off or its object is inactive.</summary>
    Created,

    /// <summary>OnEnable ran and it is in the start queue: Start runs at the next frame start.</summary>
    Starting,

    /// <summary>Started and enabled: it gets the per-frame steps it overrides.</summary>
    Running,

    /// <summary>Started once, now switched off or on an inactive object; enabling it again skips Start.</summary>
    Stopped,

    /// <summary>Its destruction is under way: its disable and destroy steps run and nothing enables it again.</summary>
    Dying,
}
