/*
 * Plays the fire run section from the effigy's waking to the lit run. Begun sets the state the
 * section starts from and calls Begin itself, so the dagger's story need not be played. The first
 * test takes each step in turn, with the wrong moves between them; the second places the effigy
 * before the lighter and destroys the clip player before the strike. Both reload midway or at the
 * end and compare the slot's checkpoints with Order. The strike helpers send timed drags, because
 * the lighter answers to how hard it is struck.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Temple;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Temple;

/// <summary>The effigy, the flint doors' gem and gem buttons, the fire lighter, and the lit fire run that readies the sandbag.</summary>
public sealed class FireRunSectionTests : TempleTest
{
    private const string Effigy = "TMP_Ground_Effigy_hidden";
    private const string EffigyPlace = "TMP_Ground_Effigy_hidden001";
    private const string Gem = "TMP_NewBox_FlintDoor_Gem_01_Hidden";
    private const string GemPlace = "Gem Reciever";
    private const string GemPlaced = "TMP_NewBox_FlintDoor_Gem_01_Placed";
    private const string Doors = "TMP_NewBox_FlintDoor_01";
    private const string Lighter = "TMP_Ground_FireLighter_hidden";
    private const string LighterPlace = "FirelighterReciever";
    private const string PlacedLighter = "TMP_Groundm";
    private const string Flint = "TMP_Ground_FireLighter_flint_Placed";

    /// <summary>
    /// The sequence when the lighter is placed before the effigy. The second test swaps entries 5
    /// and 6, so moving an entry here also changes the indexes used there.
    /// </summary>
    private static readonly string[] Order =
    [
        Temple_FireRun.PickUpEffigyCheckpoint, Temple_FireRun.PickUpGemCheckpoint, Temple_FireRun.PlaceGemCheckpoint, Temple_FireRun.GemButtonsCheckpoint,
        Temple_FireRun.PickUpLighterCheckpoint, Temple_FireRun.PlaceLighterCheckpoint, Temple_FireRun.PlaceEffigyCheckpoint, Temple_FireRun.LitCheckpoint,
    ];

    /// <summary>Out of the sarcophagus with the effigy ready and the section begun, as the dagger's end leaves them.</summary>
    private TempleRun Begun()
    {
        var run = Start();
        Tw.Step("escape", run.Escape);
        run.Item(Effigy).SetState(PuzzleItemBase.PuzzleStates.Active);
        // Started directly: waking the effigy alone would leave the views of the flint doors and
        // the fire run locked.
        run.Root.FireRun.Begin();
        return run;
    }

    /// <summary>The slot's checkpoints of this section, those of the sections before it left out.</summary>
    private static IEnumerable<string> Named(IEnumerable<string> checkpoints) => checkpoints.Where(c => !c.StartsWith('#'));

    /// <summary>
    /// Gemstone(3) gives "TMP_NewBox_FlintDoor_GemButton_03". The zero is part of the text, so the
    /// pattern fits one-digit numbers only.
    /// </summary>
    private static string Gemstone(int n) => $"TMP_NewBox_FlintDoor_GemButton_0{n}";

    /// <summary>The effigy and the gem taken, the gem placed and the right two gem buttons pressed: the doors open onto the fire lighter.</summary>
    private static void OpenTheFlintDoors(TempleRun run)
    {
        run.Focus("EffigyFace");
        run.Collect(Effigy);
        run.Focus("FlintDoorFace");
        run.Collect(Gem);
        run.Drop(Gem, GemPlace);
        run.Click(Gemstone(1));
        run.Click(Gemstone(3));
        // The lighter waking and the last release of input together mean that the doors are done.
        // Collecting the lighter any sooner would find it asleep or input held.
        run.Tw.Until("the doors have opened", () => run.Item(Lighter).IsActive() && run.Controller.InputBlockCount == 0, 5f);
        run.WaitForSave();
    }

    /// <summary>Struck forward along its groove in eight frames and drawn back: some seven frames of a hard strike, so that three light it.</summary>
    private static void Strike(TempleRun run)
    {
        StrikeForward(run);
        DrawBack(run);
    }

    /// <summary>
    /// Positions run from 0 to 1 along the groove, so 1.1 carries the drag past its end. The frame
    /// count sets the speed: more frames over the same distance make a softer strike, and three
    /// might then no longer light it.
    /// </summary>
    private static void StrikeForward(TempleRun run) => run.Drag(run.Along(PlacedLighter, 0f), run.Along(PlacedLighter, 1.1f), frames: 8, hold: 2);

    /// <summary>
    /// Ends at -0.1, just before the start of the groove, so that the next strike has the full
    /// length again.
    /// </summary>
    private static void DrawBack(TempleRun run) => run.Drag(run.Along(PlacedLighter, 1f), run.Along(PlacedLighter, -0.1f), frames: 8, hold: 2);

    [Fact]
    public void The_effigy_gem_and_gem_buttons_open_the_doors_and_the_lighter_struck_over_the_placed_effigy_lights_the_run_and_ends_the_section()
    {
        var run = Begun();
        var ended = 0;
        run.Root.FireRun.End += (_, _) => ended++;
        Tw.Step("the section's begin opened the flint doors' and the run's views", () =>
            Assert.Equal((false, false), (run.Face("FlintDoorFace").Locked, run.Face("FireRunFace").Locked)));
        Tw.Step("the effigy's place touched before the effigy is taken says what it wants", () =>
        {
            run.Focus("FireRunFace");
            run.Click(EffigyPlace);
            Assert.Equal(Temple_FireRun.LockedMessage, run.Message);
            run.DismissMessage();
        });
        var mark = run.Journal.Mark();
        Tw.Step("the effigy taken wakes the gem and the effigy's place", () =>
        {
            run.Focus("EffigyFace");
            // Retaken after the focus on the effigy's view, so that entry stays out of the
            // sequence compared below.
            mark = run.Journal.Mark();
            run.Collect(Effigy);
            // Hint and inventory entries are filtered out. What remains must show the two wakings
            // before the checkpoint, so that the save asked for after it holds the gem and the
            // effigy's place awake.
            run.Expect(mark, e => !e.StartsWith("hint", StringComparison.Ordinal) && !e.StartsWith("inventory", StringComparison.Ordinal),
                Effigy + " Hidden", Effigy + " solved", Effigy + " hidden", new[] { Gem + " Active", EffigyPlace + " Active" },
                "checkpoint " + Temple_FireRun.PickUpEffigyCheckpoint, "save requested slot 0");
            run.WaitForSave();
        });
        Tw.Step("the gem taken offers its place's hint; the effigy dropped there is refused", () =>
        {
            run.Focus("FlintDoorFace");
            run.Collect(Gem);
            Assert.True(run.Item(GemPlace).HintAvailable);
            mark = run.Journal.Mark();
            run.Drop(Effigy, GemPlace);
            Assert.True(run.Holds(Effigy));
            // A refused drop must leave no trace: the effigy is still held and nothing at all was
            // written since the mark.
            Assert.Empty(run.Journal.Since(mark));
            run.WaitForSave();
        });
        Tw.Step("the gem placed wakes the gem buttons and hands the hint on to them", () =>
        {
            run.Drop(Gem, GemPlace);
            Assert.True(run.Get<VisibilitySaver>(GemPlaced).Visible);
            // Button 2 belongs to the wrong pair, so finding it active shows that the gem wakes
            // more than the buttons which open the doors.
            Assert.Equal((PuzzleItemBase.PuzzleStates.Active, PuzzleItemBase.PuzzleStates.Active, PuzzleItemBase.PuzzleStates.Hidden),
                (run.Item(GemPlaced).PuzzleState, run.Item(Gemstone(2)).PuzzleState, run.Item(GemPlace).PuzzleState));
            // The hint moves on instead of adding up: the doors gain it as the gem's place loses
            // it.
            Assert.Equal((true, false), (run.Item(Doors).HintAvailable, run.Item(GemPlace).HintAvailable));
            run.WaitForSave();
        });
        Tw.Step("a wrong gem among two turns both off; the right two open both doors, input held until the left one is open", () =>
        {
            run.Click(Gemstone(1));
            run.Click(Gemstone(2));
            // Buttons 1 and 2 make a wrong pair and button 1 must be off again. That is why the
            // next try has to press button 1 anew before button 3.
            Assert.False(run.Get<GemButton>(Gemstone(1)).TurnedOn);
            Assert.False(run.Item(Doors).IsSolved());
            mark = run.Journal.Mark();
            run.Click(Gemstone(1));
            run.Click(Gemstone(3));
            Assert.True(run.Item(Doors).IsSolved());
            // Two holds on input are active at once. Both must be gone by the time the lighter
            // wakes, which is why the count is read right after the wait.
            Assert.Equal(2, run.Controller.InputBlockCount);
            Tw.Until("the doors have opened", () => run.Item(Lighter).IsActive(), 5f);
            Assert.Equal(0, run.Controller.InputBlockCount);
            Assert.False(run.Item(Doors).HintAvailable);
            Assert.True(run.Item("TMP_Othertext_placed_02").IsActive());
            Assert.Contains("checkpoint " + Temple_FireRun.GemButtonsCheckpoint, run.Journal.Since(mark));
            run.WaitForSave();
        });
        Tw.Step("the fire lighter taken and placed: it shows in its trough and hands the hint on to the effigy's place", () =>
        {
            run.Collect(Lighter);
            Assert.True(run.Item(LighterPlace).HintAvailable);
            run.Focus("FireRunFace");
            run.Drop(Lighter, LighterPlace);
            // The receiver goes away and the placed lighter takes over. From here on strikes are
            // aimed at the placed one.
            Assert.Equal((PuzzleItemBase.PuzzleStates.Hidden, PuzzleItemBase.PuzzleStates.Active),
                (run.Item(LighterPlace).PuzzleState, run.Item(PlacedLighter).PuzzleState));
            Assert.True(run.Get<VisibilitySaver>(PlacedLighter).Visible);
            Assert.True(run.Item(EffigyPlace).HintAvailable);
            run.WaitForSave();
        });
        Tw.Step("struck with no kindling, the lighter only says so", () =>
        {
            // Only the forward half of a strike: the message comes up at its end and has to be
            // dismissed before the lighter can be drawn back.
            StrikeForward(run);
            Assert.Equal(Temple_FireRun.LockedMessage, run.Message);
            run.DismissMessage();
            DrawBack(run);
            Assert.False(run.Item(PlacedLighter).IsSolved());
        });
        Tw.Step("the effigy placed in its trough offers the flint's hint", () =>
        {
            run.Drop(Effigy, EffigyPlace);
            Assert.True(run.Get<VisibilitySaver>(EffigyPlace).Visible);
            Assert.Equal(PuzzleItemBase.PuzzleStates.Hidden, run.Item(EffigyPlace).PuzzleState);
            // The hint goes to the flint as the only thing left to use, now that the lighter and
            // the effigy are both in place.
            Assert.True(run.Item(Flint).HintAvailable);
            run.WaitForSave();
        });
        Tw.Step("struck over the effigy the lighter catches: the run's cutscene ends in the room, the sandbag wakes and the section ends", () =>
        {
            mark = run.Journal.Mark();
            for (var i = 0; i < 3; i++) Strike(run);
            // Solved as soon as the third strike is done, before the cutscene has ended. The
            // section's End comes later, so it has a wait of its own.
            Assert.True(run.Item(PlacedLighter).IsSolved());
            Tw.Until("the run is lit", () => ended == 1, 10f);
            Assert.Equal("RoomFace", run.Controller.CurrentFace!.Name);
            // Narrowed to the sandbag's entries and the checkpoints, in order: the checkpoint
            // comes last, after the target is awake, its area unlocked and the target shown.
            run.Expect(mark, e => e.StartsWith("checkpoint", StringComparison.Ordinal) || e.StartsWith("SandbagTarget", StringComparison.Ordinal)
                    || e.StartsWith("TMP_CB2", StringComparison.Ordinal) || e.StartsWith("SandbagAreaFace", StringComparison.Ordinal),
                "SandbagTarget Active", "SandbagAreaFace unlocked", "TMP_CB2_Sandbag_target shown", "checkpoint " + Temple_FireRun.LitCheckpoint);
            Assert.False(run.Item(Flint).HintAvailable);
            Assert.Equal(Temple_FireRun.Ambience, run.Ambience);
            Assert.Equal(2, run.Get<RandomClipPlayer>("RandomAudio").CurrentClipLevel);
            Assert.True(run.Root.Fire_run_has_been_lit);
            Assert.False(run.Face("CompassLockFace").Locked);
            Assert.True(run.Get<VisibilitySaver>("TMP_FireTrough_Fire").Visible);
            Assert.Equal(Order, Named(run.Kit.SlotCheckpoints(Order)));
        });
        Tw.Step("a reload keeps the doors open, the run lit and the sandbag ready, and plays nothing again", () =>
        {
            mark = run.Journal.Mark();
            run.Reload();
            // DeltaAngle gives the signed turn from 0, so a door that reads 260 degrees counts as
            // -100. Comparing the raw angle would depend on which of the two forms the transform
            // returns.
            Assert.Equal(-100f, FloatMath.DeltaAngle(0f, run.Object(Doors).Transform.LocalEulerAngles.y), 1);
            Assert.True(run.Root.Fire_run_has_been_lit);
            Assert.True(run.Item("SandbagTarget").IsActive());
            Assert.True(run.Get<VisibilitySaver>("TMP_FireTrough_Fire").Visible);
            // A reload has to restore the lit state silently. A cutscene or a checkpoint here
            // would mean the ending ran a second time.
            Assert.DoesNotContain(run.Journal.Since(mark), e => e.StartsWith("checkpoint", StringComparison.Ordinal) || e.StartsWith("cutscene", StringComparison.Ordinal));
            Assert.Equal(Order, Named(run.Kit.SlotCheckpoints(Order)));
        });
        run.AssertQuiet();
    }

    [Fact]
    public void The_effigy_placed_before_the_lighter_offers_the_flints_hint_and_the_lighter_then_lights_the_run_even_with_no_clip_player()
    {
        var run = Begun();
        Tw.Step("open the flint doors", () => OpenTheFlintDoors(run));
        Tw.Step("the effigy placed first, then the lighter: each offers the hint the other would", () =>
        {
            run.Collect(Lighter);
            run.Focus("FireRunFace");
            run.Drop(Effigy, EffigyPlace);
            // Offered although the lighter is not in place yet: placing the effigy offers the
            // flint's hint in either order.
            Assert.True(run.Item(Flint).HintAvailable);
            run.Drop(Lighter, LighterPlace);
            // Likewise, the lighter offers the hint of the effigy's place even though the effigy
            // already lies there and that place is hidden.
            Assert.True(run.Item(EffigyPlace).HintAvailable);
            run.WaitForSave();
        });
        Tw.Step("a reload before the strike keeps both placed", () =>
        {
            run.Reload();
            Assert.Equal((PuzzleItemBase.PuzzleStates.Hidden, PuzzleItemBase.PuzzleStates.Active),
                (run.Item(EffigyPlace).PuzzleState, run.Item(PlacedLighter).PuzzleState));
            Assert.True(run.Get<VisibilitySaver>(EffigyPlace).Visible);
        });
        Tw.Step("struck, the lighter lights the run; with no clip player on the ambient sound the mood still moves on", () =>
        {
            // Removed just before the strike, so the section's ending meets an ambient sound
            // without its clip player and still has to change the ambience.
            Tw.World.DestroyImmediate(run.Get<RandomClipPlayer>("RandomAudio"));
            // The view is focused again after the reload, since the strikes are drags on the
            // lighter as seen from there.
            run.Focus("FireRunFace");
            for (var i = 0; i < 3; i++) Strike(run);
            Tw.Until("the run is lit", () => run.Root.Fire_run_has_been_lit && run.Controller.InputBlockCount == 0, 10f);
            // Entries 0 to 4 as usual, then 6 (effigy placed) before 5 (lighter placed), then 7
            // (lit): the slot keeps the order of play and not a fixed one.
            Assert.Equal([.. Order[..5], Order[6], Order[5], Order[7]], Named(run.Kit.SlotCheckpoints(Order)));
            Assert.Equal(Temple_FireRun.Ambience, run.Ambience);
        });
        run.AssertQuiet();
    }
}
