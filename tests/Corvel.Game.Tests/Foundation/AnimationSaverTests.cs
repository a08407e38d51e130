/*
 * Records played animations in an AnimationSaver, writes them to a slot file and checks what a
 * newly built drawer shows after loading it. LoadDrawer builds the same object and clips before
 * the save and after it; SaveAndReload saves slot 0, builds the drawer again and then loads the
 * save into it. The saver keeps one entry per animation name, ordered by the last recording, and a
 * load replays them in that order, so the last one that moves the drawer decides its z.
 */
using Corvel.Engine;

namespace Corvel.Game.Tests.Foundation;

/// <summary>The animation saver's list, saved into a real slot file and replayed into a fresh level.</summary>
public sealed class AnimationSaverTests : IDisposable
{
    private readonly SaveWorld sw = new();

    public AnimationSaverTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    /// <summary>Counts the clips' end events; a restore must not fire them.</summary>
    private sealed class EventCounter : SceneComponent
    {
        public int Ends;

        /// <summary>
        /// Called by name from the clips' event, so its name has to match the one given in Slide.
        /// </summary>
        private void OnClipEnd() => Ends++;
    }

    /// <summary>
    /// The clip lasts one second and moves the local z in a straight line; its event sits at the
    /// forward end, a pose that a restore also sets.
    /// </summary>
    private static AnimationClip Slide(string name, float from, float to)
    {
        var clip = new AnimationClip(name);
        clip.SetCurve("", "Transform", "localPosition.z", AnimationCurve.Linear(0f, from, 1f, to));
        clip.AddEvent(new AnimationEvent(1f, "OnClipEnd"));
        return clip;
    }

    /// <summary>A drawer that slides out along z (0 to 1) and back in (1 to 0), and a loop that does not move it.</summary>
    private AnimationSaver LoadDrawer()
    {
        AnimationSaver saver = null!;
        sw.LoadLevel("Boat", b =>
        {
            var drawer = b.Object("Drawer");
            b.Add<Animation>(drawer, a =>
            {
                a.AddClip(Slide("DrawOut", 0f, 1f), "DrawOut");
                a.AddClip(Slide("DrawIn", 1f, 0f), "DrawIn");
                var hum = new AnimationClip("Hum");
                hum.SetCurve("", "Transform", "localScale.x", AnimationCurve.Linear(0f, 1f, 1f, 2f));
                a.AddClip(hum, "Hum");
            });
            b.Add<EventCounter>(drawer);
            saver = b.Add<AnimationSaver>(drawer);
        });
        return saver;
    }

    private AnimationSaver SaveAndReload()
    {
        sw.SaveAndWait(0);
        // The new drawer has to stand before the save is loaded, as the load restores into
        // components already there.
        var fresh = LoadDrawer();
        sw.Saves.LoadMainSave();
        return fresh;
    }

    [Fact]
    public void A_replayed_animation_moves_to_the_end_so_the_reload_shows_the_pose_it_was_left_in()
    {
        var saver = LoadDrawer();
        saver.SetPlayedAnim("DrawOut", true, WrapMode.Default);
        saver.SetPlayedAnim("DrawIn", true, WrapMode.Default);
        saver.SetPlayedAnim("DrawOut", false, WrapMode.Default);
        // Recorded last, DrawOut moves behind DrawIn. Had it kept its first place, DrawIn would be
        // replayed last and leave z at 0 instead of 1.
        saver.SetPlayedAnim("DrawOut", true, WrapMode.Default);
        Assert.Equal(["DrawIn", "DrawOut"], saver.AnimList.Select(e => e.AnimName));

        var fresh = SaveAndReload();

        Assert.Equal(["DrawIn", "DrawOut"], fresh.AnimList.Select(e => e.AnimName));
        Assert.Equal(1f, fresh.Transform.LocalPosition.z);
        sw.Tw.AssertNoErrors();
    }

    /// <summary>
    /// A one-shot Hum does not play after the load and has speed 1 even if it was recorded
    /// backward; a looped one plays again, here backward at speed -1.
    /// </summary>
    [Theory]
    [InlineData(true, WrapMode.Default, 1f, false, 1f)]
    [InlineData(false, WrapMode.Once, 0f, false, 1f)]
    [InlineData(false, WrapMode.Loop, 0f, true, -1f)]
    public void A_one_shot_comes_back_in_its_end_pose_at_once_and_a_loop_plays_again_in_its_direction(
        bool forward, WrapMode wrap, float expectedZ, bool playing, float speed)
    {
        var saver = LoadDrawer();
        saver.SetPlayedAnim("DrawOut", forward, WrapMode.Default);
        saver.SetPlayedAnim("Hum", forward, wrap);
        var entry = saver.GetAnimEntry("Hum")!;
        // NormalTime holds the end the animation runs towards: 1 forward, 0 backward.
        Assert.Equal((wrap == WrapMode.Loop, forward ? 1f : 0f), (entry.IsLooping, entry.NormalTime));
        // Saved half-way: the reload still shows where the animation ends.
        saver.GetComponent<Animation>()!.Play("DrawOut");
        // Fifteen frames take the one-second clip about half-way, so z is near 0.5 when saved,
        // while the entry still holds an end.
        sw.Tw.Step(15);
        Assert.InRange(saver.Transform.LocalPosition.z, 0.4f, 0.6f);

        var fresh = SaveAndReload();

        var animation = fresh.GetComponent<Animation>()!;
        Assert.Equal(expectedZ, fresh.Transform.LocalPosition.z);
        Assert.Equal(playing, animation.IsPlaying("Hum"));
        Assert.Equal(speed, animation["Hum"]!.Speed);
        Assert.False(animation.IsPlaying("DrawOut") || animation.IsPlaying("DrawIn"));
        // One frame gives an event left over from the restore the chance to fire before the count
        // is read.
        sw.Tw.Step();
        Assert.Equal(0, fresh.GetComponent<EventCounter>()!.Ends);
        sw.Tw.AssertNoErrors();
    }

    [Fact]
    public void A_stop_removes_its_entry_and_a_stop_of_an_animation_never_recorded_warns_and_changes_nothing()
    {
        var saver = LoadDrawer();
        saver.SetPlayedAnim("DrawOut", true, WrapMode.Default);
        saver.SetPlayedAnim("Hum", true, WrapMode.Loop);
        saver.SetStoppedAnim("Hum");
        saver.SetStoppedAnim("Wobble");
        Assert.Equal(["DrawOut"], saver.AnimList.Select(e => e.AnimName));
        Assert.Equal(["Failed to find animation Wobble in saved anim list for Drawer"], sw.Tw.Warnings);
    }

    [Fact]
    public void An_entry_that_names_no_clip_is_reported_and_the_others_still_come_back()
    {
        var saver = LoadDrawer();
        saver.SetPlayedAnim("DrawOut", true, WrapMode.Default);
        // The name is recorded though the drawer has no such clip; the missing clip comes up when
        // the entry is replayed.
        saver.SetPlayedAnim("Wobble", true, WrapMode.Default);

        var fresh = SaveAndReload();

        Assert.Equal(1f, fresh.Transform.LocalPosition.z);
        Assert.Equal(["AnimationSaver on 'Drawer' cannot restore 'Wobble': the object's Animation has no clip of that name."], sw.Tw.Errors);
        // The entry that could not be replayed stays in the list and is counted too.
        Assert.Equal(2, fresh.AnimList.Count);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void A_saved_time_that_is_no_number_is_reported_and_the_animation_comes_back_at_the_end_of_its_direction(bool forward, float expectedZ)
    {
        var saver = LoadDrawer();
        saver.SetPlayedAnim("DrawOut", forward, WrapMode.Default);
        // GetAnimEntry returns the saver's own entry, so the change goes into the save.
        saver.GetAnimEntry("DrawOut")!.NormalTime = float.NaN;

        var fresh = SaveAndReload();

        Assert.Equal(expectedZ, fresh.Transform.LocalPosition.z);
        Assert.Equal(["AnimationSaver on 'Drawer' has a saved time for 'DrawOut' that is no number: it comes back at its end."], sw.Tw.Errors);
        // The loaded entry is repaired as well: NaN becomes 1 forward or 0 backward.
        Assert.Equal(expectedZ, fresh.GetAnimEntry("DrawOut")!.NormalTime);
    }

    [Fact]
    public void Entries_recorded_after_a_save_change_neither_the_record_nor_the_file()
    {
        var saver = LoadDrawer();
        saver.SetPlayedAnim("DrawOut", true, WrapMode.Default);
        var record = (AnimationSaver.AnimationSaveData)saver.GetSaveData()!;
        // Turns round an entry that the record already holds. Copying the list alone would let
        // this through, so the record needs its own copies of the entries.
        saver.SetPlayedAnim("DrawOut", false, WrapMode.Default);
        saver.SetPlayedAnim("DrawIn", true, WrapMode.Default);
        Assert.Equal([("DrawOut", true)], record.AnimList.Select(e => (e.AnimName, e.Forward)));
    }
}
