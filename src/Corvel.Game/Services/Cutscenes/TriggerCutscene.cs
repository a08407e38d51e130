using Corvel.Engine;

namespace Corvel.Game.Services.Cutscenes;

/// <summary>
/// Plays the cutscene of a name when a collider comes into the trigger volume on its object, or, with an
/// interaction key, when that key goes down while a collider is inside. Only successful plays count towards
/// <see cref="onceOnly"/>.
/// </summary>
public class TriggerCutscene : SceneComponent, ITriggerListener
{
    /// <summary>Designer-set: the name of the cutscene played.</summary>
    public string cutsceneName = "Cutscene01";

    /// <summary>Designer-set: the only object (with its children) that triggers; none lets any object trigger.</summary>
    public SceneObject? triggerObject;

    /// <summary>Designer-set: play once only.</summary>
    public bool onceOnly = true;

    /// <summary>Designer-set: the keyboard key that must go down while a collider is inside; empty for none.</summary>
    public string interactionKey = "";

    public int playCount;

    public Cutscene? cutscene;

    public bool keyPressed;

    public virtual void Play()
    {
        if (cutscene.Live() is not { } found) return;
        found.Play();
        playCount++;
    }

    public virtual void TriggerDecision(Collider other)
    {
        if (onceOnly && playCount >= 1) return;
        cutscene = Cutscene.Find(cutsceneName);
        if (triggerObject.Live() is { } only && !other.Transform.IsChildOf(only.Transform)) return;
        Play();
    }

    // A key pressed before a collider came in does not count: coming in clears it.
    public void OnTriggerEnter(Collider other)
    {
        keyPressed = false;
        if (interactionKey.Length == 0) TriggerDecision(other);
    }

    public void OnTriggerStay(Collider other)
    {
        if (interactionKey.Length == 0) return;
        if (keyPressed) TriggerDecision(other);
        keyPressed = false;
    }

    protected override void Update()
    {
        if (interactionKey.Length > 0 && World.Input.GetKeyDown(interactionKey)) keyPressed = true;
    }
}
