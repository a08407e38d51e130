using Corvel.Engine;

namespace Corvel.Game.Services.Cutscenes;

/// <summary>A call at a point of the timeline: a public method of a component, by name and overload, with fixed arguments.</summary>
public class EventClip
{
    /// <summary>Designer-set: the label, used in warnings.</summary>
    public string name = "event clip";

    /// <summary>Designer-set: when the call is made, in seconds on the timeline.</summary>
    public float startTime;

    /// <summary>Designer-set: the object called; a clip without one is not called.</summary>
    public SceneObject? target;

    /// <summary>Designer-set: the component whose method is called.</summary>
    public SceneComponent? component;

    /// <summary>Designer-set: the method's name.</summary>
    public string targetFunction = "";

    /// <summary>Designer-set: which public method of that name, from 0, in the type's fixed order of methods.</summary>
    public int paramVariationIndex;

    /// <summary>Designer-set: one argument per parameter of the method, in order.</summary>
    public EventParam?[] @params = [];

    /// <summary>Editor state.</summary>
    public bool guiExpanded = true;

    private object?[] arguments = [];

    /// <summary>The arguments for a call, in an array kept between calls.</summary>
    internal object?[] Arguments()
    {
        var values = @params ?? [];
        if (arguments.Length != values.Length) arguments = new object?[values.Length];
        for (var i = 0; i < values.Length; i++) arguments[i] = values[i]?.GetValue();
        return arguments;
    }
}
