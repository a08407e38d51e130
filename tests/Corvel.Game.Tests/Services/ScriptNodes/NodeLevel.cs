using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Game.Tests.Level;
using Corvel.Testing;

namespace Corvel.Game.Tests.Services.ScriptNodes;

/// <summary>
/// The two-face level (controller, rig, hint manager, faces "FaceA" and "FaceB", the active item "Dial" on FaceB)
/// played in story mode on slot 0 of a save world, with what the script nodes act on: the doors "Door" and
/// "Door2" with the clips "Open" (one second) and "Spin" (looping) and their animation savers, the lamp "Lamp"
/// with its visibility saver, the bulb "Bulb" (a renderer, no saver), the crate "Crate" with its layer saver and a
/// child, the face "Blind" whose limits have no camera, the object "Plain" with no component, and the journal.
/// </summary>
public sealed class NodeLevel
{
    public const string SceneName = "Nodes";

    private NodeLevel(SaveWorld sw, TwoFaceLevel level)
    {
        Sw = sw;
        Level = level;
    }

    public SaveWorld Sw { get; }
    public TwoFaceLevel Level { get; }
    public TestWorld Tw => Sw.Tw;
    public Corvel Controller => Level.Controller;
    public int Blocks => Controller.InputBlockCount;
    public EffectsJournal Journal { get; private set; } = null!;

    public SceneObject Door => Obj("Door");
    public SceneObject Door2 => Obj("Door2");
    public SceneObject Lamp => Obj("Lamp");
    public SceneObject Bulb => Obj("Bulb");
    public SceneObject Crate => Obj("Crate");
    public SceneObject Blind => Obj("Blind");
    public SceneObject Plain => Obj("Plain");

    /// <summary>A new game on a new profile, or the level continued from slot 0's file; <paramref name="more"/> adds to the scene.</summary>
    public static NodeLevel Load(SaveWorld sw, PointerKind pointer = PointerKind.Mouse, bool newGame = true, Action<SceneBuilder>? more = null)
    {
        if (newGame) sw.ActivateNewSlot("Ada");
        sw.EnterLevel(SceneName, newGame);
        var level = TwoFaceLevel.Load(sw.Tw, pointer, SceneName, (b, l) =>
        {
            AddNodeTargets(b);
            more?.Invoke(b);
        });
        var nodes = new NodeLevel(sw, level);
        nodes.Journal = GameJournal.Attach(sw.Tw.World);
        return nodes;
    }

    public SceneObject Obj(string name) => Tw.World.Find(name) ?? throw new InvalidOperationException("No object " + name);

    public Engine.Animation AnimationOf(SceneObject obj) => obj.GetComponent<Engine.Animation>()!;

    public int Logged(string line) => Tw.LogLines.Count(l => l == line);

    /// <summary>A quiet point: no input block held, no hijack, no touch left, no error logged.</summary>
    public void AssertQuiet() => QuietPoint.Check(Tw);

    private static void AddNodeTargets(SceneBuilder b)
    {
        foreach (var name in new[] { "Door", "Door2" })
        {
            var door = b.Object(name);
            var animation = b.Add<Engine.Animation>(door);
            animation.AddClip(Clip("Open", "localPosition.x", 0f, 1f, WrapMode.Once), "Open");
            animation.AddClip(Clip("Spin", "localPosition.y", 0f, 1f, WrapMode.Loop), "Spin");
            b.Add<AnimationSaver>(door);
        }
        var lamp = b.Object("Lamp");
        b.Add<MeshRenderer>(lamp);
        b.Add<VisibilitySaver>(lamp);
        b.Add<MeshRenderer>(b.Object("Bulb"));
        var crate = b.Object("Crate");
        b.Add<LayerSaver>(crate);
        b.Object("Lid", crate);
        var blind = b.Object("Blind");
        b.Add<Face>(blind, f => f.Locked = false);
        b.Add<CameraLimitsFixed>(b.Object("Blind Limits", blind));
        b.Object("Plain");
    }

    /// <summary>A one-second clip moving its object along one axis.</summary>
    private static AnimationClip Clip(string name, string property, float from, float to, WrapMode wrap)
    {
        var clip = new AnimationClip(name) { WrapMode = wrap };
        clip.SetCurve("", "Transform", property, AnimationCurve.Linear(0f, from, 1f, to));
        return clip;
    }
}
