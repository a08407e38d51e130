/*
 * Checks that the crystals stand at the same fraction of their clip as the dial does of its range.
 * Load puts the dial, the crystals and the drive that connects them into one scene, and the tests
 * turn the dial through face and read Height. The dial needs time to settle on a step after it is
 * let go, so the tests of its resting place run two seconds before they read.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Game.Tests.Puzzle.Rotors;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Lab;

/// <summary>
/// A dial of four 22.5-degree steps up to 90 degrees on the rotor face, turned by a finger circling it, and the
/// crystals "Crystals" beside it, whose two-second default clip "Grow" raises them from 0 to 1 in a straight line:
/// their height is where the clip stands, as a fraction of its length.
/// </summary>
public sealed class CrystalDriveTests : IDisposable
{
    private readonly SaveWorld sw = new();
    private RotorFace<PuzzleItemRotateBetweenPointsWithSegments> face = null!;
    private LabDriveCrystalAnimsFromRotation drive = null!;

    public CrystalDriveTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    private TestWorld Tw => sw.Tw;

    /// <summary>
    /// The clip writes this local y directly, rising from 0 to 1 over 2 seconds, so 0.5 means that
    /// it stands at 1 second.
    /// </summary>
    private float Height => drive.Crystals!.Transform.LocalPosition.y;

    private void Load(bool withClip = true)
    {
        face = RotorFace<PuzzleItemRotateBetweenPointsWithSegments>.LoadInScene(Tw, (b, dial) =>
        {
            (dial.MaxAngle, dial.NumSegments) = (90f, 4);
            // The crystals hang from the dial's parent and not from the dial itself, so turning
            // the dial does not carry them round.
            var crystals = b.Object("Crystals", new Vector3(2f, 0f, -0.5f), dial.Transform.Parent!.SceneObject);
            var grow = new AnimationClip("Grow");
            grow.SetCurve("", "Transform", "localPosition.y", AnimationCurve.Linear(0f, 0f, 2f, 1f));
            var animation = b.Add<Animation>(crystals, a => a.Clip = withClip ? grow : null);
            drive = b.Add<LabDriveCrystalAnimsFromRotation>(b.Object("CrystalDrive", Vector3.Zero, crystals), d => (d.Driver, d.Crystals) = (dial, animation));
        }, sceneName: "Lab");
        sw.Saves.RegisterSavers();
    }

    [Theory]
    [InlineData(30f, 1, 0.25f)]
    [InlineData(50f, 2, 0.5f)]
    [InlineData(120f, 4, 1f)]
    public void The_crystals_stand_where_the_dial_has_come_to_rest_as_a_share_of_its_range(float turnedTo, int segment, float height)
    {
        Load();
        Assert.Equal("Grow", drive.ClipName);
        face.Turn(0f, turnedTo);
        // Gives the dial time to settle on a step. One step is 90 / 4 = 22.5 degrees: 50 degrees
        // is 2.2 steps and rests on 2, a height of 0.5, while 120 is held at 90, step 4.
        Tw.StepSeconds(2f);
        Assert.Equal(segment, face.Rotor.CurrentSegment);
        Assert.Equal(height, Height, 3);
        // At a speed of 0 the clip does not run on by itself and stays where the drive has put it.
        Assert.Equal(0f, drive.Crystals!["Grow"]!.Speed);
        face.Level.AssertNoTouchesLeft();
        Tw.AssertNoErrors();
    }

    [Fact]
    public void The_crystals_follow_the_dial_while_the_finger_turns_it()
    {
        Load();
        face.Press(0f);
        var heights = new List<float>();
        for (var i = 1; i <= 10; i++)
        {
            face.MoveTo(i * 6f);
            heights.Add(Height);
        }
        // Equal to its sorted copy, the list never falls from one move to the next, though a
        // height may repeat.
        Assert.Equal(heights.OrderBy(h => h), heights);
        Assert.Equal(face.Rotor.GetNormalisedRotation(), Height, 2);
        face.Release();
        Tw.AssertNoErrors();
    }

    [Fact]
    public void A_dial_restored_from_the_slot_file_sets_the_crystals_on_the_next_frame()
    {
        Load();
        face.Turn(0f, 70f);
        Tw.StepSeconds(2f);
        sw.SaveAndWait(0);

        Load();
        // The new scene starts with the crystals down, so the height found later can only come
        // from the loaded save.
        Assert.Equal(0f, Height);
        Tw.Step("load into a fresh level", () => sw.Saves.LoadMainSave());
        Tw.Step();
        Assert.Equal(3, face.Rotor.CurrentSegment);
        // 70 degrees is 3.1 steps, so the dial was saved on step 3, and 3 / 4 gives 0.75.
        Assert.Equal(0.75f, Height, 3);
        Tw.AssertNoErrors();
    }

    [Fact]
    public void Crystals_without_a_default_clip_are_reported_once_and_left_alone()
    {
        Load(withClip: false);
        // Turning the dial gives the drive reason to act in several frames, yet only one warning
        // may appear.
        face.Turn(0f, 50f);
        Assert.Equal(["Crystal drive CrystalDrive has no crystal animation with a default clip; it drives nothing"], Tw.Warnings);
        Assert.Equal(0f, Height);
    }
}
