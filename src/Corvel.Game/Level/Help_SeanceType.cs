using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A developer poke of the seance typewriter: its first enable (at scene start) finds the typewriter and hides
/// the aid's object; each later activation sends the typewriter one message and hides it again.
/// </summary>
public class Help_SeanceType : SceneComponent
{
    /// <summary>Designer-set: the object poked; found from the scene's typewriter when empty.</summary>
    public SceneObject? target;

    /// <summary>Designer-set: the message sent to the target.</summary>
    public string functionName = "TestInputInfinity";

    public bool isInitialize;

    protected override void OnEnable()
    {
        if (isInitialize && target.Live() is { } poked) poked.SendMessage(functionName);
        else if (!isInitialize && !target.IsAlive()) target = World.FindObjectOfType<PuzzleItemTypewriter>()?.SceneObject;
        isInitialize = true;
        SceneObject.SetActive(false);
    }
}
