/*
 * Checks a panel on which light bars are painted by dragging and an enter button compares the lit
 * bars with an answer. Load builds the plate, three bars made of mesh vertices, the button and the
 * solution. Stroke turns points on the plate into touch or mouse input, one frame at a time. A
 * bar's lit state changes first and its mesh colours follow over time, so the tests check
 * IsFullyColoured at once and AllShow only after some seconds. Saving and loading runs Load twice
 * on the same slot.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Game.Tests.Level;
using Corvel.Testing;

namespace Corvel.Game.Tests.Puzzle.Panels;

/// <summary>
/// A symbol panel on "FaceB" of the two-face level: a plate 3 units square whose collider covers three bars of 10
/// vertices each, "Top" across its top edge, "Right" down its right edge (connected to Top both ways) and "Left"
/// down its left edge (connected to nothing), and a lever-pressed enter button beside it. Its answer is Top and
/// Right. Fingers paint by dragging across the plate.
/// </summary>
public sealed class SymbolPanelTests : IDisposable
{
    private readonly SaveWorld sw = new();
    private TwoFaceLevel level = null!;
    private PuzzleItemSymbolPanel panel = null!;
    private PuzzleItemLightBar top = null!, right = null!, left = null!;
    private PuzzleItemButtonLevered enter = null!;
    /// <summary>
    /// Shared by the handlers of each panel that Load builds, so it is set back to 0 before a
    /// second load.
    /// </summary>
    private int solvedEvents;

    public SymbolPanelTests() => sw.ActivateNewSlot("Ada");

    private TestWorld Tw => sw.Tw;

    public void Dispose() => sw.Dispose();

    private void Load(PointerKind pointer = PointerKind.Touch)
    {
        sw.EnterLevel("Boat");
        level = TwoFaceLevel.Load(Tw, pointer, "Boat");
        level.Dial.SetState(PuzzleItemBase.PuzzleStates.Hidden);
        var face = level.FaceB;
        var plate = Tw.Create("Panel", face.SceneObject);
        plate.Transform.LocalPosition = new Vector3(0f, 0f, -0.5f);
        plate.Layer = LayerTable.MainObject;
        plate.AddComponent<BoxCollider>().Size = new Vector3(3f, 3f, 0.2f);
        plate.AddComponent<TouchInterface>();
        // Top ends at the corner where Right begins, and starts at the corner where Left begins. A
        // stroke round either corner therefore meets both bars, and only the connection between
        // them decides whether it runs on.
        top = Bar(plate, "Top", new Vector2(-1f, 1f), new Vector2(1f, 1f));
        right = Bar(plate, "Right", new Vector2(1f, 1f), new Vector2(1f, -1f));
        left = Bar(plate, "Left", new Vector2(-1f, 1f), new Vector2(-1f, -1f));
        (top.ConnectedLightBars, right.ConnectedLightBars) = ([right], [top]);

        var button = Tw.Create("Enter", face.SceneObject);
        // The button reaches from x = 2 to 2.6 and the plate ends at 1.5, so strokes on the plate
        // stay clear of it.
        button.Transform.LocalPosition = new Vector3(2.3f, 0f, -0.5f);
        button.Layer = LayerTable.MainObject;
        button.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.2f);
        button.AddComponent<TouchInterface>();
        enter = button.AddComponent<PuzzleItemButtonLevered>();
        enter.PuzzleState = PuzzleItemBase.PuzzleStates.Active;

        var solution = Tw.Create<SymbolPanelSolution>("Answer", plate);
        solution.LitBars = [top, right];
        // Added after the bars, the button and the solution exist, and given all of them before
        // the first frame runs.
        panel = plate.AddComponent<PuzzleItemSymbolPanel>();
        (panel.PuzzleState, panel.LightBars, panel.EnterButton, panel.Solution) = (PuzzleItemBase.PuzzleStates.Active, [top, right, left], enter, solution);
        panel.SolvedEventHandler += (_, _) => solvedEvents++;
        // Only the plate and the button are listed as interactive; the bars are reached through
        // the plate.
        face.InteractiveObjects.AddRange([plate.Transform, button.Transform]);
        sw.Saves.RegisterSavers();
        Tw.Step();
        level.Controller.FocusOnFaceInstant(face.SceneObject);
        Tw.Step();
    }

    /// <summary>A bar of 10 vertices from <paramref name="from"/> to <paramref name="to"/> on the plate's front face.</summary>
    private PuzzleItemLightBar Bar(SceneObject plate, string name, Vector2 from, Vector2 to)
    {
        var obj = Tw.Create(name, plate);
        var mesh = new Mesh { Name = name };
        // Dividing by 9 puts the first and the tenth vertex exactly on the two ends, about 0.22
        // units apart along a bar of 2 units. The depth of -0.1 is half the plate's thickness of
        // 0.2, which is its front face.
        mesh.Vertices = Enumerable.Range(0, 10).Select(i => Vector2.LerpUnclamped(from, to, i / 9f)).Select(p => new Vector3(p.x, p.y, -0.1f)).ToArray();
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        obj.AddComponent<MeshRenderer>();
        obj.AddComponent<TouchInterface>();
        return obj.AddComponent<PuzzleItemLightBar>();
    }

    /// <summary>
    /// Takes a point on the plate's front face, at the same depth as the bars' vertices, to the
    /// screen.
    /// </summary>
    private Vector2 Pixel(Vector2 onPlate)
    {
        var p = Tw.World.Cameras.Main!.WorldToScreenPoint(panel.Transform.TransformPoint(new Vector3(onPlate.x, onPlate.y, -0.1f)));
        return new Vector2(p.x, p.y);
    }

    /// <summary>One drag through the points on the plate, a twentieth of a unit a frame.</summary>
    private void Stroke(PointerKind pointer, params Vector2[] points)
    {
        var feed = Tw.InputFeed;
        // Puts the pointer at one place and runs a frame, so each point is seen by the game before
        // the next one is set.
        void At(Vector2 p, bool down)
        {
            if (pointer == PointerKind.Touch)
            {
                if (down) feed.TouchDown(0, Pixel(p));
                else feed.TouchMove(0, Pixel(p));
            }
            else
            {
                // The mouse is moved before its button goes down, so the press lands on the point
                // itself.
                feed.MousePosition = Pixel(p);
                if (down) feed.MouseButtonDown(0);
            }
            Tw.Step();
        }
        At(points[0], down: true);
        for (var s = 1; s < points.Length; s++)
        {
            // Rounded up so that no step is longer than 0.05 units: a side of 2 units takes about
            // 40 frames. The steps stay well under the 0.22 between vertices, so no vertex is
            // jumped over.
            var steps = (int)MathF.Ceiling((points[s] - points[s - 1]).Magnitude / 0.05f);
            for (var i = 1; i <= steps; i++) At(Vector2.LerpUnclamped(points[s - 1], points[s], (float)i / steps), down: false);
        }
        if (pointer == PointerKind.Touch) feed.TouchUp(0, Pixel(points[^1]));
        else feed.MouseButtonUp(0);
        Tw.Step();
    }

    private static readonly Vector2 TopLeft = new(-1f, 1f), TopRight = new(1f, 1f), BottomRight = new(1f, -1f), BottomLeft = new(-1f, -1f);

    /// <summary>
    /// Compares red, green and blue within 0.01, because the colours are blended over time, and
    /// leaves alpha out. A mesh without colours would pass, so use it only on bars that have
    /// vertices.
    /// </summary>
    private static bool AllShow(PuzzleItemLightBar bar, Color colour) =>
        bar.LightMesh!.Colors.All(c => MathF.Abs(c.r - colour.r) < 0.01f && MathF.Abs(c.g - colour.g) < 0.01f && MathF.Abs(c.b - colour.b) < 0.01f);

    [Theory]
    [InlineData(PointerKind.Touch)]
    [InlineData(PointerKind.Mouse)]
    public void A_stroke_lights_connected_bars_in_the_mesh_colours_and_does_not_run_on_into_a_bar_that_is_not_connected(PointerKind pointer)
    {
        Load(pointer);
        Tw.Step("a drag along the top and down the right edge lights both", () =>
        {
            Stroke(pointer, TopLeft + new Vector2(0.1f, 0f), TopRight, BottomRight + new Vector2(0f, 0.1f));
            Assert.Equal((true, true, false), (top.IsFullyColoured(), right.IsFullyColoured(), left.IsFullyColoured()));
            // The bars already count as lit here; the seconds are for the mesh colours to reach
            // the wanted ones.
            Tw.StepSeconds(3f);
            Assert.True(AllShow(top, top.HighlightColour) && AllShow(right, right.HighlightColour) && AllShow(left, Color.White));
        });
        Tw.Step("a new drag from the lit top into the left edge paints nothing there", () =>
        {
            // Runs along Top to the left and down the Left bar, which Top is not connected to.
            Stroke(pointer, TopRight - new Vector2(0.1f, 0f), TopLeft, BottomLeft + new Vector2(0f, 0.1f));
            Assert.False(left.IsFullyColoured());
            // Not even one vertex may have been marked, which is stricter than the bar not being
            // lit.
            Assert.DoesNotContain(left.DesiredColours, c => c == left.HighlightColour);
            Tw.StepSeconds(3f);
            Assert.True(AllShow(left, Color.White));
        });
        Tw.Step("a drag that starts on the left edge lights it", () =>
        {
            // The same edge lights when the stroke begins on it, so it was the missing connection
            // that kept it dark before.
            Stroke(pointer, BottomLeft + new Vector2(0f, 0.1f), TopLeft - new Vector2(0f, 0.1f));
            Assert.True(left.IsFullyColoured());
        });
        Assert.Equal(0, level.Controller.InputBlockCount);
        Tw.AssertNoErrors();
    }

    /// <summary>
    /// The exact answer, one with a bar missing and one with a bar too many. The names joined by
    /// plus signs are read by the test below, which picks its strokes from them and counts them.
    /// </summary>
    public static TheoryData<string, bool> Answers => new()
    {
        { "top+right", true },
        { "top", false },
        { "top+right+left", false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Letting_go_of_the_enter_button_solves_the_panel_with_exactly_its_answer_lit_clears_it_either_way_and_a_solved_panel_comes_back_from_the_slot_file(
        string lit, bool solves)
    {
        Load();
        // Without Right the stroke stops 0.1 units short of the shared corner, so that it does not
        // run on into the connected bar.
        if (lit.Contains("right")) Stroke(PointerKind.Touch, TopLeft + new Vector2(0.1f, 0f), TopRight, BottomRight + new Vector2(0f, 0.1f));
        else Stroke(PointerKind.Touch, TopLeft + new Vector2(0.1f, 0f), TopRight - new Vector2(0.1f, 0f));
        // Left needs a stroke of its own, since none can reach it from Top.
        if (lit.Contains("left")) Stroke(PointerKind.Touch, BottomLeft + new Vector2(0f, 0.1f), TopLeft - new Vector2(0f, 0.1f));
        // Makes sure the strokes lit as many bars as the case names, for example 3 for
        // "top+right+left", before the answer is judged.
        Assert.Equal(lit.Split('+').Length, panel.LightBars.Count(b => b!.IsFullyColoured()));

        Tw.TapObject(enter.SceneObject, frames: 3);
        Assert.Equal((solves, solves ? 1 : 0), (panel.IsSolved(), solvedEvents));
        // The bars are cleared after a right answer as well as a wrong one, so the solved flag is
        // the only trace of the result.
        Assert.All(panel.LightBars, b => Assert.False(b!.IsFullyColoured()));
        Tw.StepSeconds(3f);
        Assert.All(panel.LightBars, b => Assert.True(AllShow(b!, Color.White)));
        Assert.Equal(0, level.Controller.InputBlockCount);

        // Saved in each case, so that a panel left unsolved is also shown to come back unsolved.
        sw.SaveAndWait(0);
        solvedEvents = 0;
        Load();
        sw.Saves.LoadMainSave();
        Assert.Equal((solves, 0), (panel.IsSolved(), solvedEvents));
        Tw.AssertNoErrors();
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(4, false)]
    [InlineData(10, true)]
    public void A_bar_of_10_vertices_lights_with_half_of_them_painted_and_falls_back_with_fewer(int painted, bool lights)
    {
        Load();
        // Paints the vertices straight through the bar, without input: i runs from the left end
        // and each point falls exactly on a vertex, so the number painted is known.
        for (var i = 0; i < painted; i++) top.DoVertexColor(panel.Transform.TransformPoint(new Vector3(-1f + 2f * i / 9f, 1f, -0.1f)));
        Assert.True(top.WasHitThisFrame());
        // The decision falls here: with 5 of 10 painted the whole bar takes the highlight, with 4
        // the painted ones lose it again. The outcome is 10 highlighted vertices or 0.
        top.CommitOrDisguard();
        Assert.Equal(lights, top.IsFullyColoured());
        Assert.Equal(lights ? 10 : 0, top.DesiredColours.Count(c => c == top.HighlightColour));
    }

    [Fact]
    public void A_bar_without_vertices_never_lights_and_a_panel_without_parts_says_what_it_misses()
    {
        Load();
        var empty = Tw.Create("Empty", panel.SceneObject);
        // The mesh is present but has no vertices, and the object gets no touch interface, which
        // accounts for the first of the expected messages.
        empty.AddComponent<MeshFilter>().SharedMesh = new Mesh();
        var bar = empty.AddComponent<PuzzleItemLightBar>();
        var bare = Tw.Create<PuzzleItemSymbolPanel>("Bare");
        Tw.Step();
        // Nought painted out of nought would meet a plain test for half, yet the bar must stay
        // unlit.
        bar.CommitOrDisguard();
        Assert.False(bar.IsFullyColoured());
        // With no vertex to measure to, the distance is the largest float, so such a bar cannot be
        // closer than one that has vertices.
        Assert.Equal(float.MaxValue, bar.GetDistanceToClosestVertex(Vector3.Zero));
        // A panel without a solution accepts any input and reports it. The whole list is compared
        // next, so the order of the messages counts too.
        Assert.True(bare.IsSolutionCorrect());
        Assert.Equal(["PuzzleItemLightBar - Touch interface missing.", "PuzzleItemSymbolPanel - EnterButton missing",
            "PuzzleItemSymbolPanel - Solution is null, treating as correct."], Tw.Errors);
    }
}
