/*
 * Drives a three-notch slider with the mouse and checks where it rests, which parts it shows, how
 * often it clicks and when it is solved. Load builds the level and replaces the level and slider
 * fields, so it must come first in each test, and the helpers then work on whichever world was
 * loaded last. DragTo holds still and waits, so it tests clean parking; the flick test goes round
 * it to let go at speed. The last test reloads a half-solved slider from a save, then feeds it a
 * damaged record.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Game.Tests.Puzzle;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Ship;

/// <summary>
/// The lock's notched slider on the mechanism face: a slide of 1.6 along the face's x from -0.8, three notches
/// 0.8 apart, starting on the middle one at x = 0. Notch 0 attaches part A (shows "A", hides "A Old"), notch 2 part
/// B. Fingers drag it with the mouse through the level's routing.
/// </summary>
public sealed class PuzzleItemVirelleNotchedSliderTests() : WorldTest(o => o.Platform = RuntimePlatform.WindowsEditor)
{
    private readonly AudioClip notchClip = new("Notch", 0.05f);
    private MechanismLevel level = null!;
    private PuzzleItemVirelleNotchedSlider slider = null!;

    /// <summary>
    /// Taken from the level and not from the base class, because the save test loads into the world
    /// of its SaveWorld.
    /// </summary>
    private TestWorld W => level.Tw;

    private void Load(TestWorld tw, string sceneName = "Test")
    {
        level = MechanismLevel.Load(tw, (b, face) =>
        {
            SceneObject Part(string name, bool visible)
            {
                var obj = b.Object(name, new Vector3(0f, 1f, -0.5f), face.SceneObject);
                b.Add<MeshRenderer>(obj);
                b.Add<VisibilitySaver>(obj, v => v.VisibleAtStart = visible);
                return obj;
            }
            var (a, aOld, bPart, bOld) = (Part("A", false), Part("A Old", true), Part("B", false), Part("B Old", true));
            // The object is placed at the low end, -0.8, though the slider moves itself to the
            // middle notch on loading. The axis is two units long, but the ends stay 1.6 apart, so
            // only its direction counts.
            slider = MechanismLevel.Item<PuzzleItemVirelleNotchedSlider>(b, face, "Slider", new Vector3(-0.8f, 0f, -0.5f), s =>
            {
                (s.SlideAxis, s.SlideLimit, s.ChangeNotchClip) = (new Vector3(2f, 0f, 0f), 1.6f, notchClip);
                (s.FirstNotchObjectToEnableVis, s.FirstNotchObjectToDisableVis) = (a, aOld);
                (s.SecondNotchObjectToEnableVis, s.SecondNotchObjectToDisableVis) = (bPart, bOld);
            }, new Vector3(0.3f, 0.3f, 0.2f));
        }, PointerKind.Mouse, sceneName);
    }

    private Vector2 PixelAt(float x) => level.Pixel(level.Face.Transform.TransformPoint(new Vector3(x, 0f, -0.5f)));

    private float X => slider.Transform.LocalPosition.x;

    private bool Visible(string name) => W.World.FindByPath("/FaceB/" + name)!.GetComponent<VisibilitySaver>()!.Visible;

    private int NotchClips() => W.World.Audio.Log.Count(e => e.Kind == AudioLogKind.Play && e.Clip == notchClip);

    /// <summary>Drags the slider from where it stands to <paramref name="x"/> on the face, holds still and lets go.</summary>
    private void DragTo(float x)
    {
        // The 4 still frames let the drag speed die before the release, and the second that
        // follows lets the notch pull the slider in.
        level.DragAndHold(level.Pixel(slider), PixelAt(x), 12, 4, PointerKind.Mouse);
        W.StepSeconds(1f);
    }

    [Theory]
    [InlineData(-1.2f, 1.2f)]
    [InlineData(1.2f, -1.2f)]
    public void Parked_on_each_end_notch_in_either_order_the_slider_attaches_both_parts_and_is_solved_and_no_longer_moves(float first, float second)
    {
        Load(Tw);
        Assert.Equal(0f, X, 4);
        var solved = 0;
        slider.SolvedEventHandler += (_, _) => solved++;

        Tw.Step("drag it past one end", () => DragTo(first));
        // The drag aims at 1.2 either way, so resting at 0.8 shows that the end of the travel
        // stops it.
        Assert.Equal(MathF.Sign(first) * 0.8f, X, 4);
        Assert.Equal(Vector3.Zero, slider.Velocity);
        Assert.Equal(1, NotchClips());
        var firstPart = first < 0f ? "A" : "B";
        Assert.True(Visible(firstPart) && !Visible(firstPart + " Old"));
        Assert.Equal(0, solved);

        Tw.Step("and past the other", () => DragTo(second));
        Assert.Equal(MathF.Sign(second) * 0.8f, X, 4);
        // One clip for middle to end, then two more for crossing back over the middle to the far
        // end.
        Assert.Equal(3, NotchClips());
        Assert.True(Visible("A") && Visible("B") && !Visible("A Old") && !Visible("B Old"));
        Assert.Equal(1, solved);

        Tw.Step("a solved slider takes no drag", () => DragTo(0f));
        Assert.Equal(MathF.Sign(second) * 0.8f, X, 4);
        Assert.Equal(1, solved);
        level.AssertQuiet();
    }

    [Fact]
    public void Let_go_while_moving_it_drifts_on_and_settles_ahead_of_its_notch_until_a_touch_clears_the_speed()
    {
        Load(Tw);
        Tw.Step("flick it towards notch 2 and let go at once", () =>
        {
            Tw.PointerDown(level.Pixel(slider), PointerKind.Mouse);
            Tw.Step(2);
            // Covers 0.2 in 3 frames and is released without a hold, so the speed survives. At 30
            // frames a second that is about 2 units a second, the middle of the range asserted
            // below.
            level.MoveFinger(level.Pixel(slider), PixelAt(0.2f), 3, PointerKind.Mouse);
            level.Release(PixelAt(0.2f), PointerKind.Mouse);
        });
        var speed = slider.Velocity.x;
        Assert.InRange(speed, 1f, 3f);
        // Long enough to reach the balance. At speed 2 the slider rests at 0.133: a frame's drift
        // of 0.067 takes it to 0.2, and the pull takes off a third, back to 0.133.
        Tw.StepSeconds(2f);
        // Each frame the drift adds v/30 and the pull takes back a third of the offset: they balance at v/15 ahead of notch 1.
        Assert.Equal(speed / 15f, X, 3);
        // The speed itself does not fade while the slider stands still; only a new touch sets it
        // to zero.
        Assert.Equal(speed, slider.Velocity.x, 4);
        Assert.False(Visible("B"));

        Tw.Step("touch it and let go", () =>
        {
            Tw.Tap(level.Pixel(slider), pointer: PointerKind.Mouse);
            Tw.StepSeconds(1f);
        });
        Assert.Equal(Vector3.Zero, slider.Velocity);
        Assert.Equal(0f, X, 3);
        level.AssertQuiet();
    }

    [Fact]
    public void The_slider_saved_with_one_part_attached_comes_back_there_and_needs_only_the_other_end_and_a_saved_position_that_is_no_number_is_reported()
    {
        using var sw = new SaveWorld();
        sw.ActivateNewSlot("Ada");
        sw.EnterLevel("Boat");
        Load(sw.Tw, "Boat");
        DragTo(-1.2f);
        sw.SaveAndWait(0);

        sw.EnterLevel("Boat", newGame: false);
        // The fields now point to the newly built slider, so the checks below see only what the
        // save brought back.
        Load(sw.Tw, "Boat");
        Assert.Equal(-0.8f, X, 4);
        Assert.True(slider.FirstNotchObjectAttached && !slider.SecondNotchObjectAttached);
        Assert.True(Visible("A"));
        DragTo(1.2f);
        Assert.True(slider.IsSolved());
        level.AssertQuiet();

        var record = (PuzzleItemVirelleNotchedSlider.PuzzleItemVirelleNotchedSliderSaveData)slider.CreateSaveData();
        slider.SaveData(record);
        // Only the position is spoiled in an otherwise good record. Loading it must warn and leave
        // the slider at 0.8, where the last drag parked it.
        record.LocalPos = new Vector3(float.NaN, 0f, -0.5f);
        slider.LoadData(record, 0);
        Assert.Contains("PuzzleItemVirelleNotchedSlider - saved position is not a number on Slider; the slider stays where it started", sw.Tw.Warnings);
        Assert.Equal(0.8f, X, 4);
    }
}
