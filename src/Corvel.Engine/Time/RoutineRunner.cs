/*
 * Drives enumerator-based routines by polling. Start and ResumeAll both hand a routine to Step,
 * which advances the innermost enumerator on its Frames stack until one yields something to wait
 * on; SetWait then records that wait in Kind, ResumeAt and WaitingOn, and IsWaiting tests it on
 * later passes. A routine sits both in the list here and in its owner's list: stopping or
 * finishing one clears IsRunning at once, while its entry here stays until the sweep that closes
 * ResumeAll. Fixed-step waits end only if OnFixedStep is called for the steps.
 */
using System.Collections;

namespace Corvel.Engine;

/// <summary>
/// Runs the world's routines. A routine runs to its first wait when started, then resumes once per frame
/// after the per-frame updates whenever its wait is over.
/// </summary>
public sealed class RoutineRunner
{
    // Scaled and real waits compare against clocks summed from float steps; this absorbs the rounding.
    private const double TimeTolerance = 1e-6;
    private readonly World world;
    private readonly List<Routine> routines = new();
    private int fixedStepsSeen;

    internal RoutineRunner(World world) => this.world = world;

    /// <summary>
    /// Counts ended routines too, until ResumeAll sweeps them out.
    /// </summary>
    public int Count => routines.Count;

    internal Routine Start(SceneComponent owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        if (!owner.SceneObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            world.Log.Warning($"Routine not started: '{owner.Name}' is inactive", owner);
            routine.IsRunning = false;
            return routine;
        }
        (owner.Routines ??= new List<Routine>(2)).Add(routine);
        // Registered in both lists before its first step, so that a StopAll from inside that step
        // reaches it and a body that finishes at once is taken off its owner's list.
        routines.Add(routine);
        Step(routine);
        return routine;
    }

    /// <summary>
    /// Leaves the entry in routines, because a removal here could shift the indexes ResumeAll is
    /// walking.
    /// </summary>
    internal void Stop(Routine routine)
    {
        if (!routine.IsRunning) return;
        routine.IsRunning = false;
        routine.Frames.Clear();
        routine.Owner.Routines?.Remove(routine);
    }

    internal void StopAll(SceneComponent owner)
    {
        var list = owner.Routines;
        if (list is null) return;
        // Marks each routine directly: Stop would remove from the list being enumerated and make
        // the foreach throw.
        foreach (var r in list)
        {
            r.IsRunning = false;
            r.Frames.Clear();
        }
        list.Clear();
    }

    internal void OnFixedStep() => fixedStepsSeen++;

    /// <summary>Resumes every routine whose wait is over; routines started during this pass wait for the next.</summary>
    internal void ResumeAll()
    {
        var frame = world.Time.FrameCount;
        // Count is read anew each turn because a step may append routines; those already carry
        // this frame's number in LastStepFrame and are skipped.
        for (var i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (!r.IsRunning || r.LastStepFrame == frame) continue;
            if (IsWaiting(r)) continue;
            Step(r);
        }
        routines.RemoveAll(static r => !r.IsRunning);
    }

    internal void Clear()
    {
        foreach (var r in routines) r.IsRunning = false;
        routines.Clear();
    }

    private bool IsWaiting(Routine r)
    {
        var time = world.Time;
        switch (r.Kind)
        {
            case Routine.WaitKind.NextFrame:
                return false;
            case Routine.WaitKind.ScaledTime:
                // With ResumeAt 2.0, a clock rounded to 1.9999995 counts as 2.0000005, so the wait
                // ends this frame and not one later.
                return time.ScaledTimeExact + TimeTolerance < r.ResumeAt;
            case Routine.WaitKind.RealTime:
                return time.UnscaledTimeExact + TimeTolerance < r.ResumeAt;
            case Routine.WaitKind.FixedStep:
                // A yield after 5 steps stores 5; the wait holds at 5 and ends once the count
                // reaches 6.
                return fixedStepsSeen <= (int)r.ResumeAt;
            case Routine.WaitKind.Until:
            case Routine.WaitKind.While:
                bool holds;
                try
                {
                    holds = ((Func<bool>)r.WaitingOn!)();
                }
                catch (Exception e)
                {
                    // The name is read before Stop, which empties Frames and would make Peek
                    // throw. Returning true then keeps ResumeAll from stepping the stopped
                    // routine.
                    world.ReportException(e, r.Owner, $"{RoutineName(r.Frames.Peek())} (routine's wait condition)");
                    Stop(r);
                    return true;
                }
                return r.Kind == Routine.WaitKind.Until ? !holds : holds;
            case Routine.WaitKind.Operation:
                return !((AsyncOperation)r.WaitingOn!).IsDone;
            case Routine.WaitKind.OtherRoutine:
                return ((Routine)r.WaitingOn!).IsRunning;
            default:
                return false;
        }
    }

    private void Step(Routine r)
    {
        r.LastStepFrame = world.Time.FrameCount;
        while (r.IsRunning && r.Frames.Count > 0)
        {
            var top = r.Frames.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                // An exception in a nested body ends the whole routine; the enclosing enumerators
                // get no chance to catch it.
                world.ReportException(e, r.Owner, $"{RoutineName(top)} (routine)");
                Stop(r);
                return;
            }
            // A Stop during MoveNext has emptied Frames, so going on to Pop would throw.
            if (!r.IsRunning) return; // stopped from inside its own step
            if (!more)
            {
                r.Frames.Pop();
                continue; // the enclosing routine goes on in the same frame
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested && yielded is not Routine)
            {
                r.Frames.Push(nested);
                continue;
            }
            SetWait(r, yielded);
            return;
        }
        if (r.IsRunning)
        {
            r.IsRunning = false;
            r.Owner.Routines?.Remove(r);
        }
    }

    private static string RoutineName(IEnumerator body) => World.SourceName(body.GetType().Name);

    private void SetWait(Routine r, object? yielded)
    {
        r.WaitingOn = null;
        var time = world.Time;
        switch (yielded)
        {
            case WaitForSeconds s:
                r.Kind = Routine.WaitKind.ScaledTime;
                r.ResumeAt = time.ScaledTimeExact + s.Seconds;
                break;
            case WaitForRealSeconds s:
                r.Kind = Routine.WaitKind.RealTime;
                r.ResumeAt = time.UnscaledTimeExact + s.Seconds;
                break;
            case WaitUntil u:
                r.Kind = Routine.WaitKind.Until;
                r.WaitingOn = u.Condition;
                break;
            case WaitWhile w:
                r.Kind = Routine.WaitKind.While;
                r.WaitingOn = w.Condition;
                break;
            case AsyncOperation op:
                r.Kind = Routine.WaitKind.Operation;
                r.WaitingOn = op;
                break;
            case Routine other:
                r.Kind = Routine.WaitKind.OtherRoutine;
                r.WaitingOn = other;
                break;
            case WaitForFixedStep:
                r.Kind = Routine.WaitKind.FixedStep;
                r.ResumeAt = fixedStepsSeen;
                break;
            default:
                // Null and unrecognised values land here. IsWaiting does not hold this kind back;
                // LastStepFrame does, so a yield in frame 10 resumes in frame 11's pass.
                r.Kind = Routine.WaitKind.NextFrame;
                break;
        }
    }
}
