/*
 * Plays through the rotors that model real objects: switch, turn keys, lid, screw, door, latch and
 * letter. RotorFace loads one of them with a test's settings and moves a finger over it, and the
 * tests then step the world until the rotor has fallen, snapped or settled. Switch and Plays
 * record the announced changes and the clips played. Saves are tested in two ways: through a slot
 * file in a SaveWorld, and by passing an edited record straight to LoadData.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Testing;

namespace Corvel.Game.Tests.Puzzle.Rotors;

public sealed class LeverKeyLidDoorTests : WorldTest
{
    /// <summary>
    /// The log covers the whole test, so the count adds up over successive moves.
    /// </summary>
    private int Plays(AudioClip clip) => Tw.World.Audio.Log.Count(e => e.Kind == AudioLogKind.Play && e.Clip == clip);

    private RotorFace<PuzzleItemSwitch> Switch(out List<bool> changes, AudioClip? clip = null)
    {
        var face = RotorFace<PuzzleItemSwitch>.Load(Tw, s => s.SwitchClip = clip);
        // A lambda cannot capture an out parameter, so the handler fills this local list. The
        // caller gets the same list and sees later changes in it, each entry being the switch's
        // state when the event was raised.
        var heard = new List<bool>();
        face.Rotor.SwitchChangedList += (_, _) => heard.Add(face.Rotor.IsSwitched);
        changes = heard;
        return face;
    }

    [Fact]
    public void A_switch_released_past_half_way_snaps_over_and_is_solved_and_released_short_of_it_falls_back_still_solved()
    {
        var clack = new AudioClip("Clack", 0.2f);
        var face = Switch(out var changes, clack);
        var lever = face.Rotor;

        // A lever resting on a limit keeps falling into it, too fast to sleep.
        face.Turn(0f, 46f);
        Tw.StepSeconds(2f);
        Assert.Equal(90f, lever.GetAbsoluteRotation(), 3);
        Assert.True(lever.IsSolved());
        Assert.Equal([true], changes);

        face.Turn(90f, 44f);
        Tw.StepSeconds(2f);
        Assert.Equal(0f, lever.GetAbsoluteRotation(), 3);
        Assert.True(lever.IsSolved());
        Assert.Equal([true, false], changes);
        // One clack for each crossing of half way, there and back.
        Assert.Equal(2, Plays(clack));
    }

    [Fact]
    public void An_automatic_move_waits_for_the_switch_to_wake_and_solves_it_the_step_after_it_crosses_half_way()
    {
        var face = Switch(out var changes);
        var lever = face.Rotor;
        // The request alone does not wake a sleeping switch: a second later it still stands at
        // exactly 0. The press and release below, with no movement between them, set it going.
        lever.AutoMove(true);
        Tw.StepSeconds(1f);
        Assert.Equal(0f, lever.GetAbsoluteRotation());

        face.Press(0f);
        face.Release();
        int? crossed = null, solved = null;
        for (var step = 0; step < 200 && solved is null; step++)
        {
            // The world is advanced by single fixed steps here, so that the crossing and the
            // solving can be told apart even when they are just one step apart.
            Tw.World.Step(Tw.Time.FixedDeltaTime);
            if (crossed is null && lever.IsSwitched) crossed = step;
            if (lever.IsSolved()) solved = step;
        }
        Assert.Equal(crossed + 1, solved);
        Assert.Equal([true], changes);
        Tw.StepSeconds(2f);
        Assert.Equal(90f, lever.GetAbsoluteRotation(), 3);
    }

    [Fact]
    public void Reset_unsolves_a_switched_switch_at_once_and_sends_it_back_announcing_the_change()
    {
        var face = Switch(out var changes);
        var lever = face.Rotor;
        face.Turn(0f, 60f);
        Tw.StepSeconds(2f);
        Assert.True(lever.IsSolved());

        // The flag drops before any step has run, while the lever still has to travel back. Unlike
        // a switch pushed back by hand, which stays solved, this one is unsolved when it arrives.
        lever.Reset();
        Assert.False(lever.IsSolved());
        Tw.StepSeconds(2f);
        Assert.Equal(0f, lever.GetAbsoluteRotation(), 3);
        Assert.Equal([true, false], changes);
        Assert.False(lever.IsSolved());
    }

    [Fact]
    public void A_switch_left_switched_comes_back_from_the_slot_file_switched_without_announcing_a_change_or_clacking()
    {
        using var sw = new SaveWorld();
        sw.ActivateNewSlot("Ada");
        var tw = sw.Tw;
        var clack = new AudioClip("Clack", 0.2f);
        // Both loads use the scene name "Boat", and the savers are registered again after the
        // second, since it builds a new rotor.
        var face = RotorFace<PuzzleItemSwitch>.Load(tw, s => s.SwitchClip = clack, sceneName: "Boat");
        sw.Saves.RegisterSavers();
        tw.Step("throw the switch", () =>
        {
            face.Turn(0f, 60f);
            tw.StepSeconds(2f);
            Assert.True(face.Rotor.IsSwitched && face.Rotor.IsSolved());
        });
        tw.Step("save", () => sw.SaveAndWait(0));

        var fresh = RotorFace<PuzzleItemSwitch>.Load(tw, s => s.SwitchClip = clack, sceneName: "Boat");
        sw.Saves.RegisterSavers();
        var again = fresh.Rotor;
        var changes = 0;
        // The handler is attached before the save is loaded, so a change announced by the load
        // itself would be counted too.
        again.SwitchChangedList += (_, _) => changes++;
        // The log already holds the clack of the first throw, so the check at the end compares
        // with this count instead of 0.
        var clacksBefore = tw.World.Audio.Log.Count(e => e.Kind == AudioLogKind.Play && e.Clip == clack);
        tw.Step("load into a fresh level", () => sw.Saves.LoadMainSave());
        // This is read before any step: the state comes from the save, not from the lever crossing
        // half way again.
        Assert.True(again.IsSwitched, "the loaded switch reads switched at once");
        tw.StepSeconds(2f);

        Assert.Equal(90f, again.GetAbsoluteRotation(), 3);
        Assert.True(again.IsSwitched && again.IsSolved());
        Assert.Equal(0, changes);
        Assert.Equal(clacksBefore, tw.World.Audio.Log.Count(e => e.Kind == AudioLogKind.Play && e.Clip == clack));
    }

    /// <summary>
    /// Turns of 200 either way overshoot and are stopped at the unlock angle. At 179 the key
    /// already counts as having reached it, but with a release required it is not yet solved.
    /// </summary>
    [Theory]
    [InlineData(200f, false, true)]
    [InlineData(-200f, false, true)]
    [InlineData(179f, true, false)]
    public void A_key_is_held_at_its_unlock_angle_either_way_and_solved_there_or_on_release(float turnTo, bool requireRelease, bool solvedWhileHeld)
    {
        var face = RotorFace<PuzzleItemTurnKey>.Load(Tw, k => k.RequireReleaseToSolve = requireRelease);
        var key = face.Rotor;
        face.Press(0f);
        face.Sweep(0f, turnTo, 40);
        for (var i = 0; i < 10; i++) face.MoveTo(turnTo);

        Assert.True(key.HasReachedTurnAngle);
        Assert.Equal(solvedWhileHeld, key.IsSolved());
        // Solving drops the touch although the finger is still down; a key waiting for its release
        // keeps it.
        Assert.Equal(solvedWhileHeld ? 0 : 1, key.TouchInt!.GetNumTouches());
        var held = MathF.Abs(key.GetAbsoluteRotation());
        // The sign depends on the direction of turning, so the size of the angle is compared.
        Assert.InRange(held, 178f, 180f);

        // The key stays put when the finger turns back, and the release then solves the one that
        // was waiting for it.
        face.Sweep(turnTo, 0f, 20);
        face.Release();
        Tw.Step(3);
        Assert.True(key.IsSolved());
        Assert.Equal(held, MathF.Abs(key.GetAbsoluteRotation()), 3);
        face.Level.AssertNoTouchesLeft();
    }

    [Theory]
    [InlineData(true, new string[0])]
    [InlineData(false, new[] { "Failed to find RemoveableInventoryItem for Rotor", "Failed to find VisibilitySaver for Rotor" })]
    public void A_removable_key_turns_and_solves_as_the_plain_key_and_reports_a_missing_item_or_saver(bool complete, string[] errors)
    {
        // The incomplete row has neither an inventory item nor a VisibilitySaver, and each of the
        // two gives an error of its own.
        var face = RotorFace<PuzzleItemRemovableTurnKey>.Load(Tw, k => k.RemoveableInventoryItem = complete ? Tw.Create<InventoryItem>("Key") : null,
            build: o => { if (complete) o.AddComponent<VisibilitySaver>(); });
        // Only the "Failed to find" errors are compared, in the order reported: the item first,
        // then the saver.
        Assert.Equal(errors, Tw.Errors.Where(e => e.StartsWith("Failed to find", StringComparison.Ordinal)));
        Assert.Equal(complete, face.Rotor.VisSaver.IsAlive());

        face.Press(0f);
        face.Sweep(0f, 200f, 40);
        // The key is solved in both rows, so the missing parts are reported without stopping it
        // from turning.
        Assert.True(face.Rotor.IsSolved());
        Assert.InRange(MathF.Abs(face.Rotor.GetAbsoluteRotation()), 178f, 180f);
        face.Release();
        Tw.Step(3);
        face.Level.AssertNoTouchesLeft();
    }

    /// <summary>
    /// The lid opens towards -90, so half way is -45. Let go at -50 it falls open, at -40 it falls
    /// shut. Going to -80 and back to -30 crosses half way twice, yet the clip plays once, on the
    /// way open.
    /// </summary>
    [Theory]
    [InlineData(new[] { -50f }, -90f, true, 1)]
    [InlineData(new[] { -40f }, 0f, false, 0)]
    [InlineData(new[] { -80f, -30f }, 0f, false, 1)]
    public void A_lid_falls_to_the_side_of_half_way_it_is_released_on_and_its_clip_plays_crossing_half_way_opening(float[] path,
        float restsNear, bool solved, int clips)
    {
        var creak = new AudioClip("Creak", 0.5f);
        var face = RotorFace<PuzzleItemLid>.Load(Tw, l => l.CrossHalfWayClip = creak);
        var lid = face.Rotor;
        face.Press(0f);
        // Holds the finger's last angle, so that each sweep starts where the one before it ended.
        var from = 0f;
        foreach (var to in path)
        {
            face.Sweep(from, to, 15);
            from = to;
        }
        for (var i = 0; i < 10; i++) face.MoveTo(from);
        // Even past half way the lid is not solved while it is held; that waits for the fall after
        // the release.
        Assert.False(lid.IsSolved());
        face.Release();

        Assert.True(face.RunUntilAsleep());
        Assert.InRange(lid.GetAbsoluteRotation(), restsNear - 1f, restsNear + 1f);
        Assert.Equal(solved, lid.IsSolved());
        Assert.Equal(clips, Plays(creak));
    }

    [Fact]
    public void A_screw_rises_along_its_axis_in_proportion_as_it_is_turned_out_and_is_solved_once_out()
    {
        // The full travel of 0.1 is spread over two turns out, so one turn, -360 degrees, lifts
        // the screw by 0.05.
        var face = RotorFace<PuzzleItemUnscrew>.Load(Tw, s => s.UnscrewMaxTranslation = 0.1f);
        var screw = face.Rotor;
        var start = screw.Transform.LocalPosition;

        face.Turn(0f, -360f);
        Assert.Equal(-360f, screw.GetAbsoluteRotation(), 0);
        Assert.Equal(0.05f, screw.Transform.LocalPosition.y - start.y, 3);
        Assert.False(screw.IsSolved());

        face.Turn(-360f, -760f);
        // The finger goes on to -760, but the screw stops at -720 and its lift at 0.1.
        Assert.Equal(-720f, screw.GetAbsoluteRotation(), 2);
        Assert.Equal(0.1f, screw.Transform.LocalPosition.y - start.y, 4);
        Assert.True(screw.IsSolved());

        // Loaded half out into a screw that has slept since, it stands half out.
        Assert.True(face.RunUntilAsleep());
        // The record is filled from the live screw and then altered: 0 degrees with -1 full turns
        // means -360, half of the way out.
        var record = (PuzzleItemRotateBase.PuzzleItemRotateSaveData)screw.CreateSaveData();
        screw.SaveData(record);
        (record.Rotation, record.NumFullRotations, record.Enabled) = (0f, -1, false);
        screw.LoadData(record, 0);
        // No step runs after the load, and the record leaves the screw disabled, so LoadData
        // itself must place it.
        Assert.Equal(0.05f, screw.Transform.LocalPosition.y - start.y, 4);
    }

    /// <summary>
    /// Let go at 80 the door moves on to 100, and at 60 it falls back to 0, so its open angle lies
    /// between the two.
    /// </summary>
    [Theory]
    [InlineData(80f, 100f, true)]
    [InlineData(60f, 0f, false)]
    public void A_door_released_past_its_open_angle_swings_on_to_settle_about_its_rest_angle_and_short_of_it_falls_shut(float releasedAt,
        float settlesAbout, bool solved)
    {
        var face = RotorFace<PuzzleItemDoor>.Load(Tw, d => (d.AutoMoveToLimit, d.AutoMoveSpeed) = (true, 200f));
        var door = face.Rotor;
        face.Turn(0f, releasedAt);
        var high = 0f;
        for (var i = 0; i < 90; i++)
        {
            Tw.Step();
            // The highest angle is kept because the final one no longer shows the swing beyond
            // 100.
            high = MathF.Max(high, door.GetAbsoluteRotation());
        }
        Assert.InRange(door.GetAbsoluteRotation(), settlesAbout - 1f, settlesAbout + 1f);
        Assert.Equal(solved, door.IsSolved());
        if (solved) Assert.True(high > settlesAbout, "it swings past its rest angle");
    }

    /// <summary>
    /// Released at 100 the latch falls on round to 270; released at 60 it drops back to 0.
    /// </summary>
    [Theory]
    [InlineData(100f, 270f, true)]
    [InlineData(60f, 0f, false)]
    public void A_latch_lifted_past_upright_falls_over_and_is_solved_and_short_of_it_falls_back(float releasedAt, float restsNear, bool solved)
    {
        // RotorFace has to run build before configure: build creates the weight, and configure
        // hands it to the latch.
        Transform weight = null!;
        var face = RotorFace<PuzzleItemLatch>.Load(Tw, build: obj =>
        {
            weight = Tw.Create("Weight", obj).Transform;
            weight.LocalPosition = new Vector3(0.5f, 0f, 0f);
        }, configure: l => l.CenterOfMass = weight);
        face.Turn(0f, releasedAt);
        Tw.StepSeconds(5f);
        Assert.InRange(face.Rotor.GetAbsoluteRotation(), restsNear - 2f, restsNear + 2f);
        Assert.Equal(solved, face.Rotor.IsSolved());
        Tw.AssertNoErrors();
    }

    [Fact]
    public void A_latch_without_a_centre_of_mass_is_reported_and_only_damps()
    {
        var face = RotorFace<PuzzleItemLatch>.Load(Tw);
        face.Turn(0f, 120f);
        Tw.StepSeconds(2f);
        // At 120 a weighted latch would be falling towards 270; without a weight it stays where it
        // was left, and still counts as solved.
        Assert.Equal(120f, face.Rotor.GetAbsoluteRotation(), 0);
        Assert.True(face.Rotor.IsSolved());
        Assert.Equal(["Latch Rotor has no CenterOfMass; it falls by no gravity"], Tw.Errors);
    }

    [Fact]
    public void A_letter_bends_by_the_corner_it_is_held_near_scrubs_by_how_far_it_is_open_and_a_load_shows_the_pose_without_playing()
    {
        var left = new AnimationClip("Left");
        // The two clips move the same flap in opposite directions, to -1 and to 1, so its x shows
        // both which clip acts and how far it has run.
        left.SetCurve("Flap", "Transform", "localPosition.x", AnimationCurve.Linear(0f, 0f, 1f, -1f));
        var right = new AnimationClip("Right");
        right.SetCurve("Flap", "Transform", "localPosition.x", AnimationCurve.Linear(0f, 0f, 1f, 1f));
        Transform flap = null!;
        SceneObject paper = null!;
        Transform leftCorner = null!, rightCorner = null!;
        var face = RotorFace<PuzzleItemLetter>.Load(Tw, build: obj =>
        {
            // The paper hangs from the rotor's parent, not from the rotor, so turning the rotor
            // does not carry it along.
            paper = Tw.Create("Paper", obj.Transform.Parent!.SceneObject);
            flap = Tw.Create("Flap", paper).Transform;
            var animation = paper.AddComponent<global::Corvel.Engine.Animation>();
            animation.AddClip(left, "Left");
            animation.AddClip(right, "Right");
            // Corners across the rotor's face, the left one where the finger presses.
            leftCorner = Tw.Create("Left corner", obj).Transform;
            leftCorner.LocalPosition = new Vector3(0.45f, 0f, -0.1f);
            rightCorner = Tw.Create("Right corner", obj).Transform;
            rightCorner.LocalPosition = new Vector3(-0.45f, 0f, -0.1f);
        }, configure: l =>
        {
            (l.LetterAnimationSceneObject, l.LeftAnimationName, l.RightAnimationName) = (paper, "Left", "Right");
            (l.LeftCorner, l.RightCorner) = (leftCorner, rightCorner);
        });
        var letter = face.Rotor;
        face.Press(0f);
        // Fully open is -90, so -30 is a third of the way, which is why the clip should stand
        // between 0.3 and 0.4.
        face.Sweep(0f, -30f, 10);
        for (var i = 0; i < 5; i++) face.MoveTo(-30f);

        // Held near the left corner, the letter bends almost wholly by the right clip. The blend
        // weight is that clip's share, and the left clip gets what remains of 1.
        Assert.InRange(letter.BlendWeight, 0.9f, 1f);
        Assert.Equal((letter.BlendWeight, 1f - letter.BlendWeight), (letter.RightAnimation!.Weight, letter.LeftAnimation!.Weight));
        // Posed at the start of the last step, a little behind the finger.
        Assert.InRange(letter.RightAnimation.NormalizedTime, 0.3f, 0.4f);
        face.Release();
        Assert.True(face.RunUntilAsleep());
        Assert.False(letter.RightAnimation.Enabled);

        var record = (PuzzleItemLetter.PuzzleItemLetterSaveData)letter.CreateSaveData();
        letter.SaveData(record);
        Assert.Equal(-90f, record.OpenAngle);
        // Half of the open angle poses the clips at their middle. With a blend weight of 0.9 the
        // flap would stand at 0.45 - 0.05 = 0.4, and with 1 at 0.5.
        record.Rotation = -45f;
        letter.LoadData(record, 0);
        // The flap has moved although no step has run since the load, and the left clip is not
        // left enabled.
        Assert.False(letter.LeftAnimation.Enabled);
        Assert.InRange(flap.LocalPosition.x, 0.3f, 0.5f);
    }
}
