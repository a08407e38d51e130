using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Game.Tests.Level;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Lab;

/// <summary>
/// A laser mirror on its own face, with the level's HUD and an eyepiece. The camera starts on "BenchFace", 8 units
/// back; its child face "MirrorFace" lies to the right and shows the mirror "Mirror" from 3 units, on its mount
/// "Mount" (which yaws about its up axis). The beam comes from "Source" behind the mirror and leaves along +x;
/// yawing the mount right swings it towards +z. "Target0" lies 30 degrees that way, "Target1" 30 degrees the other,
/// both 3 units from the mirror on the layer "Collision".
/// </summary>
public sealed class MirrorRig
{
    public const float TargetDistance = 3f;

    private MirrorRig(SaveWorld sw) => Sw = sw;

    public SaveWorld Sw { get; }
    public TestWorld Tw => Sw.Tw;
    public HudRig Hud { get; private set; } = null!;
    public Corvel Controller { get; private set; } = null!;
    public Face BenchFace { get; private set; } = null!;
    public Face MirrorFace { get; private set; } = null!;
    public PuzzleItemLaserMirror Mirror { get; private set; } = null!;
    public Transform Mount { get; private set; } = null!;
    public Transform Exit { get; private set; } = null!;
    public Camera AimCamera { get; private set; } = null!;
    public Transform[] Targets { get; private set; } = [];
    public Texture2D GlowOff { get; } = new(4, 4) { Name = "GlowOff" };
    public Texture2D GlowOn { get; } = new(4, 4) { Name = "GlowOn" };
    public List<string> Events { get; } = new();

    public static MirrorRig Load(SaveWorld sw, Action<PuzzleItemLaserMirror>? configure = null)
    {
        var rig = new MirrorRig(sw);
        LevelBasics.UsePointer(sw.Tw.World, PointerKind.Touch);
        sw.EnterLevel("Lab");
        sw.Tw.LoadScene(b => rig.Build(b, configure), "Lab");
        sw.Tw.Step();
        rig.Hud = HudRig.Build(sw.Tw, hasGoggles: true);
        sw.Saves.RegisterSavers();
        rig.Mirror.SolvedEventHandler += (_, _) => rig.Events.Add("solved");
        rig.Mirror.UnSolvedEventHandler += (_, _) => rig.Events.Add("unsolved");
        // A tap counts as the second of a double tap within 0.4 s of start-up; wait past that.
        sw.Tw.StepSeconds(0.5f);
        return rig;
    }

    private void Build(SceneBuilder b, Action<PuzzleItemLaserMirror>? configure)
    {
        var parts = LevelBasics.Add(b, "Lab");
        Controller = parts.Controller;
        parts.Rig.LerpFactor = 2f;
        b.Add<HintManager>(b.Object("Hints"));
        BenchFace = AddFace(b, "BenchFace", Vector3.Zero, 8f);
        MirrorFace = AddFace(b, "MirrorFace", new Vector3(1f, 0f, 0f), 3f);
        b.Add<BoxCollider>(MirrorFace.SceneObject, c => c.Size = new Vector3(1.5f, 1.5f, 0.2f));
        MirrorFace.ParentFace = BenchFace;
        BenchFace.ClickableFaces.Add(MirrorFace.Transform);
        Controller.InitialFace = BenchFace;

        var mount = b.Object("Mount", new Vector3(0f, 0f, -0.3f), MirrorFace.SceneObject);
        Mount = mount.Transform;
        var mirrorObject = b.Object("Mirror", Vector3.Zero, mount);
        mirrorObject.Layer = LayerTable.MainObject;
        b.Add<BoxCollider>(mirrorObject, c => c.Size = new Vector3(1.2f, 1.2f, 0.1f));
        b.Add<TouchInterface>(mirrorObject);
        MirrorFace.InteractiveObjects.Add(mirrorObject.Transform);
        var centre = b.Object("Centre", Vector3.Zero, mirrorObject);
        var normal = b.Object("Normal", new Vector3(0.7071068f, 0f, 0.7071068f), mirrorObject);
        var exit = b.Object("BeamExit", Vector3.Zero, mirrorObject);
        b.Add<MeshRenderer>(b.Object("Beam", new Vector3(1f, 0f, 0f), exit));
        Exit = exit.Transform;
        var aim = b.Object("AimCamera", Vector3.Zero, mirrorObject);
        AimCamera = b.Add<Camera>(aim, c => c.Enabled = false);
        var source = b.Object("Source", new Vector3(1f, 0f, 2.7f));
        Targets = [Target(b, "Target0", 30f), Target(b, "Target1", -30f)];
        Mirror = b.Add<PuzzleItemLaserMirror>(mirrorObject, m =>
        {
            m.PuzzleState = PuzzleItemBase.PuzzleStates.Active;
            (m.ParentTransform, m.ParentLocalYawRotateAxis) = (Mount, new Vector3(0f, 1f, 0f));
            (m.MirrorCenter, m.NormalDir, m.BeamSource, m.BeamExit) = (centre.Transform, normal.Transform, source.Transform, Exit);
            (m.BeamTargets, m.AimCamera) = (Targets, AimCamera);
            (m.LaserGlowTex, m.LaserGlowTexOnTarget, m.LaserGlow) = (GlowOff, GlowOn, new Material(new Shader("Glow")));
            configure?.Invoke(m);
        });
    }

    /// <summary>Where the beam meets the mirror, in the world.</summary>
    public static Vector3 Centre => new(1f, 0f, -0.3f);

    private static Transform Target(SceneBuilder b, string name, float degrees)
    {
        var a = degrees * FloatMath.Deg2Rad;
        var obj = b.Object(name, Centre + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * TargetDistance);
        obj.Layer = LayerTable.Collision;
        b.Add<BoxCollider>(obj, c => c.Size = new Vector3(0.4f, 0.4f, 0.4f));
        return obj.Transform;
    }

    private static Face AddFace(SceneBuilder b, string name, Vector3 position, float distance)
    {
        var obj = b.Object(name, position);
        obj.Layer = LayerTable.MainObject;
        var face = b.Add<Face>(obj, f => f.Locked = false);
        var camera = b.Object(name + " Camera", new Vector3(0f, 0f, -distance), obj);
        b.Add<Camera>(camera, c => c.Enabled = false);
        b.Add<CameraLimitsFixed>(camera);
        return face;
    }

    // ---- the player's gestures -----------------------------------------------------------------------------------

    /// <summary>A double tap on the mirror's face, then the camera's flight there and the fade into the aiming view.</summary>
    public void OpenView()
    {
        var face = Tw.ScreenPointOf(MirrorFace.SceneObject);
        Tw.Tap(face);
        Tw.Tap(face);
        Tw.Until("the aiming view is open", () => AimCamera.Enabled && Controller.InputBlockCount == 0, 5f);
    }

    /// <summary>
    /// The finger goes down on the mirror and moves right by <paramref name="pixels"/> a frame, for at most
    /// <paramref name="frames"/> frames or, when asked, until the glow shows the beam on target; then it lifts.
    /// Gives the frames moved.
    /// </summary>
    public int Drag(float pixels, int frames, bool untilOnTarget = false)
    {
        var at = Tw.ScreenPointOf(Mirror.SceneObject) + new Vector2(-40f, 0f);
        Tw.PointerDown(at);
        Tw.Step(2);
        var moved = 0;
        while (moved < frames && !(untilOnTarget && GlowShows() == GlowOn))
        {
            at.x += pixels;
            Tw.PointerMove(at);
            Tw.Step();
            moved++;
        }
        Tw.PointerUp(at);
        Tw.Step();
        return moved;
    }

    /// <summary>
    /// Powers the mirror, opens its view, drags it (right for target 0, left for target 1) until the glow shows
    /// the beam on target, and leaves by the back button; the mirror is then solved and the input free.
    /// </summary>
    public void AimAtTarget(int target)
    {
        Mirror.SetPowered();
        OpenView();
        Assert.False(Mirror.IsOnTarget);
        Drag(target == 0 ? 2f : -2f, 400, untilOnTarget: true);
        TapBack();
        Tw.Until("the mirror is solved", () => Mirror.IsSolved() && !Controller.IsInputBlocked(), 3f);
    }

    /// <summary>The HUD's back button, through the HUD camera.</summary>
    public void TapBack() => Tw.Tap(Hud.PointOf(Hud.BackButton));

    /// <summary>The glow drawn at the centre of the screen in the last GUI pass, if any.</summary>
    public Texture? GlowShows() => Tw.World.Gui.DrawList.Commands.LastOrDefault(c => c.Owner == Mirror).Texture;

    /// <summary>The degrees between the outgoing beam and the way from the mirror to the target.</summary>
    public float BeamAngleTo(int target) => Vector3.Angle(Exit.Right, Targets[target].Position - Centre);
}
