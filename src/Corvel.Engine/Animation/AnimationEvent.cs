namespace Corvel.Engine;

/// <summary>Which argument an <see cref="AnimationEvent"/> passes to the method it calls.</summary>
public enum AnimationEventArgument
{
    None,
    Int,
    Float,
    String,
    Object,
}

/// <summary>
/// A point in a clip that calls a method by name on the components of the animated object, with no argument or
/// one int, float, string or object. The argument's kind picks among methods of that name.
/// </summary>
public sealed class AnimationEvent
{
    private bool resolved;

    public AnimationEvent(float time, string functionName)
    {
        Time = time;
        FunctionName = functionName ?? "";
    }

    public AnimationEvent(float time, string functionName, int value)
        : this(time, functionName)
    {
        Argument = AnimationEventArgument.Int;
        IntParameter = value;
    }

    public AnimationEvent(float time, string functionName, float value)
        : this(time, functionName)
    {
        Argument = AnimationEventArgument.Float;
        FloatParameter = value;
    }

    public AnimationEvent(float time, string functionName, string value)
        : this(time, functionName)
    {
        Argument = AnimationEventArgument.String;
        StringParameter = value ?? "";
    }

    public AnimationEvent(float time, string functionName, EngineObject? value)
        : this(time, functionName)
    {
        Argument = AnimationEventArgument.Object;
        ObjectParameter = value;
    }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; }

    public string FunctionName { get; }

    public AnimationEventArgument Argument { get; }

    public int IntParameter { get; }

    public float FloatParameter { get; }

    public string StringParameter { get; } = "";

    public EngineObject? ObjectParameter { get; private set; }

    /// <summary>An object argument named in clip data, looked up among the resources when the event first fires.</summary>
    internal string? ObjectResourceName { get; init; }

    internal EngineObject? ResolveObject(World world)
    {
        if (!resolved && ObjectResourceName is { } name)
        {
            resolved = true;
            ObjectParameter = world.Resources.Load<EngineObject>(name);
            if (ObjectParameter is null) world.Log.Warning($"Animation event {FunctionName}: no resource named '{name}'");
        }
        return ObjectParameter.Live();
    }
}
