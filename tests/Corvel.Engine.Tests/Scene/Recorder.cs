/*
 * Turns the engine's lifecycle calls into lines such as "R.Start", so that tests can compare their
 * order. Add leaves journal and label in the static Next, and the constructor, run by
 * AddComponent, takes them, so that even OnCreate writes to the right journal. Start and Update
 * write their line first and then run the test's hook.
 */
using System.Collections;
using Corvel.Engine;

namespace Corvel.Engine.Tests.Scene;

/// <summary>A component that writes every lifecycle call it gets into a shared journal.</summary>
public class Recorder : SceneComponent
{
    /// <summary>Journal and label for the next recorder made, so that its creation is recorded too.</summary>
    public static (List<string> Journal, string Label)? Next { get; set; }

    public Recorder()
    {
        if (Next is { } next)
        {
            Journal = next.Journal;
            Label = next.Label;
            // Used once: a Recorder made later without Add keeps its own new journal and the label
            // "R".
            Next = null;
        }
    }

    public List<string> Journal { get; set; } = new();

    public string Label { get; set; } = "R";

    public static T Add<T>(SceneObject obj, List<string> journal, string label) where T : Recorder
    {
        Next = (journal, label);
        return obj.AddComponent<T>();
    }

    public Action<Recorder>? OnStart { get; set; }

    public Action<Recorder>? OnUpdate { get; set; }

    public bool RunRoutine { get; set; }

    private void Note(string what) => Journal.Add($"{Label}.{what}");

    protected override void OnCreate() => Note("Create");
    protected override void OnEnable() => Note("Enable");

    protected override void Start()
    {
        Note("Start");
        OnStart?.Invoke(this);
        // Read after OnStart, so that hook can still switch the routine on.
        if (RunRoutine) StartRoutine(Every());
    }

    protected override void FixedUpdate() => Note("Fixed");

    protected override void Update()
    {
        Note("Update");
        OnUpdate?.Invoke(this);
    }

    protected override void LateUpdate() => Note("Late");
    protected override void OnGui() => Note("Gui");
    protected override void OnDisable() => Note("Disable");
    protected override void OnDestroy() => Note("Destroy");

    private IEnumerator Every()
    {
        while (true)
        {
            // Yields before the first note, so starting the routine writes nothing by itself.
            yield return null;
            Note("Routine");
        }
    }
}
