/*
 * Drives the scene with taps and pinches to show that each solve of the cube unlocks the detail
 * face and moves the camera there. Load has to run first in the test, since it fills the fields
 * that the helpers use. The test then goes there, zooms back, taps the solved cube in vain, makes
 * it unsolved and goes there again, counting the arrivals through the face's own event. It runs
 * once as loaded and once with the graph switched off and on beforehand.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Levels.Test;
using Corvel.Testing;
using GameController = Corvel.Game.Corvel;

namespace Corvel.Levels.Tests.Test;

/// <summary>The scene "Test/vorntest" played with taps and pinches: solving the cube opens and shows the detail face.</summary>
public sealed class vorntestTests : WorldTest
{
    private GameController controller = null!;
    private Face overview = null!, detail = null!;
    private PuzzleItemButton cube = null!;
    /// <summary>
    /// Counts focus events on the detail face, which shows a repeated flight that the current face
    /// alone would not reveal.
    /// </summary>
    private int detailFocused;

    private void Load()
    {
        GameContent.Register(Tw.World);
        // Set before the scene loads, so that whatever reads the platform while starting already
        // sees a touch device.
        Tw.World.App.Platform = RuntimePlatform.Android;
        Tw.World.Scenes.Load("Test/vorntest");
        Tw.Step();
        controller = GameController.Instance!;
        overview = Find<Face>("Overview");
        detail = Find<Face>("TypewriterDetailFace");
        cube = Find<PuzzleItemButton>("Cube");
        detail.OnFocussed += (_, _) => detailFocused++;
    }

    private T Find<T>(string name) where T : class => Tw.World.Find(name)!.GetComponent<T>()!;

    private void TapCube(string step) => Tw.Step(step, () => Tw.TapObject(cube.SceneObject));

    /// <summary>
    /// Being the current face is not enough: the camera may still be flying, so the wait also asks
    /// for the focus to have finished.
    /// </summary>
    private void Arrive(string step, Face face) => Tw.Until(step, () => ReferenceEquals(controller.CurrentFace, face) && face.FocusHasFinished, 5f);

    private void AssertQuiet()
    {
        Assert.Equal(0, controller.InputBlockCount);
        Tw.AssertNoErrors();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_solve_of_the_cube_unlocks_the_detail_face_and_flies_there_and_a_second_report_without_an_unsolve_does_nothing(bool reEnableFirst)
    {
        Load();
        Assert.True(detail.Locked);
        Assert.Same(overview, controller.CurrentFace);
        if (reEnableFirst)
        {
            var host = Find<vorntest_Component>("vorntest");
            Tw.Step("switch the graph off and on", () =>
            {
                // A step after each switch gives the graph a frame disabled and a frame enabled
                // before the cube is tapped.
                host.Enabled = false;
                Tw.Step();
                host.Enabled = true;
                Tw.Step();
            });
        }

        TapCube("tap the cube");
        Assert.False(detail.Locked);
        Arrive("the camera reaches the detail face", detail);
        AssertQuiet();

        // The gap between the fingers shrinks from 300 to 60, which zooms out and so leaves the
        // detail face.
        Tw.Step("pinch to zoom out", () => Tw.Pinch(new Vector2(512f, 384f), 300f, 60f));
        Arrive("the camera is back on the overview", overview);
        TapCube("tap the solved cube");
        // Nothing is expected to happen, so there is no event to wait for; thirty frames give an
        // unwanted flight time to show itself.
        Tw.Step(30);
        Assert.Same(overview, controller.CurrentFace);
        Assert.Equal(1, detailFocused);

        // Without this the next tap would do nothing, as the one before it has just shown.
        Tw.Step("the cube is made unsolved", cube.ItemUnsolved);
        TapCube("tap the cube again");
        Arrive("the camera is on the detail face once more", detail);
        Assert.Equal(2, detailFocused);
        Assert.Equal((true, false), Find<vorntest_Component>("vorntest").ExposedVariables!.FocusResults);
        AssertQuiet();
    }
}
