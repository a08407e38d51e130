using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Game.Tests.Puzzle;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Lab;

/// <summary>
/// A tilt gyro "Gyro" on the mechanism face, leaning 30 degrees sideways (about the camera's line of sight) in the
/// scene, with a lean of 60 degrees per radian of tilt. Holding the device so that the accelerometer reads half a g
/// towards the bottom of the screen leans it back 31.4 degrees, to 1.4 degrees past upright.
/// </summary>
public sealed class GyroTests : IDisposable
{
    private const float SceneLean = 30f;
    private readonly SaveWorld sw = new();
    private readonly List<string> events = new();
    private MechanismLevel level = null!;
    private PuzzleItemGyro gyro = null!;

    public GyroTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    private TestWorld Tw => sw.Tw;

    private void Load(PuzzleItemBase.PuzzleStates state = PuzzleItemBase.PuzzleStates.Active, RuntimePlatform platform = RuntimePlatform.Android)
    {
        Tw.World.App.Platform = platform;
        level = MechanismLevel.Load(Tw, (b, face) =>
        {
            gyro = MechanismLevel.Item<PuzzleItemGyro>(b, face, "Gyro", new Vector3(0f, 0f, -0.5f), g =>
            {
                (g.RotateScale, g.PuzzleState) = (60f, state);
                g.Transform.LocalRotation = Quaternion.AngleAxis(SceneLean, Vector3.Forward);
            }, new Vector3(0.6f, 0.6f, 0.2f));
        }, sceneName: "Lab");
        sw.Saves.RegisterSavers();
        events.Clear();
        gyro.SolvedEventHandler += (_, _) => events.Add("solved");
    }

    /// <summary>The gyro's sideways lean from upright, in degrees, measured as the scene's 30.</summary>
    private float Lean => Vector3.SignedAngle(Vector3.Up, gyro.Transform.Up, Vector3.Forward);

    private void Tilt(float x, float y, float z) => Tw.InputFeed.Acceleration = new Vector3(x, y, z);

    private void AssertQuiet()
    {
        level.AssertQuiet();
        Assert.True(Tw.World.Input.Gyro.Enabled, "the gyro switched the device's gyroscope on");
    }

    [Theory]
    // Flat on a table, or no reading at all: no lean is applied and the scene's lean stays.
    [InlineData(0f, 0f, -1f, DeviceOrientation.Portrait, SceneLean)]
    [InlineData(0f, 0f, 0f, DeviceOrientation.Portrait, SceneLean)]
    // Held landscape-right the same tilt leans it the other way, further over.
    [InlineData(0f, -0.5f, -0.866f, DeviceOrientation.LandscapeRight, SceneLean + 31.4f)]
    public void The_gyro_follows_the_tilt_seen_from_the_camera_and_stays_unsolved_while_it_leans(float x, float y, float z,
        DeviceOrientation orientation, float lean)
    {
        Load();
        Tw.InputFeed.DeviceOrientation = orientation;
        Tilt(x, y, z);
        Tw.StepSeconds(4f);
        Assert.Equal(lean, Lean, 0.5f);
        Assert.True(gyro.Enabled);
        Assert.Empty(events);
        AssertQuiet();
    }

    [Fact]
    public void Tilted_upright_the_gyro_is_solved_then_rights_itself_to_within_three_degrees_and_stops_following_the_device()
    {
        Load();
        Tilt(0f, -0.5f, -0.866f);
        Tw.Until("the gyro is upright enough", () => gyro.IsSolved(), 3f);
        Assert.InRange(Lean, 10f, 14.1f);
        Tw.Until("the gyro stops", () => !gyro.Enabled, 3f);
        Assert.InRange(Lean, 2.5f, 3f);

        Tilt(0f, 0.5f, -0.866f);
        Tw.StepSeconds(2f);
        Assert.InRange(Lean, 2.5f, 3f);
        Assert.Equal(["solved"], events);
        AssertQuiet();
    }

    [Fact]
    public void The_gyro_leans_only_while_it_is_active_and_its_face_has_focus()
    {
        Load(PuzzleItemBase.PuzzleStates.Inactive);
        Tilt(0f, -0.5f, -0.866f);
        Tw.StepSeconds(1f);
        Assert.Equal(SceneLean, Lean, 0.01f);

        Tw.Step("made active while its face has focus, it follows", () =>
        {
            gyro.SetState(PuzzleItemBase.PuzzleStates.Active);
            Tw.StepSeconds(0.2f);
            Assert.True(Lean < SceneLean - 1f);
        });
        Tw.Step("the camera leaves the face, it holds still", () =>
        {
            level.Controller.FocusOnFaceInstant(level.Level.FaceA.SceneObject);
            var held = Lean;
            Tw.StepSeconds(2f);
            Assert.Equal(held, Lean);
            Assert.False(gyro.IsSolved());
        });
        AssertQuiet();
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, true)]
    [InlineData(RuntimePlatform.IPhonePlayer, false)]
    public void A_touch_solves_the_gyro_at_once_everywhere_but_on_the_iphone(RuntimePlatform platform, bool solves)
    {
        Load(platform: platform);
        Tw.TapObject(gyro.SceneObject);
        Tw.Step();
        Assert.Equal(solves ? ["solved"] : [], events);
        AssertQuiet();
    }

    [Fact]
    public void A_solved_gyro_comes_back_solved_from_the_slot_file_raises_nothing_and_no_longer_follows_the_device()
    {
        Load();
        Tilt(0f, -0.5f, -0.866f);
        Tw.Until("the gyro stops", () => gyro.IsSolved() && !gyro.Enabled, 5f);
        sw.SaveAndWait(0);

        Tilt(0f, 0f, -1f);
        Load();
        Tw.Step("load into a fresh level", () => sw.Saves.LoadMainSave());
        Tilt(0f, -0.5f, -0.866f);
        Tw.StepSeconds(2f);
        Assert.True(gyro.IsSolved());
        Assert.False(gyro.Enabled);
        // Its pose is the scene's: the item keeps no pose of its own, which a transform saver would.
        Assert.Equal(SceneLean, Lean, 0.01f);
        Assert.Empty(events);
        AssertQuiet();
    }
}
