/*
 * Plays two long scenarios with the simulated mouse and one table of cutscene events, each in a
 * newly entered lab. The constructor adds a watcher to the run's journal, so the lists compared
 * also hold the eyepiece, the layers, the heart, the gyros and their sounds. What other sections
 * of the level would do is raised directly by small helpers, and their order matters: the beam
 * makes the lens takeable, and the fitted lens lets the dials hold. A mark taken before a step
 * limits the compared list to what follows it.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Lab;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Lab;

/// <summary>
/// The table's second half played in the lab from boot, with the mouse: the new lens taken from the third hatch and
/// fitted to the eyepiece behind two fades, its sound at the next wearing only; the heart box's three dials, which
/// hold where they are turned only once the lens is in, opening the inner box; its three switches starting the
/// gyros, the third of which takes the player out of the lab through the door and lightning cutscene to the hub.
/// The cabinet's beam that brings the lens out and the padlock that opens the heart box are played in
/// <see cref="CabinetStoryTests"/> and <see cref="TableStoryTests"/>; here they come as those sections give them.
/// </summary>
public sealed class HeartBoxStoryTests : IDisposable
{
    private const string Lens = "LAB_Gog_Lens_New";
    private const string Lock = "LAB_Table_Heartbox_Lock_Disc_Combo";
    private const string Eyepiece = "/HUD UI Root (2D)/GogglesButton";

    // The dials and the segments their symbols give.
    private static readonly (string Dial, int Segment)[] Dials =
        [("LAB_Heartbox_Lock_Disc_Dot1", 3), ("LAB_Heartbox_Lock_Disc_Dot2", 1), ("LAB_Heartbox_Lock_Disc_Dot3", 4)];

    private static readonly (string Name, int Index)[] Layers =
        [("Hologram_0", LayerTable.Hologram0), ("MainObject", LayerTable.MainObject), ("Hologram_1", LayerTable.Hologram1), ("Lab_Bench", LayerTable.LabBench)];

    private readonly LabRun run = new();
    /// <summary>
    /// Counted by the handler the second scenario adds after its reload; xUnit makes a new instance
    /// for each test, so it starts at 0.
    /// </summary>
    private int movedToHub;

    public HeartBoxStoryTests()
    {
        // What the story tests read beside the kit's journal: the eyepiece, its HUD button, the main camera's four
        // layers the table switches, the heart, the gyros and the sounds of the lens and the heart.
        Journal.Watch(report =>
        {
            // Objects are looked up again at each report and skipped while absent, as the scene's
            // objects come and go with a reload.
            if (Goggles.Instance.Live() is { } goggles)
            {
                report(goggles, "worn", goggles.IsActive ? "eyepiece on" : "eyepiece off");
                report(goggles, "lens", "lens " + goggles.GetCurrentLensIndex());
            }
            if (HudManager.Instance.Live()?.GogglesButton.Live() is { } button)
                report(button, "shown", button.ActiveSelf ? "eyepiece button shown" : "eyepiece button hidden");
            if (Tw.World.Find("Main Camera")?.GetComponent<Camera>() is { } camera)
            {
                // A layer is drawn when its bit is set in the mask: index 3, for example, is 1 <<
                // 3 = 8.
                foreach (var (layer, index) in Layers)
                    report(camera, layer, layer + ((camera.CullingMask & (1 << index)) != 0 ? " drawn" : " culled"));
            }
            if (Tw.World.Find("LAB_Heart") is { } heart)
            {
                var beat = heart.GetComponent<LabHeart>()!;
                report(beat, "beat", beat.Enabled ? "heart beats at step " + beat.CurrentSpeedIndex : "heart still");
                // Silence reports null in place of a text, so the lists have a line for the start
                // of the sound and none for its end.
                report(heart.GetComponent<AudioSource>()!, "sound", heart.GetComponent<AudioSource>()!.IsPlaying ? "heart sound" : null);
            }
            if (Tw.World.Find(Lens)?.GetComponent<AudioSource>() is { } lensSound)
                report(lensSound, "sound", lensSound.IsPlaying ? "lens sound" : null);
            if (Tw.World.Find("LAB_Table_HeartBox_Gyro_01")?.GetComponent<LabNestedGyroController>() is { } gyros)
                report(gyros, "count", "gyros " + gyros.NumGyrosActive);
            report(this, "hub", movedToHub > 0 ? "moved to hub " + movedToHub : null);
        });
    }

    public void Dispose() => run.Dispose();

    private TestWorld Tw => run.Tw;

    private EffectsJournal Journal => run.Journal;

    private LAB_Table Table => run.Root.Table;

    private T Get<T>(string name) where T : class => run.Find<T>(name);

    /// <summary>
    /// Each tap switches the eyepiece over: on if it was off, off if it was on. The button belongs
    /// to the HUD, so the tap goes through the HUD's camera.
    /// </summary>
    private void Eye() => Tw.TapObject(Tw.World.FindByPath(Eyepiece)!, run.HudCamera, pointer: PointerKind.Mouse);

    /// <summary>The cabinet's beam reaches the table: the third hatch opens on the new lens.</summary>
    private void TheCabinetBeamArrives() => Tw.Step("the cabinet's beam brings the new lens out", () =>
    {
        // Raising the cabinet's output takes the place of playing its puzzle; the hatch then opens
        // by the level's own wiring.
        LabRun.RaiseSocket(run.Root.Cabinet, nameof(LAB_Cabinet.Cab_Beam_Solved));
        Tw.Until("the lens can be taken", () => Get<PuzzleItemBase>(Lens).IsActive() && !run.Controller.IsInputBlocked(), 5f);
        run.Kit.AssertQuiet();
    });

    /// <summary>The lens taken, its dialog read and its fitting played to its checkpoint.</summary>
    private void TakeAndFitTheLens()
    {
        run.Click(Lens);
        run.Kit.Story.Dismiss();
        Tw.Until("the lens is fitted", LensFitted, 10f);
    }

    /// <summary>
    /// Input is also free twice in the middle of the fitting, where the block count drops to 0
    /// between its parts, so the checkpoint is needed to tell the end. It is recorded before the
    /// last unblocking, so alone it would come too soon.
    /// </summary>
    private bool LensFitted() => !run.Controller.IsInputBlocked() && run.Kit.SlotCheckpoints("LAB_CollectLens").Contains("LAB_CollectLens");

    /// <summary>What the key turned in the padlock does to the heart box (<see cref="TableStoryTests"/> plays it): its dial lock wakes.</summary>
    private void TheHeartBoxOpens() => Tw.Step("the padlock opened wakes the heart box's dials", () =>
        new Game.Services.ScriptNodes.SetPuzzleStateAction().In([run.Object(Lock)], PuzzleItemBase.PuzzleStates.Active));

    /// <summary>A dial turned on by whole segments, a sixth of a turn each, one turn of the finger a segment.</summary>
    private void TurnTheDial(string dial, int segments)
    {
        // Three segments are three separate turns of 60 degrees, 180 in all. A dial that springs
        // back on release would lose each turn before the next.
        for (var i = 0; i < segments; i++) run.Turn(dial, 60f, radius: 40f);
        Tw.StepSeconds(0.5f);
    }

    [Fact]
    public void The_lens_taken_is_fitted_behind_two_fades_and_sounds_at_the_next_wearing_only_also_across_a_reload()
    {
        run.Enter();
        TheCabinetBeamArrives();
        Tw.Step("worn before the lens is fitted, the eyepiece plays no lens sound", () =>
        {
            var mark = Journal.Mark();
            Eye();
            Tw.StepSeconds(0.5f);
            Eye();
            Tw.StepSeconds(0.5f);
            Journal.Expect(mark, "eyepiece on", "eyepiece off");
            run.Kit.AssertQuiet();
        });
        var mark = Journal.Mark();
        Tw.Step("the lens taken hints the heart box's lock and shows the green decals", () =>
        {
            run.Click(Lens);
            Tw.Until("its dialog shows", () => Tw.World.FindObjectOfType<FoundInventoryHud>()!.IsShowing, 3f);
            Journal.Expect(mark, "LAB_Gog_Lens_New Hidden", "LAB_Gog_Lens_New solved", "LAB_Gog_Lens_New hidden", "LAB_Room_Green_Decals shown");
            Assert.True(Get<PuzzleItemBase>(Lock).HintAvailable);
        });
        mark = Journal.Mark();
        Tw.Step("its dialog read, the lens goes into the eyepiece behind two fades; the dials hold, the symbols show, three faces open", () =>
        {
            run.Kit.Story.Dismiss();
            Tw.Until("the lens is fitted", LensFitted, 10f);
            // The first fade covers the change to the cutscene's face and its viewer, the second
            // the change back to the hatch with lens 0 in place. The symbols, the three faces and
            // the checkpoint come after the eyepiece button is back.
            Journal.Expect(mark, "block 1", "block 0", "block 1", "focus GogglesCutsceneFace", "TUT_Goggles_Viewer shown", "block 2",
                "eyepiece button hidden", "block 1", "block 2", "TUT_Goggles_Viewer plays LAB_Goggles_Attach_Lens", "block 1",
                "TUT_Goggles_Viewer still", "block 0", "block 1", "focus HeartLensHatchFace", "TUT_Goggles_Viewer hidden", "block 2", "lens 0",
                "eyepiece button shown", "block 1", "LAB_Cab_Lock_symbols2 shown", "LAB_Room_Lock_symbols1 shown",
                "LAB_Table_Lock_symbols3 shown", "LAB_Heartbox_Lock_symbols1 shown", "LAB_Heartbox_Lock_symbols2 shown",
                "BlackboardFace unlocked", "TableSymbolFace unlocked", "CabinetBookFace unlocked", "checkpoint LAB_CollectLens",
                "save requested slot 0", "block 0");
            // The fitting leaves the sound owed; the next wearing plays it and clears the flag.
            Assert.True(Table.PlayNewGogglesNoise);
            Assert.All(Dials, d => Assert.False(Get<PuzzleItemRotateSegments>(d.Dial).ReturnToStartSegmentWhenReleased));
            Assert.False(InventoryManager.Instance!.IsHeld(Get<InventoryItem>(Lens)));
            run.Kit.AssertQuiet();
        });

        run.Reload();
        Tw.Step("after a reload at the fitted lens the dials still hold and the eyepiece still owes its sound", () =>
        {
            Assert.True(Table.PlayNewGogglesNoise);
            Assert.All(Dials, d => Assert.False(Get<PuzzleItemRotateSegments>(d.Dial).ReturnToStartSegmentWhenReleased));
            Assert.True(Get<VisibilitySaver>("LAB_Heartbox_Lock_symbols2").Visible && !Get<Face>("CabinetBookFace").Locked);
            Assert.Equal(0, Goggles.Instance!.GetCurrentLensIndex());
            Assert.True(HudManager.Instance!.GogglesButton!.ActiveSelf);
        });
        mark = Journal.Mark();
        Tw.Step("worn, the eyepiece plays the lens's sound once; worn again, not", () =>
        {
            Eye();
            Tw.Step();
            // Only the first two lines are compared, after a single step: the sound must start
            // with the wearing, and later lines do not matter.
            Assert.Equal(["eyepiece on", "lens sound"], Journal.Since(mark).Take(2));
            Assert.False(Table.PlayNewGogglesNoise);
            // Stopped and stepped so that the journal sees silence first; a repeat would otherwise
            // look like the same sound going on and add no line.
            Get<AudioSource>(Lens).Stop();
            Tw.Step();
            var again = Journal.Mark();
            // The eyepiece is still on from the first wearing: this tap takes it off and the next
            // one wears it again.
            Eye();
            Tw.StepSeconds(0.5f);
            Eye();
            Tw.StepSeconds(0.5f);
            Assert.DoesNotContain("lens sound", Journal.Since(again));
            run.Kit.AssertQuiet();
        });
    }

    [Fact]
    public void Before_the_lens_the_dials_spring_back_and_after_it_they_open_the_inner_box_whose_switches_start_the_gyros_and_the_third_leaves_the_lab()
    {
        run.Enter();
        TheHeartBoxOpens();
        run.Reach("HeartBoxFace");
        Tw.Step("before the lens is fitted, a dial turned springs back to its start", () =>
        {
            // This dial's answer is segment 1, so a single turn of 60 degrees reaches it; without
            // the lens it is back at 0 half a second later.
            TurnTheDial(Dials[1].Dial, Dials[1].Segment);
            Assert.Equal(0, Get<PuzzleItemRotateSegments>(Dials[1].Dial).GetClosestSegment());
            run.Kit.AssertQuiet();
        });
        TheCabinetBeamArrives();
        TakeAndFitTheLens();
        run.Reach("HeartBoxFace");
        var mark = Journal.Mark();
        Tw.Step("the dials turned to the lens's symbols open the inner box and wake its switches", () =>
        {
            Tw.StepSeconds(0.5f);
            // The dials stand at segment 0, the tried one having sprung back, so the number of
            // turns equals the segment: 3, 1 and 4.
            foreach (var (dial, segment) in Dials) TurnTheDial(dial, segment);
            Tw.Until("the switches wake", () => Get<PuzzleItemBase>("LAB_Table_HeartBox_Switch_1").IsActive() && !run.Controller.IsInputBlocked(), 5f);
            // One node wakes the switches, which the journal lists in the scene's order; the letter is awake since the third hatch opened.
            Journal.Expect(mark + Journal.Since(mark).ToList().IndexOf($"{Lock} solved"), $"{Lock} solved", "LAB_Heartbox_Lock_Disc_Dot3 solved",
                "block 1", "block 0", "block 1", "LAB_Table_HeartBox plays LAB_Heartbox_Inner_Open", "LAB_Table_HeartBox still", "block 0",
                "LAB_Table_HeartBox_Switch_1 Active", "LAB_Table_HeartBox_Switch_2 Active", "LAB_Table_HeartBox_Switch_3 Active",
                "LAB_Table_Heartbox_Switch_HintHelper Active", "hint LAB_Table_Heartbox_Switch_HintHelper", "checkpoint LAB_HeartboxDiscs",
                "save requested slot 0");
            run.Kit.AssertQuiet();
        });

        run.Reload();
        // Added after the reload, because the table is read from the run's current root and a
        // handler on the earlier table would not be heard.
        Table.MovedToHub += (_, _) => movedToHub++;
        run.Reach("HeartBoxFace");
        Tw.StepSeconds(0.5f);
        mark = Journal.Mark();
        Tw.Step("after a reload at the open box, the third switch charges the first crystal and starts a gyro, the heart beats", () =>
        {
            // The switches are used in the order 3, 1, 2 while the crystals charge 01, 02, 03: the
            // crystal goes by how many switches are on, not by which. The heart's step is one less
            // than the number of gyros.
            run.Click("LAB_Table_HeartBox_Switch_3");
            Journal.Expect(mark, "LAB_Table_HeartBox_Switch_3 solved", "block 1", "LAB_Table_HeartBox_Switch_3_Light plays LAB_HeartSwitchLight",
                "block 2", "LAB_Table_Crystal_01 plays LAB_HeartCrystal_Charge", "gyros 1", "heart beats at step 0");
            Tw.Until("quiet", () => !run.Controller.IsInputBlocked(), 3f);
            run.Kit.AssertQuiet();
        });
        mark = Journal.Mark();
        Tw.Step("the first switch charges the second crystal and starts the next gyro", () =>
        {
            run.Click("LAB_Table_HeartBox_Switch_1");
            Journal.Expect(mark, "LAB_Table_HeartBox_Switch_1 solved", "block 1", "LAB_Table_HeartBox_Switch_1_Light plays LAB_HeartSwitchLight",
                "block 2", "LAB_Table_Crystal_02 plays LAB_HeartCrystal_Charge", "gyros 2", "heart beats at step 1");
            Tw.Until("quiet", () => !run.Controller.IsInputBlocked(), 3f);
            run.Kit.AssertQuiet();
        });
        mark = Journal.Mark();
        Tw.Step("the second switch starts the last gyro: all spin inside that start, before the heart quickens, and the way out begins", () =>
        {
            run.Click("LAB_Table_HeartBox_Switch_2");
            // The last start raises the block count to 3 and moves the hint to the dial lock
            // before the heart reaches step 2. No wait for free input follows, as the way out
            // begins by itself.
            Journal.Expect(mark, "LAB_Table_HeartBox_Switch_2 solved", "block 1", "LAB_Table_HeartBox_Switch_2_Light plays LAB_HeartSwitchLight",
                "block 2", "LAB_Table_Crystal_03 plays LAB_HeartCrystal_Charge", "gyros 3", "block 3", "LAB_Table_Heartbox_Switch_HintHelper Hidden",
                "hint LAB_Table_Heartbox_Lock_Disc_Combo", "heart sound", "heart beats at step 2");
        });
        mark = Journal.Mark();
        Tw.Step("four seconds on, behind a short fade, the lasers go out, the hatches snap shut and the cutscene swaps the lab and the hub; at its end the hub begins", () =>
        {
            // The counter is raised by the table's own event, so the wait ends when the hub
            // begins; 12 seconds leave room for the four before the fade and for the cutscene.
            Tw.Until("the hub begins", () => movedToHub > 0, 12f);
            var since = Journal.Since(mark);
            string[] lasers = ["LAB_Lasers_HeartBox_Laser1Beam", "LAB_Lasers_HeartBox_Laser1Glow", "LAB_Table_HeartBox_Laser1Disc_Glow",
                "LAB_Lasers_LaserMirror_beam2_end", "LAB_Kinet_LaserMirror_Bowl_Glow", "LAB_Lasers_LaserMirror_beam2", "LAB_Lasers_LaserMirror_beam",
                "LAB_Wall_LaserMirror_Bowl_Glow", "LAB_Lasers_LaserMirror_beam2_reflect", "LAB_Lasers_LaserMirror_beam3",
                "LAB_Lasers_HeartBox_Laser2Glow", "LAB_Table_HeartBox_Laser2Disc_Glow", "LAB_Table_HeartBox_Laser3Disc_Glow",
                "Bench_ReflectBeamMesh", "Cab_ReflectBeamMesh", "Kinet_ReflectBeamMesh"];
            Assert.All(lasers, l => Assert.False(Get<VisibilitySaver>(l).Visible, l));
            // Checks the order of chosen lines, not a complete list. MainObject is culled, drawn
            // and culled again: the cutscene shows the lab once more before the hub view stays.
            Seance.CabinetPlay.InOrder(since, "LAB_Table_HeartBox_Laser3Disc_Glow hidden", "LAB_Table_HeartBox_Laser1 plays LAB_LaserHatch1",
                "LAB_Table_HeartBox_Laser2 plays LAB_LaserHatch2", "focus EndCutsceneFace", "eyepiece button hidden", "MainObject culled",
                "LAB_Table_Lightning_Bolt shown", "Hologram_0 culled", "MainObject drawn", "Hologram_0 drawn", "MainObject culled",
                "focus HUBCinemtaticFace", "heart still", "gyros 0", "Hologram_1 culled", "Lab_Bench culled", "moved to hub 1");
            Assert.False(Get<GeometryImposter>("LAB_Cab_Imposter").Enabled || Get<GeometryLod>("LAB_Bench_lod").Enabled);
            // The wait above ends at any count over 0, so this shows that the event came just
            // once.
            Assert.Equal(1, movedToHub);
        });
        string[] checkpoints = ["LAB_AimCabinetBeam", "LAB_CollectLens", "LAB_HeartboxDiscs"];
        Assert.Equal(checkpoints, run.Kit.SlotCheckpoints(checkpoints));
    }

    /// <summary>
    /// In the rows, hub is true for the hub, false for the lab and null for a name that must change
    /// nothing; the last row shows that letter case counts.
    /// </summary>
    [Theory]
    [InlineData("SwitchToHub", true, false)]
    [InlineData("SwitchToHubWithNoise", true, true)]
    [InlineData("SwitchToLab", false, false)]
    [InlineData("SwitchToLabWithNoise", false, true)]
    [InlineData("switchtohub", null, false)]
    public void A_named_event_of_the_door_cutscene_shows_the_hub_or_the_lab_with_noise_where_it_says_and_a_clip(string name, bool? hub, bool noise)
    {
        run.Enter();
        var camera = Get<Camera>("Main Camera");
        // Works for names in Layers only: an unknown one gives index 0 and so the bit 1.
        int Bit(string layer) => 1 << Array.Find(Layers, l => l.Name == layer).Index;
        // Counts the playing sources by the end of the clip's name, so a prefix before it makes no
        // difference.
        int Clips() => Tw.World.FindObjectsOfType<AudioSource>().Count(s => s.IsPlaying && s.Clip?.Name is { } clip && (clip.EndsWith("DoorCreak") || clip.EndsWith("Thunder")));
        // The state the event swaps away from: the other world drawn.
        if (hub == false) camera.CullingMask = (camera.CullingMask | Bit("Hologram_0")) & ~Bit("MainObject");
        // Taken after the view is prepared, so the row that changes nothing can be held against
        // the exact mask.
        var before = camera.CullingMask;
        var sounds = Clips();
        Tw.Step("the event " + name, () =>
        {
            run.Find<Game.Services.Cutscenes.CutsceneTriggerGraphEvent>("Cutscene_DoorAndLightning").TriggerEvent(name);
            if (hub is null)
            {
                Assert.Equal(before, camera.CullingMask);
                Assert.Equal(sounds, Clips());
            }
            else
            {
                Assert.Equal(hub.Value, (camera.CullingMask & Bit("Hologram_0")) != 0);
                Assert.Equal(!hub.Value, (camera.CullingMask & Bit("MainObject")) != 0);
                // One clip more than before, so a sound that was already playing does not count
                // and a second new one fails.
                Assert.Equal(sounds + 1, Clips());
            }
            Assert.Equal(noise, Goggles.Instance!.DoNullNoise);
        });
    }
}
