/*
 * Plays the plate camera's puzzle chain with the player's own moves and checks the scene, the
 * journal, the checkpoints and the sounds along the way. Two tests begin with Start, which loads
 * the level and passes the intro: one runs from the lens to the opened desk, the other from a
 * flash without a bulb to the revealed glass box, and both end with a reload that must keep the
 * progress. The third boots the game through Playthrough and takes its run from there, to check
 * the level's music. Inside a test each step relies on the moves before it.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Seance;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Seance;

/// <summary>
/// The plate camera in the seance level, played with clicks and drags: from the lens to the desk it opens, and,
/// with the bulb from the desk's drawers, from the flash to the glass box.
/// </summary>
public sealed class PlateCameraTests() : WorldTest(SeanceRun.Options)
{
    /// <summary>
    /// The key under which the camera section's flags are saved; it has to match the saved owner
    /// name exactly, or the lookup of the two flags after the reveal would not find them.
    /// </summary>
    private const string Owner = "logic_Seance_Camera_Seance_Camera_2";

    private SeanceRun run = null!;
    private SeanceStory story = null!;

    /// <summary>
    /// Looked up anew on each use and not kept in a field, so that after a reload it reads the
    /// component the scene holds then.
    /// </summary>
    private Corvel.Levels.Seance.Seance Root => run.Find<Seance_Component>("Seance").ExposedVariables!;

    /// <summary>The level with the one asset its documents cannot name: the shader the camera's view is blurred with.</summary>
    private void Start()
    {
        run = SeanceRun.Start(Tw, extend: b => TestWorld.ObjectAt(b, "/CameraView").GetComponent<BlurRenderTexture>()!.DofShader = new Shader("Hidden/Dof"));
        // The intro is passed before the story is made, so the moves of both tests start from the
        // point where the player has control.
        run.AfterIntro();
        story = new SeanceStory(run);
    }

    /// <summary>
    /// Keeps the journal entries that tell what the player sees, so that a whole sequence can be
    /// compared exactly. "focus CameraExtenderFace" passes, while entries that begin with "block",
    /// "hint" or "save" or contain " state " are dropped; "no hint" needs its own test because it
    /// does not begin with "hint".
    /// </summary>
    private static bool Story(string entry) => !entry.StartsWith("block", StringComparison.Ordinal) && !entry.StartsWith("hint", StringComparison.Ordinal) && entry != "no hint"
        && !entry.StartsWith("save", StringComparison.Ordinal) && !entry.Contains(" state ", StringComparison.Ordinal);

    /// <summary>
    /// Each part frees the next: the placed lens wakes the handle, the fitted handle turns the
    /// crank, the crank wakes the focus slider and the slider opens the desk. A step moved or left
    /// out takes away the object that the following one works on.
    /// </summary>
    [Fact]
    public void Lens_handle_crank_and_focus_open_the_desk_the_view_is_captured_on_the_way_and_a_reload_opens_nothing_again()
    {
        Start();
        var journal = run.Journal;
        var view = run.Find<Camera>("CameraView");
        Tw.Step("the lens picked up from the table's letter: its receiver offers its hint", () =>
        {
            story.Reach("TableLetterFace");
            run.PickUp("Seance_Camera_LensPickup");
            Assert.True(run.Find<PuzzleItemBase>("Seance_Camera_LensPlaced").HintAvailable);
        });
        // Rendering done so far is taken as the baseline, so the two captures counted next belong
        // to the move from the letter to the lens: one at the camera and one at its lens.
        var captures = view.RenderCount;
        Tw.Step("arriving at the camera and at its lens captures its view each time", () =>
        {
            story.Reach("CameraLensFace");
            Assert.Equal(captures + 2, view.RenderCount);
        });

        var mark = journal.Mark();
        Tw.Step("the lens dropped on the camera", () => run.DropFromStrip("Seance_Camera_LensPickup", run.Object("Seance_Camera_LensPlaced")));
        story.AwaitCheckpoint("SEA_PlaceLens");
        Tw.Step("the lens shows, its image too, the receiver goes, its sound plays, and after the cutscene the handle wakes", () =>
        {
            // The order matters as well as the content: the lens and its image are shown before
            // the receiver hides, and the checkpoint comes last, after the handle has become
            // active.
            Assert.Equal(["Seance_Camera_LensPlaced shown", "Lens_Image_Poly shown", "Seance_Camera_LensPlaced Hidden", "focus CameraExtenderFace",
                "Seance_Camera_Handle_Pickup Active", "checkpoint SEA_PlaceLens"], journal.Since(mark).Where(Story));
            Assert.Equal(1, run.Sounds("Seance_Camera_LensPlaced"));
            Assert.False(run.Holds("Seance_Camera_LensPickup"));
        });

        Tw.Step("the handle picked up and fitted: the bezel takes it and goes", () =>
        {
            run.PickUp("Seance_Camera_Handle_Pickup");
            // Read between the pick-up and the drop, since the bezel must already be active to
            // take the handle; once the handle is fitted it is hidden.
            Assert.True(run.Find<PuzzleItemBase>("Seance_Camera_FrontBezel").IsActive());
            run.DropFromStrip("Seance_Camera_Handle_Pickup", run.Object("Seance_Camera_FrontBezel"));
            Assert.True(run.Find<PuzzleItemBase>("Seance_Camera_Handle_Placed").IsActive());
            Assert.True(run.Find<PuzzleItemBase>("Seance_Camera_FrontBezel").IsHidden());
            Assert.Equal(1, run.Sounds("Seance_Camera_FrontBezel"));
        });
        Tw.Step("the camera cranked out: the slider wakes and the two lens images change places", () =>
        {
            run.Circle(run.Object("Seance_Camera_Handle_Placed"), 680f);
            // The slider and the two images are read only after the checkpoint has come, when the
            // turning has taken effect.
            story.AwaitCheckpoint("SEA_ExtendCamera");
            Assert.True(run.Find<PuzzleItemBase>("Seance_Camera_FocusSlider").IsActive());
            Assert.False(run.Find<VisibilitySaver>("Lens_Image_Poly").Visible);
            Assert.True(run.Find<VisibilitySaver>("Lens_Image_Poly_view").Visible);
        });

        // Starts a new stretch of the journal, so that the focus and checkpoint entries of the
        // lens and the handle stay out of the comparison below.
        mark = journal.Mark();
        Tw.Step("the focus set: the focus cutscene over the desk, its checkpoint, then the desk opens", () =>
        {
            run.Circle(run.Object("Seance_Camera_FocusSlider"), 100f);
            story.AwaitCheckpoint("SEA_DeskUnlocked");
            var checkpoints = journal.Since(mark).Where(e => e.StartsWith("checkpoint", StringComparison.Ordinal) || e.StartsWith("focus", StringComparison.Ordinal));
            Assert.Equal(["focus DeskFace", "checkpoint SEA_FocusCamera", "checkpoint SEA_DeskUnlocked"], checkpoints);
            Assert.Equal(1, run.Sounds("Seance_Camera_FocusSlider"));
            Assert.False(run.Find<Face>("SpinBoxFace").Locked);
            // The run holds checkpoints as hashes, so the names are hashed before comparing. The
            // full list is compared in order, which means that a checkpoint skipped, repeated or
            // reached too early fails here.
            Assert.Equal(new[] { "SEA_PickUpLens", "SEA_PlaceLens", "SEA_PickUpHandle", "SEA_PlaceHandle", "SEA_ExtendCamera", "SEA_FocusCamera",
                "SEA_DeskUnlocked" }.Select(SeanceRun.Hash), run.Checkpoints);
        });
        Tw.Step("back at the extender", () => story.Reach("CameraExtenderFace"));
        // Counted again after the return to the extender, because that move may itself have
        // rendered the view.
        captures = view.RenderCount;
        Tw.Step("leaving the extender for the camera captures the view as it leaves and as it arrives", () =>
        {
            run.ZoomOut();
            Assert.Equal(captures + 2, view.RenderCount);
            run.AssertQuiet();
        });

        // The count before the reload; an equal count one second after it shows that restoring the
        // solved slider did not run the desk's opening again.
        var reached = run.Checkpoints.Count;
        Tw.Step("a reload past the focus: the camera stays as it was left and the desk is not opened again", () =>
        {
            run.Reload();
            Tw.StepSeconds(1f);
            Assert.Equal(reached, run.Checkpoints.Count);
            Assert.True(run.Find<PuzzleItemBase>("Seance_Camera_FocusSlider").IsSolved());
            Assert.True(run.Find<PuzzleItemBase>("Seance_Camera_Handle_Placed").IsSolved());
            Assert.True(run.Find<VisibilitySaver>("Lens_Image_Poly_view").Visible);
            Assert.False(run.Find<Face>("TableLetterFace").Locked);
            Assert.False(run.Find<Face>("DrawersLockFace").Locked);
            run.AssertQuiet();
        });
    }

    [Fact]
    public void The_flash_fails_until_the_bulb_is_fitted_then_takes_the_picture_once_for_the_table_and_the_photograph_develops_to_the_glass_box()
    {
        Start();
        var pictures = 0;
        // Subscribed before the first press, so that the presses without a bulb are shown to raise
        // no event as well as the later one to raise a single event.
        Root.Camera.Picture_taken += (_, _) => pictures++;
        story.CameraToTheDesk();
        // Taken after the camera's chain has been played, since reaching the desk records
        // checkpoints of its own.
        var reached = run.Checkpoints.Count;
        Tw.Step("the flash pressed twice without a bulb: its cutscene each time and nothing else", () =>
        {
            story.PressTheFlash();
            story.PressTheFlash();
            // A failed press is heard from the camera's body, once for each of the two presses;
            // the sound of the flash button itself is counted later, when the bulb is in.
            Assert.Equal(2, run.Sounds("Seance_Camera_Body"));
            Assert.Equal("CameraFlashButtonFace", run.Controller.CurrentFace?.Name);
            Assert.True(run.Find<PuzzleItemBase>("Seance_Camera_FlashButton").IsActive());
            Assert.False(run.Find<PuzzleItemBase>("Seance_Camera_Plate").IsActive());
            Assert.Equal((reached, 0, 0), (run.Checkpoints.Count, pictures, run.Find<Camera>("TakePhotoCamera").RenderCount));
            run.AssertQuiet();
        });

        // The moves form a chain: the key must be taken before it is shaped, and shaped for the
        // drawers before their lock opens, and the solved drawers give access to the bulb.
        Tw.Step("the bulb from the desk's drawers", () =>
        {
            story.TakeTheDeskKey();
            story.ShapeTheKey(SeanceStory.KeyFit.Drawers);
            story.OpenTheDrawerLock();
            story.SolveTheDrawers();
            story.TakeTheBulb("SEA_SpinboxBallReleased");
        });
        Tw.Step("the bulb fitted: the flash's hint is offered", () =>
        {
            story.FitTheBulb();
            Assert.True(Root.Camera.IsBulbPlaced);
            Assert.True(run.Find<PuzzleItemBase>("Seance_Camera_BulbPlaced").IsHidden());
            Assert.True(run.Find<PuzzleItemBase>("Seance_Camera_FlashButton").HintAvailable);
        });
        Tw.Step("the flash pressed: one picture, the button gone, the plate free, and the table knows", () =>
        {
            story.PressTheFlash();
            story.AwaitCheckpoint("SEA_TakePicture");
            // The photo camera's rendering and the event are counted separately, and both must
            // stand at one: the picture is really rendered and the other sections are told of it
            // once.
            Assert.Equal((1, 1), (run.Find<Camera>("TakePhotoCamera").RenderCount, pictures));
            Assert.True(Root.Table.Picture_taken);
            Assert.True(run.Find<PuzzleItemBase>("Seance_Camera_FlashButton").IsHidden());
            Assert.True(run.Find<PuzzleItemBase>("Seance_Camera_Plate").IsActive());
            Assert.Equal("CameraPictureFace", run.Controller.CurrentFace?.Name);
            Assert.Equal(1, run.Sounds("Seance_Camera_FlashButton"));
        });
        Tw.Step("the plate pulled out: it rests and the photograph can be looked at", () =>
        {
            run.SlideBy(run.Object("Seance_Camera_Plate"), new Vector3(0f, -0.12f, 0f));
            story.AwaitCheckpoint("SEA_PullOutPicturePlate");
            Assert.Equal(PuzzleItemBase.PuzzleStates.Inactive, run.Find<PuzzleItemBase>("Seance_Camera_Plate").PuzzleState);
            Assert.True(run.Find<PuzzleItemBase>("Seance_Camera_Photo").IsActive());
        });

        var atlas = run.Find<TextureAtlas>("Seance_Camera_PhotoEffect");
        var effect = run.Find<MeshRenderer>("Seance_Camera_PhotoEffect");
        // Turns the layer's number into its bit in the culling mask: layer 9 would give 1 << 9,
        // which is 512. The camera draws that layer when the mask combined with this value gives
        // the value back.
        var mask = 1 << Tw.World.Layers.NameToLayer("Hologram_1");
        Tw.Step("the photograph looked at: at once the shake, the effect instead of the photo and the running flip-book, input held", () =>
        {
            // Checked before the tap, so that the change to the developed material further down is
            // known to come from looking at the photograph.
            Assert.Equal("PhotoAtlas", effect.SharedMaterial?.Name);
            run.Tap(run.Object("Seance_Camera_Photo"));
            Assert.True(Root.Camera.IsPictureDeveloped);
            Assert.True(run.Find<Face>("CameraFace").Locked);
            Assert.Contains("Seance_ViewCameraPhotoShake", run.Find<Engine.Animation>("Main Camera").Where(a => a.Enabled).Select(a => a.Name));
            Assert.False(run.Find<VisibilitySaver>("Seance_Camera_Photo").Visible);
            Assert.True(run.Find<VisibilitySaver>("Seance_Camera_PhotoEffect").Visible);
            Assert.Equal((true, false), (atlas.IsAnimating, atlas.ClampAnimation));
        });
        var held = 0;
        // Input is sampled before each step, so the first sample is the state straight after the
        // tap. The total is not judged here but after the reveal, where 60 means that input was
        // held in each of the sampled frames.
        for (var frame = 0; frame < 60; frame++)
        {
            if (run.Controller.InputBlockCount > 0) held++;
            Tw.Step();
        }
        Tw.Step("2.5 s later: the developed material and the flip-book that stops at its end", () =>
        {
            // The 60 frames stepped in the loop count towards the 2.5 s, and this adds the rest.
            // Changing the length of the loop therefore means changing this wait too.
            Tw.StepSeconds(0.55f);
            Assert.Equal("PhotoDeveloped", effect.SharedMaterial?.Name);
            Assert.True(atlas.ClampAnimation);
            // One more frame passes before the scale is read from the new material. A scale of
            // 0.25 by 0.5 shows a quarter of the texture's width and half of its height, one cell
            // of a sheet four across and two down.
            Tw.Step();
            Assert.Equal(new Vector2(0.25f, 0.5f), effect.SharedMaterial!.GetTextureScale("_MainTex"));
            Assert.True(run.Find<VisibilitySaver>("Seance_Camera_PhotoEffect").Visible);
        });
        Tw.Step("0.8 s after that, in one frame: the photo box, the layer, the table's faces and items, and the reveal", () =>
        {
            // No frame is stepped between the checks that follow, so the photo box, the layer, the
            // faces and the items must all have changed by the same moment.
            Tw.StepSeconds(0.8f);
            Assert.False(run.Find<VisibilitySaver>("Seance_Camera_PhotoEffect").Visible);
            Assert.True(run.Find<VisibilitySaver>("Seance_Camera_PhotoBox").Visible);
            Assert.Equal(mask, Tw.World.Cameras.Main!.CullingMask & mask);
            Assert.All(new[] { "CameraFace", "BellFace", "GlassBoxSafeSpinnerFace", "ChalkboardFace", "GlassBoxLockFace" }, f => Assert.False(run.Find<Face>(f).Locked));
            var blocker = run.Find<BlockPuzzleCollision>("GlassBoxCollisionBlocker");
            Assert.Equal((true, true), (blocker.ShouldBlockFaces, blocker.ShouldBlockPuzzleItems));
            Assert.True(run.Find<PuzzleItemBase>("Seance_Bell_Top").IsActive() && run.Find<PuzzleItemBase>("TarotCardPuzzleArea").IsActive());
            Assert.True(run.Find<PuzzleItemBase>("SliderPuzzleLock").HintAvailable);
        });
        story.AwaitCheckpoint("SEA_GlassBoxRevealed");
        Tw.Step("the reveal ended on the tarot cards; input was held from the look to the reveal", () =>
        {
            Assert.Equal(60, held);
            Assert.Equal("TarotCardsFace", run.Controller.CurrentFace?.Name);
            Assert.Equal(1, pictures);
            run.AssertQuiet();
        });

        reached = run.Checkpoints.Count;
        Tw.Step("a reload: the two flags under the section's owner, the photograph solved and developed, the layer and the faces kept", () =>
        {
            // Compared as a whole dictionary, so a missing flag, a false one or an additional one
            // under this owner fails. It is read before the reload, and so shows what was saved
            // during play.
            Assert.Equal(new Dictionary<string, bool> { ["IsBulbPlaced"] = true, ["IsPictureDeveloped"] = true }, run.SavedBools(Owner));
            run.Reload();
            Tw.StepSeconds(1f);
            Assert.Equal(reached, run.Checkpoints.Count);
            Assert.True(run.Find<PuzzleItemBase>("Seance_Camera_Photo").IsSolved());
            Assert.True(run.Find<VisibilitySaver>("Seance_Camera_PhotoBox").Visible);
            Assert.Equal(mask, Tw.World.Cameras.Main!.CullingMask & mask);
            Assert.False(run.Find<Face>("GlassBoxLockFace").Locked);
            Assert.True(run.Find<BlockPuzzleCollision>("GlassBoxCollisionBlocker").ShouldBlockFaces);
            Assert.Equal("PhotoDeveloped", run.Find<MeshRenderer>("Seance_Camera_PhotoEffect").SharedMaterial?.Name);
            Assert.True(Root.Table.Picture_taken);
            run.AssertQuiet();
        });
    }

    [Fact]
    public void From_boot_the_focus_switches_the_seance_to_its_second_ambience()
    {
        // This test works in the playthrough's own world, which is why its steps go through
        // kit.Tw. The level and the story slot are set up before Boot, and the slot is selected
        // before Continue enters the level.
        using var kit = new Playthrough(GameContent.Register);
        kit.UseLevels((SeanceRun.Level, "Seance"));
        Playthrough.SeedStorySlot(0, "Ada", 0);
        kit.Boot();
        kit.SelectSlot(0);
        kit.Continue(SeanceRun.Level);
        run = SeanceRun.Of(kit);
        run.AfterIntro();
        var music = MusicManager.Instance!;
        // The current index may lie outside the list while no ambience has been chosen;
        // ElementAtOrDefault then gives null, which also counts as not being the second ambience.
        // After the focus the list is indexed directly, as a valid index is expected by then.
        Assert.NotEqual("SeanceLevel2", music.Ambiences.ElementAtOrDefault(music.CurrentAmbient)?.Name);
        new SeanceStory(run).CameraToTheDesk();
        kit.Tw.Step("the level's music is its second ambience, and nothing was missing", () =>
        {
            Assert.Equal("SeanceLevel2", music.Ambiences[music.CurrentAmbient].Name);
            Assert.Equal(MusicManager.eMusicMode.Ambient, music.MusicMode);
            kit.AssertQuiet();
        });
    }
}
