using Corvel.Engine;

namespace Corvel.Game.Services.Cutscenes;

// One sampling pass: each curve clip gets its value (a clip the time is outside of only when its value changed),
// then the event clips that are due are called.
public partial class Cutscene
{
    /// <summary>The message name of an Action clip that the timeline tool found no setter for.</summary>
    public const string NoValidEvents = "No Valid Events Found";

    private readonly List<EventClip> due = new();
    private readonly List<EventClip> calling = new();
    private int dispatching;

    /// <summary>
    /// Samples the timeline at <paramref name="time"/> (clamped to its length); with <paramref name="onlyOverClip"/>
    /// only the clips the time is inside, and those whatever their last value; then, with
    /// <paramref name="triggerEvents"/>, calls the event clips that have come due.
    /// </summary>
    public void UpdateCutscene(float time, bool triggerEvents, bool onlyOverClip)
    {
        var t = Math.Clamp(time, 0f, GetTotalTime());
        foreach (var clip in curves ?? [])
        {
            if (clip is not null) SampleClip(clip, t, onlyOverClip);
        }
        if (triggerEvents) CallDueEvents(t);
    }

    private void SampleClip(CurveClip clip, float t, bool onlyOverClip)
    {
        var inside = clip.startTime <= t && t < clip.startTime + clip.length;
        if (onlyOverClip && !inside) return;
        if (clip.activeCamera is not null) SetOverrideCameraState(clip, inside);
        var value = clip.GetValue(t - clip.startTime);
        if (clip.target.Live() is not { } target)
        {
            if (!clip.ignoreTarget) World.Log.Info("Warning: Tried to play CurveClip " + clip.name + " that has no target set.", this);
            return;
        }
        if (!inside && clip.activeCalculateOnly) return;
        var changed = onlyOverClip || value != clip.lastValue;
        switch (clip.updateMode)
        {
            case CutsceneClipUpdateMode.Action:
                if (clip.updateEvent == NoValidEvents) return;
                if (inside) clip.targetAction.Live()?.OnTimeOverCurveClip(clip);
                timeIsOverCurrentClip = inside;
                if (changed && !string.IsNullOrEmpty(clip.updateEvent))
                {
                    target.SendMessage(clip.updateEvent, value);
                    foreach (var extra in clip.extraTargets ?? [])
                    {
                        extra.Live()?.SendMessage(clip.updateEvent, value);
                    }
                }
                clip.lastValue = value;
                timeIsOverCurrentClip = false;
                break;
            case CutsceneClipUpdateMode.DirectVarAccess:
                if (changed)
                {
                    if (!SetDirectVarValue(clip, clip.targetComponent.Live(), value))
                        World.Log.Info("Warning: Direct Variable Access failed in \"" + clip.name + "\".", this);
                    foreach (var extra in clip.extraTargets ?? [])
                    {
                        if (extra.Live() is { } obj) SetDirectVarValue(clip, obj, value);
                    }
                }
                clip.lastValue = value;
                break;
        }
    }

    /// <summary>
    /// The event clips due at <paramref name="time"/>, in array order: playing forward, those at or before it not yet
    /// passed in this play; playing backwards, those at or after it not yet passed going back. The list is the
    /// cutscene's own and is filled again by the next call.
    /// </summary>
    public List<EventClip> GetCurrentEvents(float time) => Due(time, due);

    private List<EventClip> Due(float time, List<EventClip> into)
    {
        into.Clear();
        foreach (var clip in events ?? [])
        {
            if (clip is null || finishedEvents.Contains(clip)) continue;
            if (playReverse ? time <= clip.startTime : clip.startTime <= time) into.Add(clip);
        }
        return into;
    }

    private void CallDueEvents(float time)
    {
        // An event may rewind this cutscene, which calls events of its own meanwhile, from a list of its own.
        var list = dispatching == 0 ? calling : new List<EventClip>();
        dispatching++;
        try
        {
            Due(time, list);
            for (var i = 0; i < list.Count; i++)
            {
                var clip = list[i];
                CallEvent(clip);
                MarkPassed(clip);
            }
        }
        finally
        {
            dispatching--;
            if (dispatching == 0) list.Clear();
        }
    }

    private void MarkPassed(EventClip clip)
    {
        finishedEvents.Remove(clip);
        finishedEvents.Add(clip);
    }

    private void CallEvent(EventClip clip)
    {
        if (clip.target.Live() is null)
        {
            World.Log.Info("Warning: Tried to play event " + clip.name + " that has no target set.", this);
            return;
        }
        if (clip.component is not { } component)
        {
            World.Log.Info("Warning: Event component is null!", this);
            return;
        }
        if (GetIndexedMethod(component, clip.targetFunction, clip.paramVariationIndex) is not { } method)
        {
            World.Log.Info("Warning: Event method not found!", this);
            return;
        }
        if (component.IsDestroyed)
        {
            World.Log.Info("Warning: Event component is null!", this);
            return;
        }
        var call = CutsceneMembers.CallOf(method);
        if ((clip.@params?.Length ?? 0) != call.ParameterCount)
        {
            World.Log.Error("Event parameter mismatch: " + method.Name + " (" + clip.name + ") in " + SceneObject.Name, SceneObject);
            return;
        }
        try
        {
            call.Invoke(component, clip.Arguments());
        }
        catch (Exception e)
        {
            World.Log.Error("Event " + method.Name + " (" + clip.name + ") in " + SceneObject.Name + " failed: " + e.Message, SceneObject);
        }
    }

    /// <summary>The <paramref name="index"/>-th public method named <paramref name="name"/> of the component's class, or none.</summary>
    public static System.Reflection.MethodInfo? GetIndexedMethod(SceneComponent? component, string? name, int index) =>
        component is null || name is null ? null : CutsceneMembers.IndexedMethod(component.GetType(), name, index);
}
