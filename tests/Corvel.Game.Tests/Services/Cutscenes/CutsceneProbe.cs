using Corvel.Engine;
using Corvel.Game.Services.Cutscenes;

namespace Corvel.Game.Tests.Services.Cutscenes;

/// <summary>A target for clips: it records every value a curve clip sends and every call an event clip makes.</summary>
public sealed class CutsceneProbe : SceneComponent
{
    public readonly List<string> Calls = new();
    public float speed;
    public int count;

    public Vector3 Offset { get; set; }

    public Rect Area { get; set; }

    public void SetValue(float value) => Calls.Add($"value {value:0.###}");

    public void SetOther(float value) => Calls.Add($"other {value:0.###}");

    public void Note(string text) => Calls.Add("note " + text);

    public void Note(string text, int times) => Calls.Add($"note {text} x{times}");

    public void Place(Vector3 at, bool flag, Color tint, EngineObject? thing) => Calls.Add($"place {at} {flag} {tint.g} {thing?.Name}");

    public void Boom() => throw new InvalidOperationException("the probe broke");
}

/// <summary>Timelines built in code for the player's tests.</summary>
public static class Timelines
{
    /// <summary>A clip driving <paramref name="target"/> by message from <paramref name="from"/> to <paramref name="to"/> in a straight line.</summary>
    public static CurveClip Line(SceneObject? target, string message, float start, float length, float from = 0f, float to = 1f) => new()
    {
        name = message + " clip",
        target = target,
        startTime = start,
        length = length,
        updateEvent = message,
        animCurve = AnimationCurve.Linear(0f, from, length, to),
    };

    public static EventClip Call(SceneComponent component, string method, float at, params EventParam[] args) => new()
    {
        name = method + " at " + at,
        startTime = at,
        target = component.SceneObject,
        component = component,
        targetFunction = method,
        @params = args,
    };

    public static EventParam Arg(object value)
    {
        var p = new EventParam();
        p.SetValue(value, value.GetType());
        return p;
    }
}
