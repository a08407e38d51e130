using Corvel.Engine;
using Corvel.Game.Tests.Puzzle.Rotors;
using Corvel.Testing;

namespace Corvel.Game.Tests.Puzzle.Cogs;

/// <summary>
/// A cog handle of 12 teeth on "FaceB" of the two-face level, turned by fingers circling it, and the parts of its
/// train, made beside it on the same face: wheels and racks with no collider, so every touch goes to the handle.
/// </summary>
public sealed class CogTrain
{
    private CogTrain(RotorFace<CogHandle> face) => Face = face;

    public RotorFace<CogHandle> Face { get; }

    public CogHandle Handle => Face.Rotor;

    public TestWorld Tw => Face.Tw;

    public Corvel Controller => Face.Level.Controller;

    public static CogTrain Load(TestWorld tw, Action<CogHandle>? configure = null, string sceneName = "Test", PointerKind pointer = PointerKind.Touch) =>
        new(RotorFace<CogHandle>.Load(tw, configure, pointer, sceneName));

    /// <summary>A wheel of <paramref name="teeth"/> teeth turning about the face's z, without wobble unless asked.</summary>
    public DrivenCog Wheel(string name, int teeth, float wobble = 0f, Action<DrivenCog>? configure = null)
    {
        var cog = Tw.Create(name, Face.Level.FaceB.SceneObject).AddComponent<DrivenCog>();
        cog.Transform.LocalPosition = new Vector3(3f, 0f, -0.5f);
        (cog.NumTeeth, cog.WobbleScale) = (teeth, wobble);
        configure?.Invoke(cog);
        return cog;
    }

    /// <summary>A rack of 10 teeth over 1 unit of travel up its parent's y axis.</summary>
    public CogSlider Rack(string name, float start = 0f)
    {
        var rack = Tw.Create(name, Face.Level.FaceB.SceneObject).AddComponent<CogSlider>();
        rack.Transform.LocalPosition = new Vector3(-3f, 0f, -0.5f);
        rack.StartPosition = start;
        return rack;
    }

    /// <summary>Runs a frame so that the parts made since have started.</summary>
    public void Start() => Tw.Step();

    /// <summary>The angle the object's pose has turned about its local z since <paramref name="start"/>, in -180..180.</summary>
    public static float TurnOf(Transform t, Quaternion start) =>
        KLMath.GetRotationAroundAxis(t.LocalRotation * Quaternion.Inverse(start), Vector3.Forward);

    public void AssertQuiet()
    {
        Assert.Equal(0, Controller.InputBlockCount);
        Face.Level.AssertNoTouchesLeft();
    }
}
