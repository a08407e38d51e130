using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Level;

/// <summary>
/// A level built in code: the level's basics (controller, rig, inventory, eyepiece), the hint manager, face
/// "FaceA" at the origin (the initial face) and face "FaceB" to its right, which holds the active item "Dial".
/// Both faces orbit their centres 6 and 4 units out with the pitch held to ±10 degrees.
/// </summary>
public sealed class TwoFaceLevel
{
    public const float FaceADistance = 6f;
    public const float PitchLimit = 10f;

    private TwoFaceLevel(TestWorld tw) => Tw = tw;

    public TestWorld Tw { get; }
    public Corvel Controller { get; private set; } = null!;
    public ControlManagerBase Manager { get; private set; } = null!;
    public HintManager Hints { get; private set; } = null!;
    public CameraController Rig { get; private set; } = null!;
    public Face FaceA { get; private set; } = null!;
    public Face FaceB { get; private set; } = null!;
    public CameraLimitsPitch LimitsA { get; private set; } = null!;
    public TapItem Dial { get; private set; } = null!;

    /// <summary>
    /// Loads the level on the device of the pointer and runs its first two frames; the camera starts on FaceA.
    /// <paramref name="configure"/> may add objects to the scene while it is built.
    /// </summary>
    public static TwoFaceLevel Load(TestWorld tw, PointerKind pointer, string sceneName = "Test", Action<SceneBuilder, TwoFaceLevel>? configure = null)
    {
        LevelBasics.UsePointer(tw.World, pointer);
        var level = new TwoFaceLevel(tw);
        tw.LoadScene(b => level.Build(b, sceneName, configure), sceneName);
        tw.Step(2);
        level.Manager = level.Controller.ControlManager!;
        return level;
    }

    private void Build(SceneBuilder b, string sceneName, Action<SceneBuilder, TwoFaceLevel>? configure)
    {
        var parts = LevelBasics.Add(b, sceneName);
        Controller = parts.Controller;
        Rig = parts.Rig;
        Rig.LerpFactor = 2f;
        Hints = b.Add<HintManager>(b.Object("Hints"));

        FaceA = AddFace(b, "FaceA", Vector3.Zero, FaceADistance, out var limitsA);
        LimitsA = limitsA;
        FaceB = AddFace(b, "FaceB", new Vector3(20f, 0f, 0f), 4f, out _);
        FaceA.ClickableFaces.Add(FaceB.Transform);
        FaceB.ParentFace = FaceA;

        var dial = b.Object("Dial", new Vector3(0f, 0f, -0.5f), FaceB.SceneObject);
        dial.Layer = LayerTable.MainObject;
        b.Add<BoxCollider>(dial, c => c.Size = Vector3.One);
        b.Add<TouchInterface>(dial);
        Dial = b.Add<TapItem>(dial, d =>
        {
            d.PuzzleState = PuzzleItemBase.PuzzleStates.Active;
            d.SetHiddenOnSolved = true;
            d.Hints.Add("HINT_DIAL");
        });
        FaceB.InteractiveObjects.Add(dial.Transform);
        Controller.InitialFace = FaceA;
        configure?.Invoke(b, this);
    }

    private static Face AddFace(SceneBuilder b, string name, Vector3 position, float distance, out CameraLimitsPitch limits)
    {
        var obj = b.Object(name, position);
        obj.Layer = LayerTable.MainObject;
        b.Add<BoxCollider>(obj, c => c.Size = new Vector3(4f, 3f, 0.2f));
        var face = b.Add<Face>(obj, f => f.Locked = false);
        var cameraObject = b.Object(name + " Camera", new Vector3(0f, 0f, -distance), obj);
        b.Add<Camera>(cameraObject, c => c.Enabled = false);
        limits = b.Add<CameraLimitsPitch>(cameraObject, l =>
        {
            l.MinAngle = -PitchLimit;
            l.MaxAngle = PitchLimit;
        });
        return face;
    }

    /// <summary>The rig's pitch in degrees, looking down positive.</summary>
    public float RigPitch()
    {
        var forward = Rig.Transform.Forward;
        return MathF.Asin(FloatMath.Clamp(-forward.y, -1f, 1f)) * FloatMath.Rad2Deg;
    }

    /// <summary>The rig's heading about world up in degrees, 0 along +z.</summary>
    public float RigHeading()
    {
        var forward = Rig.Transform.Forward;
        return MathF.Atan2(forward.x, forward.z) * FloatMath.Rad2Deg;
    }

    /// <summary>Every live touch record has been dropped everywhere.</summary>
    public void AssertNoTouchesLeft()
    {
        Assert.Empty(Manager.mTouchArray);
        Assert.Equal(0, Rig.TouchInter!.GetNumTouches());
        Assert.Equal(0, Controller.GetComponent<TouchInterface>()!.GetNumTouches());
        Assert.Equal(0, Dial.GetComponent<TouchInterface>()!.GetNumTouches());
    }
}
