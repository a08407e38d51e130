using Corvel.Engine;

namespace Corvel.Game.Services.Cutscenes;

/// <summary>Switches a component on or off through its enabled member.</summary>
[CutsceneEventOverrideName("Set Component Enabled State")]
public class Event_SetEnableState : CutsceneEvent
{
    // The engine spells the member this way.
    private const string EnabledMember = nameof(SceneComponent.Enabled);

    /// <summary>Designer-set: the component switched by <see cref="SetState(bool)"/>.</summary>
    public SceneComponent? component;

    public virtual void SetState(bool state) => SetState(component, state);

    public virtual void SetState(SceneComponent? target, bool state)
    {
        if (target is null)
        {
            World.Log.Info("Warning: No component specified.", this);
            return;
        }
        if (!SetVar(target, EnabledMember, state))
            World.Log.Info("Warning: tried to set enabled state on a component without an enabled variable.", this);
    }

    /// <summary>Writes the public property of that name, else the public field; false when there is neither.</summary>
    [CutsceneEventExclude]
    public virtual bool SetVar(object target, string name, object value) =>
        CutsceneMembers.Of(target.GetType(), name) is { } member && member.Set(target, value);
}
