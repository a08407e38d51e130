using Corvel.Engine;
using Corvel.Levels.Frame;

namespace Corvel.Levels.Tests.Frame;

/// <summary>Hosts any test graph, the way a level's <c>X_Component</c> does.</summary>
public sealed class TestHost<TGraph> : GraphComponent<TGraph> where TGraph : LevelGraph<TGraph>, new()
{
    public TGraph Graph => ExposedVariables ?? throw new InvalidOperationException("The host dropped its graph.");
}

/// <summary>An event component: graphs add it to a bound object that lacks one.</summary>
public sealed class TestSolvedEvent : EventNode
{
    public event EventHandler? SolvedEvent;

    public int Listeners => SolvedEvent?.GetInvocationList().Length ?? 0;

    public void Raise() => SolvedEvent?.Invoke(this, EventArgs.Empty);
}

/// <summary>A plain component with events (a receiver): graphs only look it up.</summary>
public sealed class TestReceiver : SceneComponent
{
    public event EventHandler<DroppedEventArgs>? Dropped;

    public event EventHandler? Touched;

    public int DroppedListeners => Dropped?.GetInvocationList().Length ?? 0;

    public int TouchedListeners => Touched?.GetInvocationList().Length ?? 0;

    public int Listeners => DroppedListeners + TouchedListeners;

    public void Drop(SceneObject item) => Dropped?.Invoke(this, new DroppedEventArgs(item));

    public void Touch() => Touched?.Invoke(this, EventArgs.Empty);

    public sealed class DroppedEventArgs(SceneObject item) : EventArgs
    {
        public SceneObject Item { get; } = item;
    }
}

/// <summary>A component that a method-call node calls.</summary>
public sealed class TestTarget : SceneComponent
{
    public int Calls { get; private set; }

    public string State { get; set; } = "idle";

    public SceneObject? Shown { get; private set; }

    public bool Poke()
    {
        Calls++;
        return true;
    }

    public void Show(SceneObject? obj) => Shown = obj;
}

/// <summary>An action node that writes its calls into a journal and raises its event inside its input.</summary>
public sealed class JournalNode(List<string> journal, string label) : LogicNode
{
    public event EventHandler? Done;

    public bool Out => true;

    public SceneObject?[] LastTargets { get; private set; } = [];

    public SceneObject? Parent { get; private set; }

    public override void SetParent(SceneObject? parent) => Parent = parent;

    public void In(SceneObject?[] Target)
    {
        LastTargets = (SceneObject?[])Target.Clone();
        journal.Add(label + "(" + string.Join(",", Target.Select(t => t.Live()?.Name ?? "none")) + ")");
        Done?.Invoke(this, EventArgs.Empty);
    }
}

/// <summary>A per-frame node that finishes on the frame it is told to.</summary>
public sealed class SteppedNode(List<string> journal, string label) : LogicNode, IPerFrameNode
{
    public event EventHandler? Finished;

    public bool Out => true;

    public int FinishAfterSteps { get; set; } = -1;

    public void Play(int steps) => FinishAfterSteps = steps;

    public void Update()
    {
        journal.Add(label + ".Update");
        if (FinishAfterSteps < 0) return;
        if (FinishAfterSteps-- == 0) Finished?.Invoke(this, EventArgs.Empty);
    }
}

/// <summary>A graph with one public variable of each kind the hosts expose, none at its type's empty value.</summary>
public sealed class ValuesGraph : LevelGraph<ValuesGraph>
{
    public bool Flag = true;
    public int Count = 3;
    public string Label = "set";
    public AudioClip? Clip = new("Clip", 1f);
}

public sealed partial class ValuesGraph_Component : GraphComponent<ValuesGraph>
{
}
