using System.Globalization;
using Corvel.Engine;

namespace Corvel.Game;

/// <summary>Playing a script's steps into a world, through the engine's scripted input.</summary>
public sealed partial class PlayerScript
{
    /// <summary>
    /// Plays the steps in order, as fast as the game runs, each save written within its frame as at the game's own
    /// pace; the first step that cannot be played ends the script with its message. Once <paramref name="stop"/> is
    /// cancelled the script ends before the next frame, with no message.
    /// </summary>
    public string? Play(World world, CancellationToken stop = default) => Play(world, stop, out _);

    /// <summary>As <see cref="Play(World, CancellationToken)"/>, giving the step that failed in <paramref name="failed"/>.</summary>
    public string? Play(World world, CancellationToken stop, out Step? failed)
    {
        failed = null;
        if (OnPhone && !world.App.IsMobile)
        {
            failed = Steps[0];
            return LineMessage(Source, failed.Line, failed.Text, $"the script plays on a phone, and this game runs as {world.App.Platform}");
        }
        SaveFramePacing.Install(world);
        var input = new ScriptedInput(world, stop);
        var pointer = OnPhone ? PointerKind.Touch : PointerKind.Mouse;
        foreach (var step in Steps)
        {
            world.Log.Info($"Script line {step.Line}: {step.Text}");
            string? fault;
            try
            {
                fault = Play(step, input, ref pointer);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                world.Log.Info($"Script stopped at line {step.Line}");
                return null;
            }
            if (fault is null) continue;
            failed = step;
            return LineMessage(Source, step.Line, step.Text, fault);
        }
        return null;
    }

    private static string? Play(Step step, ScriptedInput input, ref PointerKind pointer)
    {
        var kind = pointer;
        var world = input.World;
        switch (step.Kind)
        {
            case StepKind.Pointer:
                pointer = step.Pointer;
                return null;
            case StepKind.Tap:
                return Resolve(input, step.From, out var at) ?? Do(() => input.Tap(at, 1, kind));
            case StepKind.Drag:
                return Resolve(input, step.From, out var from) ?? Resolve(input, step.To, out var to) ?? Do(() => input.Drag(from, to, DragFrames, kind));
            case StepKind.Hold:
                return Resolve(input, step.From, out var held) ?? Do(() => input.Hold(held, step.Seconds, kind));
            case StepKind.Arc:
                return Resolve(input, step.From, out var centre) ?? Do(() => input.Arc(centre, step.Numbers![1], step.Numbers[2], ArcTurns(step, world), kind, ArcStillFrames));
            case StepKind.Pinch:
                return Resolve(input, step.From, out var middle) ?? Do(() => input.Pinch(middle, step.Numbers![0], step.Numbers[1], DragFrames));
            case StepKind.Tilt:
                return Do(() =>
                {
                    input.Feed.Acceleration = new Vector3(step.Numbers![0], step.Numbers[1], step.Numbers[2]);
                    if (step.Seconds > 0f) input.StepSeconds(step.Seconds);
                    else input.StepFrame();
                });
            case StepKind.Key:
                return Do(() => input.PressKey(step.Key));
            case StepKind.Type:
                return Do(() => input.TypeText(step.Typed));
            case StepKind.Wait:
                return Do(() => input.StepSeconds(step.Seconds));
            case StepKind.WaitFor:
                return WaitFor(input, step.Condition!, step.Seconds);
            case StepKind.Expect:
                return Expect(world, step.Condition!);
            default:
                return null;
        }
    }

    /// <summary>Each turn of an arc (its degrees, then each "then") with its frames: its share of the arc's time, or one frame per six degrees.</summary>
    private static (float Degrees, int Frames)[] ArcTurns(Step step, World world)
    {
        float[] turns = [step.Numbers![0], .. step.Numbers[3..]];
        var total = turns.Sum(MathF.Abs);
        return turns.Select(t => (t, step.Seconds > 0f
            ? Math.Max(1, (int)MathF.Round(step.Seconds * MathF.Abs(t) / total / world.Time.FrameLength))
            : Math.Max(4, (int)MathF.Ceiling(MathF.Abs(t) / ArcDegreesPerFrame)))).ToArray();
    }

    /// <summary>Runs a step; whatever it throws fails that step with one line instead of ending the player. A stop goes on up.</summary>
    private static string? Do(Action action)
    {
        try
        {
            action();
            return null;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            return $"{e.GetType().Name}: {e.Message}";
        }
    }

    private static string? Resolve(ScriptedInput input, Place place, out Vector2 point)
    {
        point = place.Point;
        if (place.Strip is { } slot) return ResolveStrip(input, slot, out point);
        if (place.Path is not { } path) return null;
        if (input.World.FindByPath(path) is not { } obj) return Missing(input.World, path);
        if (input.CameraSeeing(obj) is not { } camera) return $"no camera draws {path}";
        point = input.ScreenPointOf(obj, camera);
        return null;
    }

    /// <summary>Why no active object stands at the path: none is there, or the one there is not active.</summary>
    private static string Missing(World world, string path) => ObjectAt(world, path) is null ? $"no object at {path}" : $"{path} is not active";

    /// <summary>A slot of the HUD's inventory strip, counted from 0 as the strip shows them.</summary>
    private static string? ResolveStrip(ScriptedInput input, int index, out Vector2 point)
    {
        point = default;
        if (HudManager.Instance.Live()?.InvPanel.Live() is not { } strip) return "no inventory strip in the HUD";
        if (index >= strip.Slots.Count || strip.Slots[index].Live() is not { } widget) return $"the inventory strip has no slot {index}";
        if (!widget.SceneObject.ActiveInHierarchy || strip.GetSlotForWidget(widget.SceneObject) is null) return $"strip slot {index} holds no item";
        if ((strip.HUDCam.Live() ?? input.CameraSeeing(widget.SceneObject)) is not { } camera) return "no camera draws the inventory strip";
        point = input.ScreenPointOf(widget.SceneObject, camera);
        return null;
    }

    private static string? WaitFor(ScriptedInput input, Condition condition, float seconds)
    {
        var world = input.World;
        var limit = world.Time.RealtimeSinceStartupAsDouble + seconds;
        while (!Holds(world, condition))
        {
            if (world.Time.RealtimeSinceStartupAsDouble >= limit) return $"{WhyNot(world, condition)} after {seconds.ToString(CultureInfo.InvariantCulture)} s";
            input.StepFrame();
        }
        return null;
    }

    private static string? Expect(World world, Condition condition) => Holds(world, condition) ? null : WhyNot(world, condition);

    /// <summary>Whether the condition holds now.</summary>
    private static bool Holds(World world, Condition condition)
    {
        var target = condition.Target;
        return condition.Kind switch
        {
            ConditionKind.Shown => world.FindByPath(target) is not null,
            ConditionKind.Active => world.FindByPath(target) is { } obj
                && (obj.GetComponent<PuzzleItemBase>() is not { } item || item.PuzzleState == PuzzleItemBase.PuzzleStates.Active),
            ConditionKind.Solved => ObjectAt(world, target)?.GetComponent<PuzzleItemBase>() is { } puzzle && puzzle.IsSolved(),
            _ => SlotManager.Instance.Live()?.GetActiveSlot()?.CheckpointsReached.Contains(SlotManager.GetCheckpointHash(target)) == true,
        };
    }

    /// <summary>Why a condition does not hold, in a few words.</summary>
    private static string WhyNot(World world, Condition condition)
    {
        var target = condition.Target;
        switch (condition.Kind)
        {
            case ConditionKind.Active when world.FindByPath(target)?.GetComponent<PuzzleItemBase>() is { } item:
                return $"{target} is {item.PuzzleState}, not Active";
            case ConditionKind.Shown or ConditionKind.Active:
                return Missing(world, target);
            case ConditionKind.Solved when ObjectAt(world, target) is null:
                return $"no object at {target}";
            case ConditionKind.Solved when ObjectAt(world, target)!.GetComponent<PuzzleItemBase>() is null:
                return $"{target} holds no puzzle item";
            case ConditionKind.Solved:
                return $"{target} not solved";
            default:
                return $"checkpoint {target} not reached";
        }
    }

    /// <summary>The object at a full path, shown or not: a pickup that hid itself is still solved.</summary>
    private static SceneObject? ObjectAt(World world, string path)
    {
        var names = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        foreach (var scene in world.Scenes.LoadedScenes.Append(world.Scenes.Kept))
        {
            foreach (var root in scene.RootObjects)
            {
                if (root.Name != names[0]) continue;
                var t = root.Transform;
                for (var i = 1; i < names.Length && t is not null; i++) t = t.Find(names[i]);
                if (t is not null) return t.SceneObject;
            }
        }
        return null;
    }
}
