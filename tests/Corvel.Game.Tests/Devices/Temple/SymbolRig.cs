using Corvel.Engine;
using Corvel.Game.Tests.Puzzle;
using Corvel.Game.Tests.Services.ScriptNodes;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Temple;

/// <summary>
/// The temple's symbol puzzles on a mechanism face. Left: the fixed rail "Rail" with the slots "SlotTop" and
/// "SlotBottom" one above the other, and to their right the vertical slider "SymbolSlider" (two notches, top and
/// bottom) carrying the slot "SliderSlot", which meets the top slot at the top notch and the bottom slot at the
/// bottom one; the tile "Tile" starts in the top slot and belongs in the bottom one. Right: the spinner set
/// "Spinners" with the dials "DialA" and "DialB" (four detents each), expecting detents 1 and 2, then 3 and 0, and
/// an animation clip "BoxSwap" whose event asks for the boxes' swap. The device-events graph listens.
/// </summary>
public sealed class SymbolRig
{
    public const float TileTravel = 1.2f;
    public const float NotchSpacing = 0.8f;
    public const string SwapClip = "BoxSwap";

    public MechanismLevel Level { get; private set; } = null!;
    public TestWorld Tw => Level.Tw;
    public SymbolSlot Top { get; private set; } = null!;
    public SymbolSlot Bottom { get; private set; } = null!;
    public SlidableSymbolSlot OnSlider { get; private set; } = null!;
    public PuzzleItemSymbolSlider Slider { get; private set; } = null!;
    public PuzzleItemSymbol Tile { get; private set; } = null!;
    public PuzzleItemSymbolSpinner Spinners { get; private set; } = null!;
    public PuzzleItemRotateSegments DialA { get; private set; } = null!;
    public PuzzleItemRotateSegments DialB { get; private set; } = null!;
    public Test_DeviceEvents Graph { get; private set; } = null!;

    public static SymbolRig Load(TestWorld tw, Action<SymbolRig>? configure = null, string sceneName = "Test")
    {
        var rig = new SymbolRig();
        Test_DeviceEvents.Host host = null!;
        rig.Level = MechanismLevel.Load(tw, (b, face) =>
        {
            b.Add<GraphMaster>(b.Object("Master"));
            rig.BuildTiles(b, face);
            rig.BuildSpinners(b, face);
            host = b.Add<Test_DeviceEvents.Host>(b.Object("Logic"));
            configure?.Invoke(rig);
        }, sceneName: sceneName);
        rig.Graph = host.ExposedVariables!;
        return rig;
    }

    private void BuildTiles(SceneBuilder b, Face face)
    {
        var rail = b.Object("Rail", new Vector3(-2f, 0f, -0.5f), face.SceneObject);
        Top = b.Add<SymbolSlot>(b.Object("SlotTop", new Vector3(0f, NotchSpacing / 2f, 0f), rail));
        Bottom = b.Add<SymbolSlot>(b.Object("SlotBottom", new Vector3(0f, -NotchSpacing / 2f, 0f), rail));

        Slider = MechanismLevel.Item<PuzzleItemSymbolSlider>(b, face, "SymbolSlider", new Vector3(-2f + TileTravel, NotchSpacing / 2f, -0.5f), s =>
        {
            (s.SlideAxis, s.SlideLimit, s.NumNotches, s.SolvedNotch) = (new Vector3(0f, -1f, 0f), NotchSpacing, 2, 1);
            s.SymbolSlots.AddRange([Top, Bottom]);
        }, new Vector3(0.3f, 0.7f, 0.1f));
        OnSlider = b.Add<SlidableSymbolSlot>(b.Object("SliderSlot", Vector3.Zero, Slider.SceneObject), s => s.Connections.AddRange([Top, Bottom]));

        var tile = b.Object("Tile", new Vector3(0f, NotchSpacing / 2f, -0.1f), rail);
        tile.Layer = LayerTable.MainObject;
        b.Add<BoxCollider>(tile, c => c.Size = new Vector3(0.3f, 0.3f, 0.1f));
        b.Add<TouchInterface>(tile);
        face.InteractiveObjects.Add(tile.Transform);
        Tile = b.Add<PuzzleItemSymbol>(tile, t =>
        {
            (t.SlideAxis, t.SlideLimit) = (new Vector3(1f, 0f, 0f), TileTravel);
            (t.CurrentSlot, t.SolvedSlot, t.PuzzleState) = (Top, Bottom, PuzzleItemBase.PuzzleStates.Active);
        });
        Slider.Symbols.Add(Tile);
    }

    private void BuildSpinners(SceneBuilder b, Face face)
    {
        var set = b.Object("Spinners", new Vector3(1.7f, 0f, -0.5f), face.SceneObject);
        Spinners = b.Add<PuzzleItemSymbolSpinner>(set, s =>
        {
            s.CorrectSegmentForSolution.AddRange([1, 2]);
            s.CorrectSegmentForOtherSolution.AddRange([3, 0]);
        });
        var animation = b.Add<Engine.Animation>(set);
        var clip = new AnimationClip(SwapClip) { Length = 0.5f };
        clip.AddEvent(new AnimationEvent(0.2f, nameof(PuzzleItemSymbolSpinner.SwapBox)));
        animation.AddClip(clip, SwapClip);

        DialA = Dial(b, face, set, "DialA", new Vector3(-0.6f, 0f, 0f));
        DialB = Dial(b, face, set, "DialB", new Vector3(0.6f, 0f, 0f));
    }

    private static PuzzleItemRotateSegments Dial(SceneBuilder b, Face face, SceneObject set, string name, Vector3 local)
    {
        var obj = b.Object(name, local, set);
        obj.Layer = LayerTable.MainObject;
        b.Add<BoxCollider>(obj, c => c.Size = new Vector3(0.8f, 0.8f, 0.2f));
        b.Add<TouchInterface>(obj);
        face.InteractiveObjects.Add(obj.Transform);
        // Solved on a detent no combination uses, so that only the set's own rule pulses.
        return b.Add<PuzzleItemRotateSegments>(obj, d => (d.NumSegments, d.SolvedSegment, d.PuzzleState) = (4, 3, PuzzleItemBase.PuzzleStates.Active));
    }

    // ---- the player's gestures -----------------------------------------------------------------------------------

    /// <summary>Where the tile's travel lies on the screen, <paramref name="fraction"/> of the way from its left slot.</summary>
    public Vector2 TileAt(float fraction) =>
        Level.Pixel(Tile.Transform.Parent!.TransformPoint(Tile.LowerLimit + Tile.ParentSpaceSlideAxis * (TileTravel * fraction)));

    /// <summary>Drags the tile from where it is to <paramref name="fraction"/> of its travel, holds it still and lets go.</summary>
    public void SlideTile(float fraction) => Level.DragAndHold(TileAt(Tile.GetRelativePosition()), TileAt(fraction), frames: 15, holdFrames: 5);

    /// <summary>
    /// Drags the vertical slider by its lower end (below a tile riding on it) from where it is to the notch and lets
    /// go; it settles there.
    /// </summary>
    public void SlideToNotch(int notch)
    {
        var grip = new Vector3(0f, -0.28f, 0f);
        var parent = Slider.Transform.Parent!;
        var from = Level.Pixel(parent.TransformPoint(Slider.Transform.LocalPosition + grip));
        var to = Level.Pixel(parent.TransformPoint(Slider.LowerLimit + Slider.ParentSpaceSlideAxis * (NotchSpacing * notch) + grip));
        Level.DragAndHold(from, to, frames: 15, holdFrames: 5);
        Tw.StepSeconds(1f);
    }

    /// <summary>A finger circling the dial's centre through <paramref name="degrees"/> (counter-clockwise on the screen), held, and lifted unless asked to stay.</summary>
    public void TurnDial(PuzzleItemRotateSegments dial, float degrees, bool lift = true)
    {
        var centre = Level.Pixel(dial);
        Vector2 At(float a) => centre + new Vector2(MathF.Cos(a * FloatMath.Deg2Rad), MathF.Sin(a * FloatMath.Deg2Rad)) * 50f;
        Tw.PointerDown(At(0f));
        Tw.Step(2);
        for (var i = 1; i <= 20; i++)
        {
            Tw.PointerMove(At(degrees * i / 20f));
            Tw.Step();
        }
        Tw.Step(10);
        if (!lift) return;
        Tw.PointerUp(At(degrees));
        Tw.Step();
    }

    /// <summary>Lifts the finger left on a dial by <see cref="TurnDial"/>.</summary>
    public void LiftFinger()
    {
        Tw.PointerUp(Tw.World.Input.GetTouch(0).Position);
        Tw.Step();
    }
}
