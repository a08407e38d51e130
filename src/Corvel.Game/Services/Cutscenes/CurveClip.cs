using Corvel.Engine;

namespace Corvel.Game.Services.Cutscenes;

/// <summary>
/// A keyframed value over a span of the timeline that drives its target: as a message, as a member reached by a
/// dotted path, or not at all (<see cref="updateMode"/>). The curve is evaluated at the time since the clip's start.
/// </summary>
public class CurveClip
{
    /// <summary>Designer-set: the label, used in warnings.</summary>
    public string name = "curve clip";

    /// <summary>Designer-set: the object driven; a clip without one drives nothing.</summary>
    public SceneObject? target;

    /// <summary>Designer-set: further objects driven with the same value.</summary>
    public SceneObject?[]? extraTargets;

    /// <summary>Designer-set: the component whose member a direct-access clip writes.</summary>
    public SceneComponent? targetComponent;

    /// <summary>Designer-set: the cutscene action told while the time is inside the clip.</summary>
    public CutsceneAction? targetAction;

    /// <summary>Designer-set: a camera switched on while the time is inside the clip.</summary>
    public Camera? activeCamera;

    /// <summary>Designer-set: the clip's start on the timeline, in seconds.</summary>
    public float startTime;

    /// <summary>Designer-set: the clip's duration, in seconds.</summary>
    public float length = 1f;

    /// <summary>Kept for the timeline tool; not read when playing.</summary>
    public bool smoothKeys;

    /// <summary>Designer-set: the message name (Action mode) or the member path (direct access), such as "obj.Volume".</summary>
    public string updateEvent = "";

    /// <summary>Kept for the timeline tool; not read when playing.</summary>
    public string expression = "";

    /// <summary>The value last applied; outside the clip only a changed value is applied.</summary>
    public float lastValue = float.NegativeInfinity;

    public bool usePreValue;
    public float preValue;
    public bool usePostValue;
    public float postValue;

    /// <summary>Designer-set: drive the target only while the time is inside the clip.</summary>
    public bool activeCalculateOnly;

    /// <summary>Designer-set: how the value is applied.</summary>
    public CutsceneClipUpdateMode updateMode = CutsceneClipUpdateMode.Action;

    /// <summary>Editor colour; not read when playing.</summary>
    public int colorIndex;

    /// <summary>Designer-set: no warning for a missing target.</summary>
    public bool ignoreTarget;

    /// <summary>Designer-set: named extra values that cutscene actions read.</summary>
    public CurveClipCustomProperty?[] customProperties = [];

    /// <summary>Designer-set: the keyframed value, over the time since the clip's start in seconds.</summary>
    public AnimationCurve? animCurve = new();

    private string? splitPath;
    private string[] pathSegments = [];

    public float GetValue(float pos) => animCurve?.Evaluate(pos) ?? 0f;

    public bool DoesPropertyExist(string name) => Find(name) is not null;

    /// <summary>The value of the first property of that name, or none.</summary>
    public object? GetCustomProperty(string name) => Find(name)?.value;

    public void SetCustomProperty(string name, EngineObject? value)
    {
        if (Find(name) is { } property) property.value = value;
        else Append(new CurveClipCustomProperty { name = name, value = value });
    }

    /// <summary>The plain boolean of the first property of that name; false when absent or made with an object.</summary>
    public bool GetCustomBool(string name) => Find(name)?.systemValueStore is { isBoolean: true } store && store.booleanValue;

    public void SetCustomBool(string name, bool value)
    {
        var property = Find(name);
        if (property is null)
        {
            property = new CurveClipCustomProperty { name = name };
            Append(property);
        }
        // A property made with an object value has no store of its own until it is given a plain value.
        property.systemValueStore ??= new EventParam();
        property.systemValueStore.SetValue(value, typeof(bool));
    }

    public void ClearCustomProperties() => customProperties = [];

    public void Init()
    {
    }

    /// <summary>The member path split at its dots, worked out again only when the path changes.</summary>
    internal string[] PathSegments()
    {
        if (!ReferenceEquals(splitPath, updateEvent))
        {
            splitPath = updateEvent;
            pathSegments = (updateEvent ?? "").Split('.');
        }
        return pathSegments;
    }

    private CurveClipCustomProperty? Find(string name)
    {
        foreach (var property in customProperties ?? [])
        {
            if (property is not null && property.name == name) return property;
        }
        return null;
    }

    private void Append(CurveClipCustomProperty property) => customProperties = [.. customProperties ?? [], property];
}
