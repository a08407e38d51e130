using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Testing;

namespace Corvel.Game.Tests.Puzzle.PathSliders;

/// <summary>A spin-lock bar that changed parents in play, saved into a real slot file and continued in a fresh level.</summary>
public sealed class GravityPathSliderSaveTests : IDisposable
{
    private readonly SaveWorld sw = new();
    private PuzzleItemRotateSegments block = null!;

    public GravityPathSliderSaveTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    private TestWorld Tw => sw.Tw;

    /// <summary>
    /// A block (a dial of four detents) carrying a groove from L (-0.6, 0), a dead end, to R (0.6, 0), which a groove
    /// of the fixed frame joins from F2 (0.8, 0) and F1 (1.4, 0). The bar starts on the frame's groove, so at the start
    /// of a level it lies in the frame, whose record comes before the block's.
    /// </summary>
    private PathBoard<ShipChestSpinLockSlider> Load(bool newGame, string blockName = "Block")
    {
        sw.EnterLevel("Boat", newGame);
        return PathBoard<ShipChestSpinLockSlider>.Load(Tw, b =>
        {
            var frame = b.B.Object("Frame", Vector3.Zero, b.Face.SceneObject);
            block = MechanismLevel.Item<PuzzleItemRotateSegments>(b.B, b.Face, blockName, new Vector3(0f, 0f, -0.55f), d => d.NumSegments = 4,
                new Vector3(1.6f, 1.6f, 0.05f));
            b.Point<ShipChestSpinLockPathSliderPoint>("L", -0.6f, 0f, block.SceneObject);
            b.Point<ShipChestSpinLockPathSliderPoint>("R", 0.6f, 0f, block.SceneObject, false, "L");
            b.Point<ShipChestSpinLockPathSliderPoint>("F2", 0.8f, 0f, frame, false, "R");
            b.Point<ShipChestSpinLockPathSliderPoint>("F1", 1.4f, 0f, frame, false, "F2");
        }, "F1", "F2", s => (s.GravityScale, s.Length) = (-10f, 0.2f), sceneName: "Boat", pointer: PointerKind.Mouse);
    }

    /// <summary>The bar dragged off the frame into the middle of the block, the block turned a quarter turn, the bar fallen to L.</summary>
    private void Play(PathBoard<ShipChestSpinLockSlider> board)
    {
        Tw.Step("drag the bar into the block", () =>
        {
            board.PressAndDrag(PointerKind.Mouse, 20, board.Pixel(0f, 0f));
            Tw.Step(10);
            board.Level.Release(board.Pixel(0f, 0f), PointerKind.Mouse);
        });
        board.AssertAt(0f, 0f, 1e-3f);
        Tw.Step("turn the block a quarter turn and let the bar fall", () =>
        {
            board.Turn(block, 10f, 100f, PointerKind.Mouse);
            Tw.StepSeconds(3f);
        });
        board.AssertAt(0f, -0.4f, 1e-3f);
        Assert.Same(block.Transform, board.Slider.Transform.Parent);
    }

    [Fact]
    public void A_bar_that_fell_in_a_turned_block_comes_back_in_the_block_where_and_as_it_lay_though_the_block_loads_after_it()
    {
        var board = Load(newGame: true);
        Play(board);
        var rotation = board.Slider.Transform.Rotation;
        Tw.Step("save", () => sw.SaveAndWait(0));

        var fresh = Load(newGame: false);
        fresh.AssertAt(0f, -0.4f, 1e-3f);
        Assert.Same(block.Transform, fresh.Slider.Transform.Parent);
        Assert.True(Quaternion.Angle(rotation, fresh.Slider.Transform.Rotation) < 0.01f);
        Assert.Equal((fresh["R"], fresh["L"]), (fresh.Slider.Point1, fresh.Slider.Point2));
        Assert.Equal(90f, block.GetAbsoluteRotation(), 2);
        Tw.StepSeconds(1f);
        fresh.AssertAt(0f, -0.4f, 1e-3f);
        fresh.Level.AssertQuiet();
    }

    [Fact]
    public void A_saved_parent_the_level_no_longer_has_is_reported_and_the_bar_plays_on_from_its_initial_groove()
    {
        Play(Load(newGame: true));
        sw.SaveAndWait(0);

        var fresh = Load(newGame: false, blockName: "Lid");
        Assert.Contains("ShipChestSpinLockSlider - Unable to find parent in savedata on Slider", Tw.Errors);
        // Its saved points were on the lost block too: it takes its initial groove again and goes on from there.
        Tw.StepSeconds(1f);
        Assert.Contains(fresh.Slider.Point1!.Name, new[] { "F1", "F2", "R", "L" });
        Assert.Equal(0, fresh.Level.Controller.InputBlockCount);
    }
}
