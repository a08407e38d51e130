/*
 * Accepts values for the lower and upper ends of size, energy and emission ranges and drops them:
 * no field keeps them, so call order does not matter and no minimum is checked against its
 * maximum. A subclass can override the virtual setters to give them an effect.
 */
namespace Corvel.Game.Services.Cutscenes;

/// <summary>Setters that timelines may name for a particle system; they change nothing.</summary>
[CutsceneEventOverrideName("Particle Properties")]
public class Action_ParticleProperties : CutsceneAction
{
    [CutsceneAction("Set Size Range Min")]
    public virtual void SetSizeRangeMin(float value)
    {
    }

    [CutsceneAction("Set Size Range Max")]
    public virtual void SetSizeRangeMax(float value)
    {
    }

    [CutsceneAction("Set Energy Range Min")]
    public virtual void SetEnergyRangeMin(float value)
    {
    }

    [CutsceneAction("Set Energy Range Max")]
    public virtual void SetEnergyRangeMax(float value)
    {
    }

    [CutsceneAction("Set Emission Range Min")]
    public virtual void SetEmissionRangeMin(float value)
    {
    }

    [CutsceneAction("Set Emission Range Max")]
    public virtual void SetEmissionRangeMax(float value)
    {
    }
}
