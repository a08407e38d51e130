using Corvel.Engine;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Levels.Frame;

namespace Corvel.Levels.Lab;

/// <summary>
/// The node steps the lab's sections write over and over, each with the constants the lab always gives them: a
/// puzzle state, a hint switched, a checkpoint saved, a saved animation that holds the input until it stops, a
/// gauge's value and a lamp switched.
/// </summary>
public abstract class LabSection<TSelf> : LevelGraph<TSelf> where TSelf : LabSection<TSelf>
{
    private protected LabSection()
    {
    }

    protected GraphNode<SetPuzzleStateAction> State(int id, PuzzleItemBase.PuzzleStates state, params Link[] targets) =>
        Node(id, new SetPuzzleStateAction(), (n, o) => n.In(o, state), targets);

    protected GraphNode<SetHintAvailableAction> Hint(int id, bool available, params Link[] targets) =>
        Node(id, new SetHintAvailableAction(), (n, o) => n.In(o, available), targets);

    protected GraphNode<SaveProgressAndCheckpointAction> Checkpoint(int id, string name) =>
        Node(id, new SaveProgressAndCheckpointAction(), n => n.SaveWithCheckpoint(name));

    /// <summary>The clip played on the target at the speed (backwards when negative), stopping the others, holding the input, saved.</summary>
    protected GraphNode<PlaySavedAnimationAction> Animation(int id, Link target, string clip, float speed = 1f) =>
        Node(id, new PlaySavedAnimationAction(), (n, o) => n.In(o, clip, speed, WrapMode.Default, true, true, true), target);

    protected ComponentCall<GuageNeedle> Needle(Link needle, float value) => Call<GuageNeedle>(needle, c => c.SetValue(value));

    protected ComponentCall<LabBatteryLED> Lamp(Link lamp, bool on) => Call<LabBatteryLED>(lamp, c => c.SetOn(on));
}
