using System.Collections;

namespace Corvel.Engine;

/// <summary>A resumable routine on the main thread, owned by a component.</summary>
public sealed class Routine : WaitInstruction
{
    internal readonly Stack<IEnumerator> Frames = new(2);
    internal WaitKind Kind;
    internal double ResumeAt;
    internal object? WaitingOn;
    internal int LastStepFrame = -1;

    internal Routine(SceneComponent owner, IEnumerator body)
    {
        Owner = owner;
        Frames.Push(body);
    }

    public SceneComponent Owner { get; }

    /// <summary>False once the routine has finished, was stopped, or its owner went inactive or was destroyed.</summary>
    public bool IsRunning { get; internal set; } = true;

    internal enum WaitKind
    {
        NextFrame,
        ScaledTime,
        RealTime,
        Until,
        While,
        Operation,
        OtherRoutine,
        FixedStep,
    }
}
