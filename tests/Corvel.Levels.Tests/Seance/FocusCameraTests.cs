/*
 * Exercises the focus-camera graph alone, in a small scene of its own. One test assembles the
 * camera, lens, handle and slider in turn, until the graph raises End; another presses the flash
 * before and after the bulb is placed. The last breaks the scene before play and checks that the
 * photo sequence reports the fault and still finishes. All start through Start, which keeps the
 * run and counts End, and they judge by journal order, render counts, faces and the main camera's
 * culling mask.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Seance;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Seance;

/// <summary>
/// The focus-camera graph in its own scene, played with clicks and drags from the strip: lens, handle and focus
/// slider, then the chair and the shutter and its end; and the flash, armed only by the bulb.
/// </summary>
public sealed class FocusCameraTests() : WorldTest(SeanceRun.Options)
{
    private const string Scene = "Test/Seance_FocusCamera";
    private const string C = "Seance_Camera";

    private SeanceRun run = null!;
    /// <summary>
    /// Raised by the handler that Start attaches; a count instead of a flag, so that a second End
    /// would be noticed.
    /// </summary>
    private int ends;

    private Seance_FocusCamera Graph => run.Find<Seance_FocusCamera_Component>("FocusCamera").ExposedVariables!;

    /// <summary>
    /// Starts the scene, attaches the End counter and lets half a second pass before any input. The
    /// optional extend action changes the scene as it is built, which is how the fault cases remove
    /// what the graph needs.
    /// </summary>
    private SeanceRun Start(Action<SceneBuilder>? extend = null)
    {
        run = SeanceRun.Start(Tw, scene: Scene, extend: extend);
        Graph.End += (_, _) => ends++;
        Tw.StepSeconds(0.5f);
        return run;
    }

    [Fact]
    public void Lens_handle_and_slider_focus_the_camera_then_the_chair_falls_the_shutter_opens_and_the_sequence_ends()
    {
        Start();
        var journal = run.Journal;
        Tw.Step("the lens picked up", () => run.PickUp($"{C}_LensPickup"));
        // Marked after the pickup, so that only what the dropped lens causes is compared.
        var mark = journal.Mark();
        Tw.Step("the lens dropped on the camera", () => run.DropFromStrip($"{C}_LensPickup", run.Object($"{C}_LensPlaced")));
        Tw.Until("the handle pickup wakes", () => run.Find<InventoryItemPickup>($"{C}_Handle_Pickup").IsActive(), 5f);
        Tw.Step("the lens and its view show, the camera flies to the extender, then the lever panel opens", () =>
        {
            var seen = journal.Since(mark);
            // Drops what comes before the first camera move and all input-block entries, so the
            // sequence is compared without fixing when input is held or released.
            Assert.Equal(["focus CameraExtenderFace", $"{C}_Focus_Panel plays Seance_CameraFocusLeverReveal", $"{C}_Focus_Panel still", $"{C}_Handle_Pickup Active"],
                seen.SkipWhile(e => !e.StartsWith("focus", StringComparison.Ordinal)).Where(e => !e.StartsWith("block", StringComparison.Ordinal)));
            Assert.True(run.Find<VisibilitySaver>($"{C}_LensPlaced").Visible);
            Assert.True(run.Find<VisibilitySaver>($"{C}_Lens_View").Visible);
        });
        Tw.Step("the handle picked up and dropped on the bezel shows it and wakes it", () =>
        {
            run.PickUp($"{C}_Handle_Pickup");
            run.DropFromStrip($"{C}_Handle_Pickup", run.Object($"{C}_FrontBezel"));
            Assert.True(run.Find<PuzzleItemCameraHandle>($"{C}_Handle_Placed").IsActive());
            Assert.True(run.Find<VisibilitySaver>($"{C}_Handle_Placed").Visible);
        });
        var handle = run.Find<PuzzleItemCameraHandle>($"{C}_Handle_Placed");
        // Two full turns would be 720 degrees; stopping at 680 leaves 40 for the handle to travel
        // by itself after it is let go.
        Tw.Step("the handle cranked nearly two turns and let go", () => run.Circle(handle.SceneObject, 680f));
        Tw.Until("it finishes its travel by itself and is solved", () => handle.IsSolved(), 5f);
        var slider = run.Find<PuzzleItemCameraFocusSlider>($"{C}_FocusSlider");
        Tw.Step("the focus slider wakes", () => Assert.True(slider.IsActive()));

        mark = journal.Mark();
        Tw.Step("the slider turned to its stop", () => run.Circle(slider.SceneObject, 100f));
        Tw.Until("the sequence ends", () => ends > 0, 5f);
        Tw.Step("the chair falls first, then the shutter opens and goes, and the end is raised once", () =>
        {
            // Keeps only animations starting and objects being hidden. That is enough to fix the
            // order: the chair, the shutter opening, and the shutter hidden last.
            var plays = journal.Since(mark).Where(e => e.Contains(" plays ") || e.EndsWith(" hidden", StringComparison.Ordinal)).ToList();
            Assert.Equal(["Seance_Chair plays Seance_ChairFallsOver", "Seance_Desk_Shutter plays Seance_DeskShutterOpen", "Seance_Desk_Shutter hidden"], plays);
            Assert.Equal(1, ends);
            Assert.Equal(50f, run.Find<Camera>("CameraView").FieldOfView, 3);
        });
        Tw.StepSeconds(0.5f);
        Tw.Step("quiet: the camera is focused", () => run.AssertQuiet());
    }

    [Fact]
    public void The_flash_does_nothing_before_the_bulb_and_after_it_renders_the_photo_once_and_reveals_the_picture_with_input_held_throughout()
    {
        Start();
        var photo = run.Find<Camera>("TakePhotoCamera");
        var view = run.Find<Camera>("CameraView");
        var flash = run.Object($"{C}_FlashButton");
        Tw.Step("to the extender, where the bulb and the flash are", () => run.GoTo("CameraExtenderFace"));
        Tw.Step("the flash pressed before the bulb shows nothing", () =>
        {
            run.Tap(flash);
            // Two seconds are allowed before looking, since a photo that merely came late would
            // otherwise pass as none.
            Tw.StepSeconds(2f);
            Assert.Equal(0, photo.RenderCount);
            Assert.True(run.Find<Face>("CameraPictureFace").Locked);
            run.AssertQuiet();
        });
        Tw.Step("the bulb picked up and placed arms the flash", () =>
        {
            run.PickUp($"{C}_BulbPickup");
            run.DropFromStrip($"{C}_BulbPickup", run.Object($"{C}_BulbPlaced"));
            Assert.True(Graph.IsBulbPlaced);
            Assert.True(run.Find<VisibilitySaver>($"{C}_BulbPlaced").Visible);
        });
        var mask = Tw.World.Cameras.Main!.CullingMask;
        var hologram = 1 << Tw.World.Layers.NameToLayer("Hologram_1");
        // The hologram layer must be off beforehand, or finding it on after the flash would prove
        // nothing.
        Assert.Equal(0, mask & hologram);
        var gaps = 0;
        Tw.Step("the flash pressed: input is held from the press until the plate is revealed", () =>
        {
            run.Tap(flash);
            var plate = run.Find<Engine.Animation>($"{C}_Plate");
            var started = false;
            // Leaves when the plate has played and stopped, or after 150 frames. The started flag
            // is needed because the plate is also not playing at first, and without it the loop
            // would end before a single frame was checked.
            for (var frame = 0; frame < 150 && !(started && !plate.IsAnyPlaying); frame++)
            {
                // Read before the step, so the first look comes straight after the press, and the
                // frame on which the plate is found stopped is not counted: input may be released
                // there.
                if (run.Controller.InputBlockCount == 0) gaps++;
                started |= plate.IsAnyPlaying;
                Tw.Step();
            }
            Assert.True(started);
        });
        // The stop of the animation and the graph's reaction to it need not fall on the same
        // frame, so the glass box gets up to a second to open.
        Tw.Until("the plate's end is heard", () => !run.Find<Face>("GlassBoxFace").Locked, 1f);
        Tw.Step("one photo render, the picture face open and current, the hologram layer on, the glass box open", () =>
        {
            Assert.Equal(0, gaps);
            Assert.Equal(1, photo.RenderCount);
            Assert.False(run.Find<Face>("CameraPictureFace").Locked);
            Assert.Equal("CameraPictureFace", run.Controller.CurrentFace?.Name);
            Assert.Equal(hologram, Tw.World.Cameras.Main!.CullingMask & hologram);
            Assert.False(run.Find<Face>("GlassBoxFace").Locked);
            // The extender lost the focus to the picture face once.
            Assert.Equal(1, view.RenderCount);
            run.AssertQuiet();
        });
    }

    /// <summary>
    /// Each row names a fault, the exact line expected for it, and whether that line is logged as
    /// an error or as a warning.
    /// </summary>
    [Theory]
    [InlineData("no main camera", "SetCameraCullingMask: no camera given, so nothing was done", false)]
    [InlineData("no hologram layer", "SetCameraCullingMask: Hologram_1 is no layer; the culling mask of Main Camera is unchanged", true)]
    public void A_photo_without_its_camera_or_its_layer_says_so_once_changes_no_mask_and_still_opens_the_glass_box(string fault, string line, bool asError)
    {
        Start(b =>
        {
            // The first fault takes away only the name, and the camera itself stays the main one,
            // as its mask is still read below. The second leaves the camera alone and clears the
            // layer's name.
            if (fault == "no main camera") TestWorld.ObjectAt(b, "/Main Camera").Name = "Rig Camera";
            else b.World.Layers.SetName(LayerTable.Hologram1, null);
        });
        var mask = Tw.World.Cameras.Main!.CullingMask;
        Tw.Step("armed through the host, without a bulb, and pressed on the extender", () =>
        {
            // Setting the flag on the component arms the flash directly, which skips picking up
            // and placing the bulb.
            run.Find<Seance_FocusCamera_Component>("FocusCamera").IsBulbPlaced = true;
            run.GoTo("CameraExtenderFace");
            run.Tap(run.Object($"{C}_FlashButton"));
        });
        // The glass box opens at the end of the sequence, so waiting for it shows that the fault
        // did not stop the steps that follow the mask change.
        Tw.Until("the glass box opens", () => !run.Find<Face>("GlassBoxFace").Locked, 6f);
        Tw.Step("one line says what was missing, and no layer is switched", () =>
        {
            Assert.Equal(mask, Tw.World.Cameras.Main!.CullingMask);
            // Only lines with this prefix are compared, in the log the row chose, so other
            // messages there do not disturb the test but a second such line would fail it.
            Assert.Equal([line], (asError ? Tw.Errors : Tw.Warnings).Where(l => l.StartsWith("SetCameraCullingMask", StringComparison.Ordinal)));
            // Input must be free again at the end, for a hold left behind by the failed step would
            // shut the player out.
            Assert.Equal(0, run.Controller.InputBlockCount);
        });
    }
}
