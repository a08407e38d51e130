/*
 * Plays the temple in one unbroken run from the sarcophagus to the waking of the effigy, through
 * the helpers of the run that Start creates. Each step leaves the world as the next one needs it,
 * so the steps can't be reordered or run alone, and Tw can be used only once Start has returned.
 * Faces that an earlier section has already opened are locked again by hand, so that finding them
 * open proves the following section did it. The checkpoints in the save slot are compared twice,
 * after the hammer and at the end.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Temple;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Temple;

/// <summary>The temple played on from its start, section after section, as the player plays it.</summary>
public sealed class TempleStoryTests : TempleTest
{
    /// <summary>
    /// The order is part of the check, because the slot's checkpoints are compared with this list
    /// entry by entry. A new checkpoint belongs at the place where the story reaches it.
    /// </summary>
    private static readonly string[] Opening =
    [
        Temple_Sarcophagus.LatchCheckpoint, Temple_Sarcophagus.EscapeCheckpoint, Temple_PlaquePuzzle.SolvedCheckpoint,
        "TMP_PlaceCrossbowBar", "TMP_PlaceCrossbowTrigger", "TMP_PlaceCrossbowString", "TMP_CrossbowPutTogether", Temple_CrossbowFired.EyeCheckpoint,
        Temple_BoardGame.TokenCheckpoint, Temple_BoardGame.PlaceCheckpoint, Temple_BoardGame.KeyCheckpoint,
        Temple_Hammer.KeyCheckpoint, Temple_Hammer.UnlockedCheckpoint, Temple_Hammer.HammerCheckpoint, Temple_Hammer.PlaceHammerCheckpoint,
        Temple_Hammer.SmashedCheckpoint, Temple_Hammer.ShardCheckpoint,
    ];

    /// <summary>
    /// These are kept apart from the opening ones so that the test can show that none of them has
    /// been reached when the mirror's section begins.
    /// </summary>
    private static readonly string[] Later =
    [
        Temple_Mirror.FixCheckpoint, Temple_NewBoxDoor.SwitchCheckpoint, Temple_NewBoxDoor.FirstDoorCheckpoint, Temple_NewBoxDoor.SecondDoorCheckpoint,
        Temple_Dagger.PickUpPillarCheckpoint, Temple_Dagger.PlacePillarCheckpoint, Temple_Dagger.PickUpDaggerCheckpoint, Temple_Dagger.PlaceDaggerCheckpoint,
    ];

    [Fact]
    public void From_the_sarcophagus_to_the_effigy_each_section_begins_the_next_and_the_checkpoints_reach_the_slot_in_story_order()
    {
        var run = Start();
        Tw.Step("escape", run.Escape);
        Tw.Step("solve the plaque", run.SolveThePlaque);
        Tw.Step("build the crossbow and shoot the eye", run.ShootTheEye);
        Tw.Step("play the board game to the chest key", run.PlayTheBoardGame);
        Tw.Step("open the chest, smash the plinth with the hammer and take the shard: the mirror's section begins", () =>
        {
            // The eye shot opened the mirror's view already; locked again, it shows the mirror's begin opening it.
            run.Face("MirrorFace").Lock();
            run.PlayTheHammer();
            Assert.False(run.Face("MirrorFace").Locked);
            // Asks about both lists but expects only the first, so a later checkpoint recorded too
            // early fails here.
            Assert.Equal(Opening, run.Kit.SlotCheckpoints([.. Opening, .. Later]));
            run.AssertQuiet();
        });
        Tw.Step("fix the mirror and swap to the new box, which begins its door's section", () =>
        {
            run.FixTheMirror();
            // This pair of dial angles brings the new box; the pair 180 and 180 further down
            // brings the old one back.
            run.TurnTheMirrorsDials(90f, 180f);
            Assert.False(run.Root.Mirror.Old_box_visible);
            Assert.False(run.Face("DoorSwitchFace").Locked);
        });
        Tw.Step("look at the new box, press its switch and line up both frames: the door's end begins the dagger's section", () =>
        {
            // Locked by hand so that finding it unlocked at the end of this step can only come
            // from the door's section.
            run.Face("OldBoxTopFace").Lock();
            run.Focus("NewBoxFace");
            run.Focus("DoorSwitchFace");
            run.Click("TMP_NewBox_DoorSwitch");
            // Waits for both conditions, since an item can be active while the controller still
            // blocks input, and a gesture made then would be lost.
            Tw.Until("the first frame wakes", () => run.Item("TMP_NewBox_GOGDoorFrame_01").IsActive() && run.Controller.InputBlockCount == 0, 10f);
            run.LineUp("TMP_NewBox_GOGDoorFrame_01");
            run.LineUp("TMP_NewBox_GOGDoorFrame_02");
            Assert.True(run.Get<VisibilitySaver>("TMP_newbox_portal").Visible);
            Assert.False(run.Face("OldBoxTopFace").Locked);
        });
        Tw.Step("take the pillar through the portal, place it, take the dagger and swap back to the old box", () =>
        {
            run.Focus("GOGDoorFace");
            run.Collect("TMP_NewBox_Pillar_Hidden");
            run.Focus("NewBoxFace");
            run.Drop("TMP_NewBox_Pillar_Hidden", "TMP_NewBox_Pillar_Placed");
            // The dagger wakes only after the pillar has been placed, so collecting it without
            // this wait could come too early.
            Tw.Until("the dagger wakes", () => run.Item("TMP_Dagger_Hidden").IsActive() && run.Controller.InputBlockCount == 0, 10f);
            run.Collect("TMP_Dagger_Hidden");
            run.TurnTheMirrorsDials(180f, 180f);
            Assert.True(run.Root.Mirror.Old_box_visible);
        });
        Tw.Step("the dagger placed on the old box's top leads to the effigy", () =>
        {
            run.Focus("OldBoxTopFace");
            run.Drop("TMP_Dagger_Hidden", "TMP_Dagger_Placed");
            Tw.Until("the effigy wakes", () => run.Item("TMP_Ground_Effigy_hidden").IsActive() && run.Controller.InputBlockCount == 0, 10f);
            // The test does not focus this face itself, so the camera must have been brought here
            // by the dagger's section.
            Assert.Equal("EffigyFace", run.Controller.CurrentFace!.Name);
            // By now all 25 checkpoints, 17 of the opening and 8 later ones, must be in the slot
            // in story order.
            Assert.Equal([.. Opening, .. Later], run.Kit.SlotCheckpoints([.. Opening, .. Later]));
        });
        run.AssertQuiet();
    }
}
