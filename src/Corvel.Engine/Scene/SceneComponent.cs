using System.Collections;

namespace Corvel.Engine;

/// <summary>
/// A behaviour attached to a <see cref="SceneObject"/>. The engine calls the lifecycle steps in this order:
/// <see cref="OnCreate"/> once when the object is first active, <see cref="OnEnable"/>, <see cref="Start"/> once
/// before the component's first frame, then each frame <see cref="FixedUpdate"/> (zero or more times),
/// <see cref="Update"/>, <see cref="LateUpdate"/> and <see cref="OnGui"/>, <see cref="OnDisable"/> whenever it is
/// switched off or its object goes inactive, and <see cref="OnDestroy"/> last.
/// Disabled components get no per-frame steps but still receive messages.
/// </summary>
public abstract class SceneComponent : EngineObject
{
    private bool enabled = true;

    internal LifecycleState State;
    internal int CreationIndex;
    internal ComponentTypeInfo? TypeInfoCache;
    internal List<Routine>? Routines;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public World World => SceneObject.World;

    /// <summary>The component's object's name; a component has no name of its own.</summary>
    public override string Name
    {
        get => SceneObject is null ? GetType().Name : SceneObject.Name;
        set
        {
            if (SceneObject is not null) SceneObject.Name = value;
        }
    }

    public string Tag => SceneObject.Tag;

    /// <summary>The component's own switch; it runs only while this is on and its object is active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (SceneObject is not null) World.RefreshComponent(this);
        }
    }

    /// <summary>True while the component is switched on and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => EnabledNow;

    /// <summary>OnEnable ran and OnDisable has not run since.</summary>
    internal bool EnabledNow => State is LifecycleState.Starting or LifecycleState.Running;

    internal ComponentTypeInfo TypeInfo => TypeInfoCache ??= ComponentTypeInfo.Of(GetType());

    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnGui() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>The application was sent to the background (true) or brought back (false).</summary>
    protected virtual void OnApplicationPause(bool paused) { }

    internal void CallOnCreate() => OnCreate();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnGui() => OnGui();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);

    /// <summary>Starts a resumable routine owned by this component; it runs until its first wait at once.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null) World.Routines.Stop(routine);
    }

    public void StopAllRoutines() => World.Routines.StopAll(this);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public SceneComponent? GetComponent(Type type) => SceneObject.GetComponent(type);

    public SceneComponent? GetComponent(string typeName) => SceneObject.GetComponent(typeName);

    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInParent<T>(includeInactive);

    public void SendMessage(string method, object? argument = null) => SceneObject.SendMessage(method, argument);

    public void BroadcastMessage(string method, object? argument = null) => SceneObject.BroadcastMessage(method, argument);

    internal SceneComponent CloneShallow()
    {
        var copy = (SceneComponent)MemberwiseClone();
        copy.ResetEngineState();
        return copy;
    }

    private void ResetEngineState()
    {
        State = LifecycleState.New;
        IsDestroyed = false;
        Routines = null;
        SceneObject = null!;
        AssignNewInstanceId();
    }
}
