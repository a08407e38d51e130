/*
 * Runs audio fades, animated doors and random clip players frame by frame, and checks their
 * volume, pose and sounds against elapsed time. The Load helpers each build a new level with one
 * configured object and return its component. A round trip therefore saves from one level, calls
 * the helper again for an untouched copy, and loads the slot file into that. Sounds are checked
 * through the world's audio log: a test notes the log's length, acts, and looks only at the later
 * entries.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Foundation;

/// <summary>The savers that run each frame: audio fades, animated doors and random clips, with their slot-file round trips.</summary>
public sealed class TimedSaverTests : IDisposable
{
    /// <summary>
    /// Thirty steps make one second, and the frame counts in the tests below rest on that. They
    /// often run one step beyond the exact count to allow for rounding.
    /// </summary>
    private const float Frame = 1f / 30f;
    private readonly SaveWorld sw = new();
    /// <summary>
    /// Ten seconds is longer than any fade here, so the clip cannot run out and stop its source
    /// while a fade is being tested.
    /// </summary>
    private readonly AudioClip hum = new("Hum", 10f);
    private readonly AudioClip creak = new("Creak", 0.5f);
    private readonly AudioClip slam = new("Slam", 0.5f);

    /// <summary>
    /// Saving and loading need an active slot, so one is created before each test.
    /// </summary>
    public TimedSaverTests() => sw.ActivateNewSlot("Ada");

    private TestWorld Tw => sw.Tw;

    public void Dispose() => sw.Dispose();

    private List<AudioLogEntry> PlaysSince(int logIndex) =>
        Tw.World.Audio.Log.Skip(logIndex).Where(e => e.Kind == AudioLogKind.Play).ToList();

    /// <summary>
    /// Puts one source on the radio per clip, in the given order, so a test can name a source by
    /// its index; no clips gives an object without sources. The saver is assigned inside the
    /// level's build callback, which has run by the time LoadLevel returns.
    /// </summary>
    private AudioSourceSaver LoadRadio(params AudioClip?[] sources)
    {
        AudioSourceSaver saver = null!;
        sw.LoadLevel("Boat", b =>
        {
            var radio = b.Object("Radio");
            foreach (var clip in sources) b.Add<AudioSource>(radio, s => s.Clip = clip);
            saver = b.Add<AudioSourceSaver>(radio);
        });
        return saver;
    }

    /// <summary>
    /// Each fade goes from volume 1 to 0.25. Thirty frames are 1 of 2 seconds, so the volume is 1 -
    /// 0.75 * 0.5 = 0.625. A time of zero or less ends in the first step even while paused, but a 2
    /// second fade makes no progress in 5 paused frames. A fade of exactly one frame also ends in
    /// its first step.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1, 0.25f, 0f, false)]
    [InlineData(0f, 0f, 1, 0.25f, 0f, false)]
    [InlineData(-1f, 1f, 1, 0.25f, 0f, false)]
    [InlineData(Frame, 1f, 1, 0.25f, 0f, false)]
    [InlineData(2f, 0f, 5, 1f, 0f, true)]
    [InlineData(2f, 1f, 30, 0.625f, 1e-4f, true)]
    [InlineData(2f, 1f, 61, 0.25f, 0f, false)]
    public void A_fade_moves_in_a_straight_line_and_ends_exactly_on_its_target_in_the_step_that_reaches_the_time_left(
        float seconds, float timeScale, int frames, float expected, float tolerance, bool stillFading)
    {
        var saver = LoadRadio(hum);
        var source = saver.GetSource()!;
        if (timeScale == 0f) LevelBasics.Pause(Tw.World);

        saver.SetTargetVolume(0.25f, seconds);
        Tw.Step(frames);

        Assert.InRange(source.Volume, expected - tolerance, expected + tolerance);
        Assert.Equal(stillFading, saver.Enabled);
        // Paused with no time left, a share worked out as elapsed time over time left would be
        // zero divided by zero, which is NaN.
        Assert.False(float.IsNaN(saver.TimeToTargetVolume));
        if (!stillFading) Assert.Equal(0f, saver.TimeToTargetVolume);
        Tw.AssertNoErrors();
    }

    [Fact]
    public void A_fade_saved_half_way_comes_back_playing_at_its_volume_and_goes_on_to_its_target()
    {
        var saver = LoadRadio(hum);
        saver.GetSource()!.Play();
        saver.SetTargetVolume(0f, 2f);
        Tw.Step(30);
        sw.SaveAndWait(0);
        // The volume and time left are read from the saved record, not from the running fade,
        // which may have moved on since.
        var saved = (AudioSourceSaver.AudioSourceSaveData)saver.Data!;
        var (volume, left) = (saved.CurrentVol, saved.TimeToTargetVol);
        Assert.InRange(volume, 0.45f, 0.5f);

        var fresh = LoadRadio(hum);
        // A new saver is idle, so the fade seen after the load can only come from the file.
        Assert.False(fresh.Enabled);
        sw.Saves.LoadMainSave();

        var source = fresh.GetSource()!;
        Assert.True(source.IsPlaying);
        // The playing state is restored but not the position: the clip starts again from its
        // beginning.
        Assert.Equal(0f, source.Time);
        Assert.Equal((volume, 0f, left, true), (source.Volume, fresh.TargetVolume, fresh.TimeToTargetVolume, fresh.Enabled));
        var frames = 0;
        // The limit of 100 frames makes a fade that never ends fail the checks below instead of
        // hanging the test.
        for (; fresh.Enabled && frames < 100; frames++) Tw.Step();
        Assert.Equal(0f, source.Volume);
        // With about 1 second left this comes to about 30 frames; one frame either way allows for
        // rounding in the summed frame times.
        var expectedFrames = (int)MathF.Ceiling(left / Frame);
        Assert.InRange(frames, expectedFrames - 1, expectedFrames + 1);
        Tw.AssertNoErrors();
    }

    [Fact]
    public void A_stopped_source_saved_stays_stopped_and_keeps_its_volume()
    {
        var saver = LoadRadio(hum);
        saver.SetTargetVolume(0.3f, 0f);
        // Even a fade of zero seconds sets the volume in a frame, not in the call, so the save has
        // to come after a step.
        Tw.Step();
        sw.SaveAndWait(0);

        var fresh = LoadRadio(hum);
        // The new source is set playing first, so that the load has to stop it; a source that was
        // silent anyway would show nothing.
        fresh.GetSource()!.Play();
        sw.Saves.LoadMainSave();

        Assert.False(fresh.GetSource()!.IsPlaying);
        Assert.Equal((0.3f, false), (fresh.GetSource()!.Volume, fresh.Enabled));
    }

    /// <summary>
    /// Without a chosen clip the object must have exactly one source, so 0 and 2 are both errors.
    /// With one chosen, the source is found by its clip: creak is on source 1. In the last row slam
    /// is on neither source, which gives null but no error from GetSource.
    /// </summary>
    [Theory]
    [InlineData(0, -1, -1, "0 AudioSources found on object while trying to save: Radio")]
    [InlineData(2, -1, -1, "2 AudioSources found on object while trying to save: Radio")]
    [InlineData(1, -1, 0, null)]
    [InlineData(2, 1, 1, null)]
    [InlineData(2, 2, -1, null)]
    public void The_source_is_the_one_playing_the_chosen_clip_or_the_only_one_and_without_one_a_fade_reports_and_stops(
        int sources, int chosenClip, int expectedSource, string? error)
    {
        AudioClip[] clips = [hum, creak, slam];
        var saver = LoadRadio(clips.Take(sources).ToArray());
        saver.ClipToSave = chosenClip >= 0 ? clips[chosenClip] : null;
        var errorsBefore = Tw.Errors.Count;

        var source = saver.GetSource();

        Assert.Same(expectedSource >= 0 ? saver.GetComponents<AudioSource>()[expectedSource] : null, source);
        Assert.Equal(error is null ? Array.Empty<string>() : [error], Tw.Errors.Skip(errorsBefore));
        if (source is not null) return;
        saver.SetTargetVolume(0f, 1f);
        Tw.Step();
        // A fade looks for its source in its own step and may report a failed search first, so
        // only the last error is compared. The saver then disables itself, so the report does not
        // repeat each frame.
        Assert.Equal("Failed to find source to change volume", Tw.Errors[^1]);
        Assert.False(saver.Enabled);
    }

    /// <summary>
    /// The hatch starts turned 30 degrees about y, so a swing about the door's own x axis and one
    /// about its parent's x axis end in different poses. Closing takes 0.5 seconds, half the
    /// default opening time.
    /// </summary>
    private AnimatedDoor LoadDoor(float openTime = 1f)
    {
        AnimatedDoor door = null!;
        sw.LoadLevel("Boat", b =>
        {
            var hatch = b.Object("Hatch");
            hatch.Transform.LocalRotation = Quaternion.Euler(0f, 30f, 0f);
            door = b.Add<AnimatedDoor>(hatch, d =>
            {
                (d.LocalRotateAxis, d.OpenAngle, d.OpenTime, d.CloseTime) = (Vector3.Right, 90f, openTime, 0.5f);
                (d.OpenClip, d.CloseClip) = (creak, slam);
            });
        });
        return door;
    }

    /// <summary>The door's swing from shut, in degrees about its own axis.</summary>
    private static float Swing(AnimatedDoor door)
    {
        // Taking the shut pose off from the left leaves the turn in the door's own axes, whatever
        // way the hatch faces.
        var turn = Quaternion.Inverse(door.InitialRotation) * door.Transform.LocalRotation;
        turn.ToAngleAxis(out var degrees, out var axis);
        // The same turn can be given as a positive angle about the opposite axis, so the dot
        // product supplies the sign; it also shrinks the result if the axis is wrong. Near zero
        // degrees the axis means nothing, so the swing is taken as 0.
        return degrees < 1e-3f ? 0f : Vector3.Dot(axis, door.LocalRotateAxis) * degrees;
    }

    /// <summary>Open is the shut pose turned 90 degrees about the door's own x axis.</summary>
    private static void AssertOpenPose(AnimatedDoor door)
    {
        var rotation = door.Transform.LocalRotation;
        Assert.False(float.IsNaN(rotation.x + rotation.y + rotation.z + rotation.w));
        // The order of the product matters: the shut pose comes first, so the 90 degrees are about
        // the door's own axis. Reversed, they would be about the parent's.
        Assert.True(Quaternion.Angle(Quaternion.Euler(0f, 30f, 0f) * Quaternion.AngleAxis(90f, Vector3.Right), rotation) < 0.01f);
    }

    [Fact]
    public void A_door_swings_open_in_its_own_axes_over_its_time_with_its_sound_and_closes_only_when_open()
    {
        var door = LoadDoor();
        var log = Tw.World.Audio.Log.Count;
        // The door is already shut, so this must do nothing. The log was marked before it, so a
        // slam played here would show up in the final list of clips.
        door.Close();
        Assert.Equal((AnimatedDoor.eState.Closed, false), (door.State, door.Enabled));

        door.Open();
        // Fifteen frames are half of the one second opening time, hence 45 of the 90 degrees. The
        // next 16 run one frame past the end.
        Tw.Step(15);
        Assert.InRange(Swing(door), 44.9f, 45.1f);
        Tw.Step(16);
        Assert.Equal((AnimatedDoor.eState.Open, false), (door.State, door.Enabled));
        Assert.Equal(90f, Swing(door), 0.01f);
        AssertOpenPose(door);

        door.Close();
        Tw.Step(16);
        Assert.Equal((AnimatedDoor.eState.Closed, 0f), (door.State, Swing(door)));
        Assert.Equal([creak, slam], PlaysSince(log).Select(e => e.Clip));
    }

    /// <summary>
    /// While paused no time passes, so the door must open because no time is left, not because time
    /// has gone by.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_door_with_no_opening_time_opens_in_one_step_even_while_paused(float timeScale)
    {
        var door = LoadDoor(openTime: 0f);
        if (timeScale == 0f) LevelBasics.Pause(Tw.World);
        door.Open();
        Tw.Step();
        Assert.Equal(AnimatedDoor.eState.Open, door.State);
        AssertOpenPose(door);
    }

    /// <summary>
    /// A door saved in mid-swing is not put back at its angle. Opening comes back at the full 90
    /// degrees and Closing at 0, each with its saved state kept but the component disabled.
    /// </summary>
    [Theory]
    [InlineData(AnimatedDoor.eState.Open, 90f)]
    [InlineData(AnimatedDoor.eState.Opening, 90f)]
    [InlineData(AnimatedDoor.eState.Closing, 0f)]
    public void A_door_comes_back_still_at_its_open_or_shut_pose_without_a_sound_and_can_be_closed_from_there(
        AnimatedDoor.eState saved, float swing)
    {
        var door = LoadDoor();
        door.Open();
        // Ten of 30 frames stop the door part way open, while 40 leave it fully open. The 3 frames
        // after Close are well inside the 15 that closing takes.
        Tw.Step(saved == AnimatedDoor.eState.Opening ? 10 : 40);
        if (saved == AnimatedDoor.eState.Closing)
        {
            door.Close();
            Tw.Step(3);
        }
        Assert.Equal(saved, door.State);
        sw.SaveAndWait(0);

        var fresh = LoadDoor();
        var log = Tw.World.Audio.Log.Count;
        sw.Saves.LoadMainSave();
        // A step after the load would reveal a door that still moves or plays its clip late.
        Tw.Step();

        Assert.Equal((saved, false), (fresh.State, fresh.Enabled));
        Assert.Equal(swing, Swing(fresh), 0.01f);
        Assert.Empty(PlaysSince(log));
        // A door restored as Closing is already at its shut pose, so there is nothing left to
        // close. One restored as Opening must accept Close just as an open one does.
        if (saved == AnimatedDoor.eState.Closing) return;
        fresh.Close();
        Tw.Step(16);
        Assert.Equal((AnimatedDoor.eState.Closed, 0f), (fresh.State, Swing(fresh)));
    }

    private RandomClipPlayer LoadAmbience(Action<RandomClipPlayer> configure)
    {
        RandomClipPlayer player = null!;
        sw.LoadLevel("Boat", b => player = b.Add(b.Object("Ambience"), configure));
        return player;
    }

    /// <summary>
    /// The levels run from 0 to 2, so 5 becomes 2 and -1 becomes 0, each with an error, while 1 is
    /// taken as it is.
    /// </summary>
    [Theory]
    [InlineData(5, 2, true)]
    [InlineData(-1, 0, true)]
    [InlineData(1, 1, false)]
    public void A_clip_level_out_of_range_is_reported_and_clamped(int level, int expected, bool reported)
    {
        var player = LoadAmbience(_ => { });
        player.SetClipLevel(level);
        Assert.Equal(expected, player.CurrentClipLevel);
        Assert.Equal(reported ? ["Desired clip level out of range!"] : Array.Empty<string>(), Tw.Errors);
    }

    [Theory]
    [InlineData(0.2f, 0.6f)]
    [InlineData(0f, 0f)]
    public void Every_clip_of_the_set_is_heard_after_a_fresh_silence_between_the_bounds(float min, float max)
    {
        var drip = new AudioClip("Drip", 0.3f);
        var player = LoadAmbience(p => (p.RandomClips, p.MinTimeBetween, p.MaxTimeBetween, p.Volume) = ([creak, drip], min, max, 0.4f));
        // Drawn on start, and already counted down by the level's first frame.
        Assert.InRange(player.TimeTillNext, min - Frame, max - Frame + 1e-6f);
        var log = Tw.World.Audio.Log.Count;

        Tw.StepSeconds(20f);

        // The world's log covers all sources, so it is cut down to the player's own before
        // neighbouring entries are paired.
        var entries = Tw.World.Audio.Log.Skip(log).Where(e => e.Source == player.Source).ToList();
        var plays = entries.Where(e => e.Kind == AudioLogKind.Play).ToList();
        // Random order is allowed, so the clips are made distinct and sorted by name before they
        // are compared.
        Assert.Equal([creak, drip], plays.Select(e => e.Clip).Distinct().OrderBy(c => c!.Name));
        Assert.All(plays, p => Assert.Equal((0.4f, false), (p.Volume, p.Loop)));
        // Pairs each entry with the one after it and keeps the pairs that begin with a clip's end.
        // The frames between the two entries are then the silence before the next clip.
        var silences = entries.Zip(entries.Skip(1)).Where(p => p.First.Kind == AudioLogKind.End).ToList();
        // Too few silences would let the checks below pass on almost nothing.
        Assert.True(silences.Count > 5);
        Assert.All(silences, p =>
        {
            Assert.Equal(AudioLogKind.Play, p.Second.Kind);
            // A silence can end only on a frame, so up to two frames beyond the upper bound are
            // allowed.
            Assert.InRange((p.Second.Frame - p.First.Frame) * Frame, min, max + 2 * Frame);
        });
    }

    [Fact]
    public void An_empty_set_plays_nothing_and_the_chosen_level_comes_back_from_the_slot_file()
    {
        // Only the third set has a clip, and the player starts on another level, so it stays
        // silent until level 2 selects that set.
        var player = LoadAmbience(p => (p.RandomClipsLevel3, p.MinTimeBetween, p.MaxTimeBetween) = ([slam], 0.1f, 0.2f));
        var log = Tw.World.Audio.Log.Count;
        Tw.StepSeconds(2f);
        Assert.Empty(PlaysSince(log));
        player.SetClipLevel(2);
        sw.SaveAndWait(0);

        // The clips and times are given again because they belong to the level's setup; the check
        // is on the chosen level, which the new player gets from the file.
        var fresh = LoadAmbience(p => (p.RandomClipsLevel3, p.MinTimeBetween, p.MaxTimeBetween) = ([slam], 0.1f, 0.2f));
        sw.Saves.LoadMainSave();
        Assert.Equal(2, fresh.CurrentClipLevel);
        log = Tw.World.Audio.Log.Count;
        // The longest silence is 0.2 seconds, so one second is ample for the restored level to be
        // heard.
        Tw.StepSeconds(1f);
        Assert.Equal(slam, PlaysSince(log).First().Clip);
        Tw.AssertNoErrors();
    }
}
