using Corvel.Engine;
using Corvel.Game.Tests.Puzzle;
using Corvel.Game.Tests.Services;
using Corvel.Game.Tests.Services.ScriptNodes;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Temple;

/// <summary>
/// The temple crossbow on a mechanism face, seen from behind and above as the player sees it: the body "Crossbow"
/// low on the face, pointing up the screen, with its string "TMP_Crossbow_String_Hook" below it (drawn down the
/// screen) and its trigger to its right, both riding on the body; the bolt on the string; straight ahead up the
/// screen the target "EyeTarget" with an embedded bolt of its own, up to the right "SandbagTarget" (no embedded
/// bolt) knocking the sandbag "Sandbag" (anchor above it, counterweight "CounterWeight"), up to the left the wall
/// "Wall"; the spare bolt "SpareBolt" to the left. Targets and wall are on the collision layer the bolt tests.
/// The device-events graph listens.
/// </summary>
public sealed class CrossbowRig
{
    public const float DrawLength = 0.4f;
    public const float TriggerLength = 0.15f;

    public MechanismLevel Level { get; private set; } = null!;
    public TestWorld Tw => Level.Tw;
    public PuzzleItemCrossbow Body { get; private set; } = null!;
    public PuzzleItemCrossbowBoltAttachPoint String { get; private set; } = null!;
    public PuzzleItemCrossbowTrigger Trigger { get; private set; } = null!;
    public CrossbowBolt Bolt { get; private set; } = null!;
    public PuzzleItemCrossbowTarget Eye { get; private set; } = null!;
    public PuzzleItemCrossbowTarget SandbagTarget { get; private set; } = null!;
    public Sandbag Sandbag { get; private set; } = null!;
    public InventoryItemPickup Spare { get; private set; } = null!;
    public Test_DeviceEvents Graph { get; private set; } = null!;
    public AudioClip FireClip { get; } = new("CrossbowFire", 0.5f);
    public AudioClip LatchClip { get; } = new("Latch", 0.2f);
    public AudioClip TriggerClip { get; } = new("Trigger", 0.2f);
    public AudioClip BounceClip { get; } = new("Ricochet", 0.2f);

    public static CrossbowRig Load(TestWorld tw, Action<CrossbowRig>? configure = null, string sceneName = "Test")
    {
        var rig = new CrossbowRig();
        Test_DeviceEvents.Host host = null!;
        rig.Level = MechanismLevel.Load(tw, (b, face) =>
        {
            b.Add<GraphMaster>(b.Object("Master"));
            rig.Build(b, face);
            host = b.Add<Test_DeviceEvents.Host>(b.Object("Logic"));
            configure?.Invoke(rig);
        }, sceneName: sceneName);
        rig.Graph = host.ExposedVariables!;
        return rig;
    }

    private void Build(SceneBuilder b, Face face)
    {
        Body = MechanismLevel.Item<PuzzleItemCrossbow>(b, face, "Crossbow", new Vector3(0f, -1.3f, -0.6f), size: new Vector3(0.3f, 0.6f, 0.2f));
        Body.LocalYawRotateAxis = new Vector3(0f, 0f, 1f);

        String = Part<PuzzleItemCrossbowBoltAttachPoint>(b, face, "TMP_Crossbow_String_Hook", new Vector3(0f, -0.45f, 0f), new Vector3(0.4f, 0.1f, 0.2f), s =>
        {
            (s.SlideAxis, s.SlideLimit, s.StringStrength) = (new Vector3(0f, -1f, 0f), DrawLength, 5f);
            (s.StringVibrateAmount, s.MaxStringVibrateVelocity) = (0.5f, 1f);
            (s.SolvedPosition, s.DisableWhenSolved) = (2f, false);
            s.FireClips.Add(FireClip);
            s.LatchClip = LatchClip;
        });
        String.String = b.Add<MorphTargets>(String.SceneObject, m => m.attributeProgress = [0f]);
        String.StringHook = b.Object("Hook", new Vector3(0f, -0.05f, 0f), String.SceneObject).Transform;

        Trigger = Part<PuzzleItemCrossbowTrigger>(b, face, "Trigger", new Vector3(0.35f, -0.1f, 0f), new Vector3(0.15f, 0.15f, 0.2f), t =>
        {
            (t.SlideAxis, t.SlideLimit, t.ReturnSpeed, t.FiredClip) = (new Vector3(0f, -1f, 0f), TriggerLength, 2f, TriggerClip);
            (t.DisableWhenSolved, t.RequireReleaseToSolve) = (false, false);
            t.CrossbowBoltAttachPoint = String;
        });

        var spareItem = SpareBoltItem(b, face);
        Spare = b.Add<InventoryItemPickup>(spareItem.SceneObject, p => p.PuzzleState = PuzzleItemBase.PuzzleStates.Active);

        var bolt = b.Object("CrossbowBolt", Body.Transform.TransformPoint(new Vector3(0f, -0.45f, 0f)));
        b.Add<MeshRenderer>(bolt);
        b.Add<BoxCollider>(bolt, c => c.Size = new Vector3(0.05f, 0.05f, 0.3f));
        b.Add<VisibilitySaver>(bolt);
        b.Add<PuzzleItemReceiveInventory>(bolt, r => r.ValidItems.Add(spareItem));
        Bolt = b.Add<CrossbowBolt>(bolt, c =>
        {
            c.AttachPoint = String;
            c.CrossbowBoltCollisionMask = 1 << LayerTable.Collision;
            c.CrossbowBoltGravity = -5f;
            c.CollisionClip = BounceClip;
            c.BoltPickup = Spare;
        });
        String.CrossbowBolt = Bolt;
        String.CrossbowBoltReceiveItem = bolt.GetComponent<PuzzleItemReceiveInventory>();

        Eye = Target(b, face, "EyeTarget", new Vector3(0f, 1.7f, -0.6f));
        var embedded = b.Object("EmbeddedBolt", Eye.Transform.Position);
        b.Add<MeshRenderer>(embedded);
        b.Add<VisibilitySaver>(embedded, v => v.VisibleAtStart = false);
        b.Add<ParticleSystem>(b.Object("Dust", embedded));
        Eye.EmbeddedCrossbowBolt = embedded;

        SandbagTarget = Target(b, face, "SandbagTarget", new Vector3(1.6f, 1.7f, -0.6f));
        var anchor = b.Object("RopeAnchor", face.Transform.TransformPoint(new Vector3(2.5f, 8f, 0f)));
        var counterWeight = b.Object("CounterWeight", face.Transform.TransformPoint(new Vector3(3.5f, 0f, 0f)));
        Sandbag = b.Add<Sandbag>(b.Object("Sandbag", face.Transform.TransformPoint(new Vector3(2.5f, 1.5f, 0f))), s =>
        {
            (s.RopeAttachPoint, s.CounterWeight, s.MinRopeLength) = (anchor.Transform, counterWeight.Transform, 5f);
            (s.DrainRate, s.Gravity, s.HitForce) = (0.25f, 10f, 2f);
        });
        SandbagTarget.Sandbag = Sandbag;

        var wall = b.Object("Wall", face.Transform.TransformPoint(new Vector3(-1.6f, 1.7f, -0.6f)));
        wall.Layer = LayerTable.Collision;
        b.Add<BoxCollider>(wall, c => c.Size = new Vector3(0.6f, 0.2f, 1f));
    }

    /// <summary>A part riding on the body: a usable item of its own, a child of the body at a local position.</summary>
    private T Part<T>(SceneBuilder b, Face face, string name, Vector3 local, Vector3 size, Action<T> configure) where T : PuzzleItemBase
    {
        var obj = b.Object(name, local, Body.SceneObject);
        obj.Layer = LayerTable.MainObject;
        b.Add<BoxCollider>(obj, c => c.Size = size);
        b.Add<TouchInterface>(obj);
        face.InteractiveObjects.Add(obj.Transform);
        return b.Add<T>(obj, item =>
        {
            item.PuzzleState = PuzzleItemBase.PuzzleStates.Active;
            configure(item);
        });
    }

    private static PuzzleItemCrossbowTarget Target(SceneBuilder b, Face face, string name, Vector3 position)
    {
        var obj = b.Object(name, position, face.SceneObject);
        obj.Layer = LayerTable.Collision;
        b.Add<BoxCollider>(obj, c => c.Size = new Vector3(0.5f, 0.2f, 1f));
        return b.Add<PuzzleItemCrossbowTarget>(obj, t => t.PuzzleState = PuzzleItemBase.PuzzleStates.Active);
    }

    private static InventoryItem SpareBoltItem(SceneBuilder b, Face face)
    {
        var viewer = ItemViewerSet.Add((n, p) => b.Object(n, p), "SpareBoltViewer", new Vector3(0f, 100f, 0f));
        var obj = b.Object("SpareBolt", new Vector3(-2.2f, -1.5f, -0.5f), face.SceneObject);
        obj.Layer = LayerTable.MainObject;
        b.Add<MeshRenderer>(obj);
        b.Add<BoxCollider>(obj, c => c.Size = new Vector3(0.3f, 0.3f, 0.3f));
        b.Add<TouchInterface>(obj);
        b.Add<VisibilitySaver>(obj);
        face.InteractiveObjects.Add(obj.Transform);
        return b.Add<InventoryItem>(obj, i => i.Viewer = viewer);
    }

    // ---- the player's gestures -----------------------------------------------------------------------------------

    /// <summary>Where a point of the string's or the trigger's travel lies on the screen, <paramref name="fraction"/> along it.</summary>
    public Vector2 Along(PuzzleItemLinearSliderBase slider, float fraction) =>
        Level.Pixel(slider.Transform.Parent!.TransformPoint(slider.LowerLimit + slider.ParentSpaceSlideAxis * (slider.SlideLimit * fraction)));

    /// <summary>Drags the body sideways and up by the pixels over the frames, and lifts at once: the crossbow coasts on.</summary>
    public void Aim(Vector2 pixels, int frames = 10)
    {
        var from = Level.Pixel(Body);
        Level.PressAndMove(from, from + pixels, frames);
        Level.Release(from + pixels);
    }

    /// <summary>Draws the string fully back, holds it there and lets go: the latch catches it.</summary>
    public void DrawAndLatch()
    {
        Level.DragAndHold(Along(String, 0f), Along(String, 1.05f), frames: 20, holdFrames: 10);
        Tw.Step(5);
    }

    /// <summary>Pulls the trigger to its end, holds it for <paramref name="holdFrames"/> frames and lets go.</summary>
    public void PullTrigger(int holdFrames = 3) =>
        Level.DragAndHold(Along(Trigger, 0f), Along(Trigger, 1.3f), frames: 4, holdFrames: holdFrames);

    /// <summary>
    /// Turns the crossbow with one drag and lift until, come to rest, it points at the target: a drag right turns it
    /// right. After the lift it coasts on: the first coasting frame keeps (1 - damping) to the frame time of the
    /// speed, and the frames after it as much of the one before, which sums to about 0.24 s of the drag's speed.
    /// </summary>
    public void AimAt(SceneComponent target, int frames = 10)
    {
        var way = target.Transform.Position - String.Transform.Position;
        var degrees = MathF.Atan2(way.x, way.y) * FloatMath.Rad2Deg;
        var kept = MathF.Pow(1f - Body.Damping, 1f / 30f);
        var coast = kept / (1f - kept) / 30f;
        Aim(new Vector2(degrees / (Body.Sensitivity * (frames / 30f + coast)) * frames, 0f), frames);
        Tw.StepSeconds(2f);
    }

    public int Plays(AudioClip clip) => Tw.World.Audio.Log.Count(e => e.Kind == AudioLogKind.Play && e.Clip == clip);
}
