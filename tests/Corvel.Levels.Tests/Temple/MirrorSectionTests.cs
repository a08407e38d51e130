/*
 * Checks the rotating wall's mirror, from the shard that repairs it to the spinner matches that
 * exchange the old box and the new one. Begun prepares a run with the shard in hand, and its
 * optional callback can alter the scene before the level starts. Swap plays one match and counts
 * the section's end, while AssertBox compares cameras, views and the section's own flag for
 * whichever box should be showing. The tests combine these with reloads, with the pillar taken
 * before or after the swap, and with scene objects missing.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Temple;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Temple;

/// <summary>The rotating wall's mirror: fixed with the shard, and its spinners' matches swapping the old box for the new and back.</summary>
public sealed class MirrorSectionTests : TempleTest
{
    private const string Shard = "TMP_RotWall_Mirror_shard_Hidden";
    private const string Broken = "TMP_RotWall_Mirror_BRK";
    private const string Fixed = "TMP_RotWall_Mirror_FXD";
    private const string Spin1 = "TMP_RotWall_Mirror_Spin1";
    private const string Spin2 = "TMP_RotWall_Mirror_Spin2";
    private const string Pillar = "TMP_NewBox_Pillar_Hidden";
    private const string PillarReceiver = "TMP_NewBox_Pillar_Placed";

    /// <summary>
    /// Out of the sarcophagus with the shard in hand, the broken mirror woken and the section begun, as the hammer
    /// section's end leaves them (that section's test plays it).
    /// </summary>
    private TempleRun Begun(Action<SceneBuilder>? extend = null)
    {
        // The extend callback goes to Start, because the scene can only be changed before the
        // level has looked its objects up. The closing wait clears a pending save before the test
        // takes its first mark.
        var run = Start(extend);
        Tw.Step("escape", run.Escape);
        run.Give(Shard);
        run.Item(Broken).SetState(PuzzleItemBase.PuzzleStates.Active);
        run.Root.Mirror.Begin();
        run.WaitForSave();
        return run;
    }

    private static Camera MainCamera(TempleRun run) => run.Get<Camera>("Main Camera");

    private static Camera MirrorCamera(TempleRun run) => run.Get<Camera>("FixedMirrorEnvironmentMapCamera");

    /// <summary>
    /// A culling mask holds one bit per layer. With a mask of 12 (binary 1100), layer 3 tests 12
    /// &amp; 8 and is drawn, while layer 1 tests 12 &amp; 2 and is not.
    /// </summary>
    private static bool Draws(Camera camera, int layer) => (camera.CullingMask & (1 << layer)) != 0;

    /// <summary>Which box the main camera draws, which the mirror's camera draws, and which box view is open.</summary>
    private static void AssertBox(TempleRun run, bool oldBox)
    {
        // The two cameras must be exact opposites: with oldBox true the main camera draws
        // Hologram0 without Hologram1, and the mirror's camera draws Hologram1 without Hologram0.
        // The mirror thus shows the box that is not in the room.
        Assert.Equal((oldBox, !oldBox), (Draws(MainCamera(run), LayerTable.Hologram0), Draws(MainCamera(run), LayerTable.Hologram1)));
        Assert.Equal((!oldBox, oldBox), (Draws(MirrorCamera(run), LayerTable.Hologram0), Draws(MirrorCamera(run), LayerTable.Hologram1)));
        Assert.True(Draws(MainCamera(run), LayerTable.MainObject), "the other layers stay drawn");
        // These are Locked flags, so the sense is turned round: oldBox true expects false for the
        // old box's view, which is open, and true for the new one's.
        Assert.Equal((!oldBox, oldBox), (run.Face("OldBoxFace").Locked, run.Face("NewBoxFace").Locked));
        Assert.Equal(oldBox, run.Root.Mirror.Old_box_visible);
    }

    /// <summary>The spinners' match: the box cutscene's event swaps the boxes, which ends the section once.</summary>
    private static void Swap(TempleRun run, float first, float second)
    {
        // Each call has its own counter and adds its handler to the section the run holds at that
        // moment, so it works after a reload, and handlers left from earlier calls do not disturb
        // the count. The dials' helper has to return after the cutscene's event, since the count
        // is read at once.
        var swaps = 0;
        run.Root.Mirror.End += (_, _) => swaps++;
        run.TurnTheMirrorsDials(first, second);
        Assert.Equal(1, swaps);
    }

    [Fact]
    public void The_shard_fixes_the_mirror_and_each_match_of_its_spinners_swaps_the_boxes_through_the_cutscenes_event_back_and_forth_across_reloads()
    {
        var run = Begun();
        Tw.Step("the section's begin opened the mirror's view", () => Assert.False(run.Face("MirrorFace").Locked));
        run.Focus("MirrorFace");
        var mark = run.Journal.Mark();
        Tw.Step("the bar dropped on the broken mirror changes nothing", () =>
        {
            run.Give("TMP_Crossbow_Bar_Extra_Hidden");
            // Marked again after the bar is given, so the steps below see neither that nor the
            // focus on the mirror. The bar's drop adds nothing, which lets the shard's step use
            // the same mark.
            mark = run.Journal.Mark();
            run.Drop("TMP_Crossbow_Bar_Extra_Hidden", Broken);
            Assert.Empty(run.Journal.Since(mark));
        });
        Tw.Step("the shard dropped: under a flash the mirrors trade places as the flash peaks, and the fix cutscene wakes the spinners", () =>
        {
            run.Drop(Shard, Broken);
            Assert.False(run.Holds(Shard));
            // The symbols' view opens at once with the drop, before the flash has peaked, while
            // the input is already blocked.
            Assert.False(run.Face("MirrorSymbolFace").Locked);
            Assert.Equal(1, run.Controller.InputBlockCount);
            Tw.Until("the fix cutscene has ended", () => run.Checkpoints(Temple_Mirror.FixCheckpoint).Any(), 10f);
            // The wait gives its block back in the frame that runs out, just before the steps after it.
            run.Expect(mark, e => !e.StartsWith("hint ", StringComparison.Ordinal),
                "MirrorSymbolFace unlocked", "block 1", "block 0", new[] { Fixed + " shown", Broken + " hidden" }, "block 1", "block 0",
                new[] { Spin1 + " Active", Spin2 + " Active", Fixed + " Active" }, "checkpoint " + Temple_Mirror.FixCheckpoint, "save requested slot 0");
            Assert.True(run.Root.Mirror.Is_mirror_fixed);
            Assert.False(run.Item(Broken).HintAvailable);
            Assert.Equal(Temple_Mirror.Ambience, run.Ambience);
            // The mirror's picture is a map drawn on demand, here once for the repair.
            Assert.Equal(1, MirrorCamera(run).RenderCount);
            AssertBox(run, oldBox: true);
            run.WaitForSave();
        });
        Tw.Step("a reload after the fix keeps the fixed mirror and the old box, and redraws the fixed mirror's map", () =>
        {
            run.Reload();
            Assert.True(run.Root.Mirror.Is_mirror_fixed);
            Assert.Equal((true, false), (run.Get<VisibilitySaver>(Fixed).Visible, run.Get<VisibilitySaver>(Broken).Visible));
            // The count is 1 again and not 2, so it started afresh with the loaded scene and this
            // render is the redraw on load. The broken mirror's camera stays at 0 because its
            // mirror is out of use.
            Assert.Equal((1, 0), (MirrorCamera(run).RenderCount, run.Get<Camera>(Broken + " Camera").RenderCount));
            AssertBox(run, oldBox: true);
            run.AssertQuiet();
        });
        Tw.Step("the first match swaps to the new box: the layers trade, the new box's view opens, its switch wakes and its door's section begins", () =>
        {
            Swap(run, 90f, 180f);
            AssertBox(run, oldBox: false);
            Assert.True(run.Root.Mirror.Has_switched_box_before);
            Assert.True(run.Root.Mirror.HasSeenNewBox);
            Assert.True(run.Item("TMP_NewBox_DoorSwitch").IsActive());
            Assert.False(run.Face("DoorSwitchFace").Locked);
            // A match must leave the mirror and its spinners unsolved, or the swap back could not
            // be played.
            Assert.All(new[] { Fixed, Spin1, Spin2 }, n => Assert.False(run.Item(n).IsSolved()));
        });
        Tw.Step("a reload keeps the new box, both cameras' layers and the views", () =>
        {
            run.Reload();
            AssertBox(run, oldBox: false);
            // The swapped solutions have to be loaded along with the box shown; otherwise the
            // dials would answer to the wrong match after a reload.
            Assert.True(run.Get<PuzzleItemSymbolSpinner>(Fixed).SolutionsSwapped);
            run.AssertQuiet();
        });
        Tw.Step("the same dials match nothing now; the other solution swaps back to the old box, and the door's section begins again", () =>
        {
            // The first swap left this view unlocked. Locking it by hand makes the later unlocking
            // proof that the door's section was begun a second time.
            run.Face("DoorSwitchFace").Lock();
            Swap(run, 180f, 180f);
            AssertBox(run, oldBox: true);
            Assert.False(run.Face("DoorSwitchFace").Locked);
            Assert.True(run.Root.Mirror.HasSeenNewBox);
        });
        run.AssertQuiet();
    }

    /// <summary>
    /// Two conditions, either order. With true, the pillar is taken, the hint stays off, and the
    /// swap turns it on. With false, the swap leaves it off, and taking the pillar turns it on.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_pillars_receiver_offers_its_hint_once_the_pillar_is_in_hand_and_the_new_box_has_been_seen_in_either_order(bool pillarFirst)
    {
        var run = Begun();
        Tw.Step("fix the mirror", run.FixTheMirror);
        void TakeThePillar()
        {
            run.Focus("GOGDoorFace");
            run.Collect(Pillar);
        }
        if (pillarFirst)
        {
            TakeThePillar();
            Assert.False(run.Item(PillarReceiver).HintAvailable);
        }
        Swap(run, 90f, 180f);
        // The expected value is pillarFirst itself: after the swap the hint is on only if the
        // pillar was already in hand.
        Assert.Equal(pillarFirst, run.Item(PillarReceiver).HintAvailable);
        if (!pillarFirst)
        {
            var mark = run.Journal.Mark();
            TakeThePillar();
            Assert.True(run.Item(PillarReceiver).HintAvailable);
            // In this order the hint changes when the pillar is picked up, and the game must ask
            // for a save then.
            Assert.Contains("save requested slot 0", run.Journal.Since(mark));
            run.WaitForSave();
        }
        // Going back to the old box keeps the hint, as having seen the new box once is enough.
        Swap(run, 180f, 180f);
        Assert.True(run.Item(PillarReceiver).HintAvailable);
        run.AssertQuiet();
    }

    [Fact]
    public void A_game_loaded_with_the_mirror_still_broken_redraws_the_broken_mirrors_map()
    {
        var run = Begun();
        run.Reload();
        // The mirror of the reload after the fix: here the broken mirror's camera renders once and
        // the fixed one's not at all.
        Assert.Equal((0, 1), (MirrorCamera(run).RenderCount, run.Get<Camera>(Broken + " Camera").RenderCount));
        run.AssertQuiet();
    }

    /// <summary>
    /// Each row: an object of the mirror's taken out of the scene (renamed before the level starts), the one warning
    /// each match then gives, how many times it is given, and whether the boxes still swap. Either way the level goes
    /// on with nothing held.
    /// </summary>
    [Theory]
    [InlineData("FixedMirrorEnvironmentMapCamera", "SetCameraCullingMask: no camera given, so nothing was done", 2, true)]
    [InlineData("Cutscene_SwitchBox", "TriggerCutsceneAction - Failed - null element.", 1, false)]
    public void A_mirror_object_missing_from_the_scene_is_reported_and_the_level_goes_on(string missing, string warning, int times, bool swaps)
    {
        // Renaming keeps the object in the scene but makes a lookup by its name fail.
        var run = Begun(b => TestWorld.ObjectAt(b, "/MirrorSection/" + missing).Name = missing + " (removed)");
        Tw.Step("fix the mirror", run.FixTheMirror);
        Tw.Step("match the spinners", () =>
        {
            // The spinners are turned directly because Swap demands one swap, which the row
            // without the cutscene never gives.
            run.Focus("MirrorSymbolFace");
            run.Arc(Spin1, 90f);
            run.Arc(Spin2, 180f);
            Tw.Until("nothing holds the input", () => run.Controller.InputBlockCount == 0, 10f);
        });
        // Only exact copies of the expected warning are counted, so other warnings do not affect
        // the number.
        Assert.Equal(Enumerable.Repeat(warning, times), Tw.Warnings.Where(w => w == warning));
        // Without the mirror's camera the main camera still changes over, so the old box is gone
        // and Hologram1 is drawn. Without the cutscene there is no event to swap the boxes, and
        // the old box stays.
        Assert.Equal(!swaps, run.Root.Mirror.Old_box_visible);
        Assert.Equal(swaps, Draws(MainCamera(run), LayerTable.Hologram1));
        run.AssertQuiet();
    }
}
