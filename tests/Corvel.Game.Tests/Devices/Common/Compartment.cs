using Corvel.Engine;
using Corvel.Game.Tests.Level;

namespace Corvel.Game.Tests.Devices.Common;

/// <summary>
/// One timed compartment: its chain component, a door that swings 90° in 0.5 s, a needle that turns 90° about z,
/// and a tappable puzzle item "{name} Key" whose one-second clip "Rise" turns it on. Ten seconds, two tick
/// sounds and the warning "Hurry".
/// </summary>
public sealed record Compartment(TimedPuzzleChain Chain, AnimatedDoor Door, TimerPuzzleNeedle Needle, TapItem Key, Animation TurnOn)
{
    public const float TimeLimit = 10f;

    /// <summary>Builds it from <paramref name="make"/>, which makes a scene's objects or adds them to a running one.</summary>
    public static Compartment Make(Func<string, SceneObject?, SceneObject> make, string name, Vector3 keyAt, SceneObject? keyParent = null)
    {
        var obj = make(name, null);
        var door = make(name + " Door", obj).AddComponent<AnimatedDoor>();
        (door.OpenAngle, door.OpenTime, door.CloseTime) = (90f, 0.5f, 0.5f);
        var needle = make(name + " Needle", obj).AddComponent<TimerPuzzleNeedle>();
        (needle.LocalRotateAxis, needle.FullDeflectionAngle) = (Vector3.Forward, 90f);

        var keyObject = make(name + " Key", keyParent ?? obj);
        keyObject.Transform.LocalPosition = keyAt;
        keyObject.Layer = LayerTable.MainObject;
        keyObject.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        keyObject.AddComponent<TouchInterface>();
        var key = keyObject.AddComponent<TapItem>();
        var turnOn = keyObject.AddComponent<Animation>();
        turnOn.AddClip(new AnimationClip("Rise") { Length = 1f }, "Rise");

        var chain = obj.AddComponent<TimedPuzzleChain>();
        chain.ControlledPuzzles = [new TimedPuzzleChain.ControlledPuzzle { puzzle = key, TurnOnAnim = turnOn }];
        (chain.TimerNeedle, chain.Door, chain.TimeLimit) = (needle, door, TimeLimit);
        chain.Ticks = [new AudioClip("Tick A", 0.1f), new AudioClip("Tick B", 0.1f)];
        chain.FiveSecondsLeftClip = new AudioClip("Hurry", 5f);
        return new Compartment(chain, door, needle, key, turnOn);
    }

    public bool IsOpen => Door.State is AnimatedDoor.eState.Opening or AnimatedDoor.eState.Open;

    public AnimationState Rise => TurnOn["Rise"]!;

    /// <summary>How far the needle is turned, as a fraction of its full deflection.</summary>
    public float Deflection => Quaternion.Angle(Needle.InitialLocalRotation, Needle.Transform.LocalRotation) / 90f;

    public override string ToString() => Chain.Name;
}
