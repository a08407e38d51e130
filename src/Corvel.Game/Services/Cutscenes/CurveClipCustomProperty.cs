using Corvel.Engine;

namespace Corvel.Game.Services.Cutscenes;

/// <summary>A named extra value of a curve clip that a cutscene action reads while the time is inside the clip.</summary>
public class CurveClipCustomProperty
{
    /// <summary>Designer-set: the name the action asks for ("overrideCurve", "diffAnim", "saveAnim").</summary>
    public string name = "";

    /// <summary>Designer-set: an object, a component or an asset.</summary>
    public EngineObject? value;

    /// <summary>Designer-set: a plain value (a bool); none on a property made with an object value.</summary>
    public EventParam? systemValueStore;
}
