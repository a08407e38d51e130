/*
 * Rubs a masked plate with touch or mouse strokes and checks the cleared alpha, the solved amount,
 * the dust, the sound and the way back from a save. Load builds the plate on FaceB and focuses the
 * camera on it, Pixel turns plate coordinates into screen points, Rub drags between two such
 * points, and Mask and Alpha read the result. Load must run before the others, since it sets the
 * fields they use. A second Load replaces the level and the plate while the SaveWorld, and so its
 * active slot, stays.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Game.Tests.Level;
using Corvel.Testing;

namespace Corvel.Game.Tests.Puzzle.Reveals;

/// <summary>
/// A sand-covered plate 2 units square on "FaceB" of the two-face level, its mask 64 pixels square and fully
/// opaque: 32 pixels a unit, columns running down the plate's local y and rows along its local x, from its
/// positive edges. Fingers rub by dragging across it; the dust follows.
/// </summary>
public sealed class TextureRevealTests : IDisposable
{
    private const int Size = 64;
    private readonly SaveWorld sw = new();
    private TwoFaceLevel level = null!;
    private PuzzleItemTextureReveal sand = null!;
    private Texture2D shared = null!;
    private ParticleSystem dust = null!;
    private AudioSource rubbing = null!;
    /// <summary>
    /// The handler of each plate that Load builds adds to this one counter, so a test that loads
    /// twice has to zero it in between.
    /// </summary>
    private int solvedEvents;

    /// <summary>
    /// The test framework makes a new instance for each test case, so each case starts with a slot
    /// of its own.
    /// </summary>
    public TextureRevealTests() => sw.ActivateNewSlot("Ada");

    private TestWorld Tw => sw.Tw;

    public void Dispose() => sw.Dispose();

    private void Load(PointerKind pointer = PointerKind.Touch)
    {
        sw.EnterLevel("Temple");
        level = TwoFaceLevel.Load(Tw, pointer, "Temple");
        level.Dial.SetState(PuzzleItemBase.PuzzleStates.Hidden);
        var face = level.FaceB;
        // The texture is kept in a field so that a test can show that rubbing leaves this shared
        // asset untouched.
        shared = new Texture2D(Size, Size) { Name = "SandMask" };
        shared.SetPixels(Enumerable.Repeat(new Color(1f, 1f, 1f, 1f), Size * Size).ToArray());
        var material = new Material(new Shader("Reveal", PuzzleItemTextureReveal.MaskTextureProperty)) { Name = "Sand" };
        material.SetTexture(PuzzleItemTextureReveal.MaskTextureProperty, shared);

        var obj = Tw.Create("Sand", face.SceneObject);
        obj.Transform.LocalPosition = new Vector3(0f, 0f, -0.5f);
        obj.Layer = LayerTable.MainObject;
        obj.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 0.2f);
        obj.AddComponent<TouchInterface>();
        obj.AddComponent<MeshFilter>().SharedMesh = new Mesh();
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
        var dustObject = Tw.Create("Dust", face.SceneObject);
        dust = dustObject.AddComponent<ParticleSystem>();
        rubbing = obj.AddComponent<AudioSource>();
        rubbing.Clip = new AudioClip("Rub", 1f);
        // The component goes on after the collider, mesh, renderer and audio source, and its
        // settings are filled in before the first step.
        sand = obj.AddComponent<PuzzleItemTextureReveal>();
        (sand.PuzzleState, sand.RevealTextureObject, sand.ParticlesObject, sand.RubbingSource, sand.ParticleHeight, sand.RevealAmountToSolve) =
            (PuzzleItemBase.PuzzleStates.Active, obj, dustObject, rubbing, 0.25f, 30f);
        sand.SolvedEventHandler += (_, _) => solvedEvents++;
        face.InteractiveObjects.Add(obj.Transform);
        sw.Saves.RegisterSavers();
        Tw.Step();
        // The face is focused only after a step has run with the plate in place; a further step
        // follows before a test begins to touch.
        level.Controller.FocusOnFaceInstant(face.SceneObject);
        Tw.Step();
    }

    /// <summary>The screen point over the plate's front at local (x, y).</summary>
    private Vector2 Pixel(float x, float y)
    {
        // The collider is 0.2 thick, so z = -0.1 is its front surface.
        var p = Tw.World.Cameras.Main!.WorldToScreenPoint(sand.Transform.TransformPoint(new Vector3(x, y, -0.1f)));
        return new Vector2(p.x, p.y);
    }

    /// <summary>A drag between two points on the plate's plane, in <paramref name="frames"/> equal steps, held still a frame at each end.</summary>
    private void Rub(Vector2 from, Vector2 to, int frames = 10, PointerKind pointer = PointerKind.Touch)
    {
        var feed = Tw.InputFeed;
        if (pointer == PointerKind.Touch) feed.TouchDown(0, from);
        else
        {
            feed.MousePosition = from;
            feed.MouseButtonDown(0);
        }
        Tw.Step(2);
        for (var i = 1; i <= frames; i++)
        {
            // Counting from 1 to frames makes the last point exactly the end. With the default 10
            // frames, a stroke of 1.2 units moves 0.12 units, or 3.84 mask pixels, a frame.
            var p = Vector2.LerpUnclamped(from, to, (float)i / frames);
            if (pointer == PointerKind.Touch) feed.TouchMove(0, p);
            else feed.MousePosition = p;
            Tw.Step();
        }
        if (pointer == PointerKind.Touch) feed.TouchUp(0, to);
        else feed.MouseButtonUp(0);
        Tw.Step();
    }

    private Texture2D Mask => sand.RevealTexture!;

    /// <summary>
    /// x is the mask column, which follows the plate's local y, and y is the row, which follows
    /// local x.
    /// </summary>
    private float Alpha(int x, int y) => Mask.GetPixel(x, y).a;

    [Theory]
    [InlineData(PointerKind.Touch)]
    [InlineData(PointerKind.Mouse)]
    public void A_rub_across_the_plate_clears_its_own_mask_along_the_stroke_moves_the_dust_and_solves_it(PointerKind pointer)
    {
        Load(pointer);
        // The component rubs a mask of its own, not the texture set on the shared material.
        Assert.NotSame(shared, Mask);
        // Uploads made during loading are taken as the baseline, so only those caused by rubbing
        // are counted below.
        var uploads = Mask.ApplyCount;
        Tw.Step("a finger held still rubs nothing", () =>
        {
            Tw.Hold(Pixel(0f, 0f), 0.5f, pointer);
            Assert.Equal((uploads, 0f), (Mask.ApplyCount, sand.SolvedAmount));
            Assert.False(rubbing.IsPlaying);
        });
        Tw.Step("a stroke along the plate's x clears a band of rows down column 32", () =>
        {
            Rub(Pixel(0.9f, 0f), Pixel(-0.3f, 0f), pointer: pointer);
            // Local x 0.9 .. -0.3 is rows 3.2 .. 41.6; the centre column is 32.
            Assert.Equal(0f, Alpha(32, 32));
            // Column 46 is 14 pixels from the stroke and is fully cleared, while column 53, at 21
            // pixels, is untouched.
            Assert.Equal(0f, Alpha(32 + 14, 30));
            Assert.Equal(1f, Alpha(32 + 21, 30));
            // Row 63 is 21.4 rows beyond the stroke's end at row 41.6, so the brush does not reach
            // it.
            Assert.Equal(1f, Alpha(32, 63));
            Assert.All(shared.GetPixels(), c => Assert.Equal(1f, c.a));
            // The amount is the stroke's length in mask pixels: 1.2 units times 32 is 38.4. That
            // passes the threshold of 30, so the plate is solved, and the event comes once.
            Assert.Equal(1.2f * 32f, sand.SolvedAmount, 2);
            Assert.Equal(1, solvedEvents);
            // The stroke has ten moving frames, so the mask is uploaded at most once for each.
            Assert.True(Mask.ApplyCount - uploads is > 0 and <= 10);
            // The dust stands at the last step's previous point, looking along the stroke.
            var end = sand.Transform.TransformPoint(new Vector3(-0.3f, 0f, -0.1f));
            // The last step is 0.12 units long, so the dust trails the end by about that much,
            // inside the 0.2 allowed.
            Assert.InRange(dust.Transform.Position.x, end.x - 0.01f, end.x + 0.2f);
            Assert.Equal(end.y + 0.25f, dust.Transform.Position.y, 3);
            Assert.False(dust.IsPlaying);
            Assert.False(rubbing.IsPlaying);
        });
        Assert.Equal(0, level.Controller.InputBlockCount);
        level.AssertNoTouchesLeft();
        Tw.AssertNoErrors();
    }

    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(0.3f, 0.3f)]
    public void A_pixel_17_and_a_half_pixels_from_the_stroke_keeps_half_its_alpha_or_less(float before, float after)
    {
        Load();
        // The pixel is preset on the plate's own mask, after Load has created it. Row 30 lies
        // within the stroke, which runs from row 16 to row 48.
        Mask.SetPixel(0, 30, new Color(1f, 1f, 1f, before));
        // Column 17.5 lies at local y = 1 - 17.5 / 32; the block then starts at column 0, whose pixels stand 17.5 off.
        const float y = 1f - 17.5f / 32f;
        Rub(Pixel(0.5f, y), Pixel(-0.5f, y));
        // At this distance the brush caps alpha at 0.5. A pixel at 1 drops to 0.5, but one already
        // at 0.3 keeps 0.3: rubbing never raises alpha here.
        Assert.Equal(after, Alpha(0, 30), 2);
        Assert.Equal(0f, Alpha(17, 30));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_solved_plate_comes_back_from_the_slot_file_fully_clear_and_an_unsolved_one_fully_covered(bool solve)
    {
        Load();
        // The stroke is one unit long and scores 32, which is over a threshold of 10 and far under
        // one of 1000.
        sand.RevealAmountToSolve = solve ? 10f : 1000f;
        Rub(Pixel(0.5f, 0f), Pixel(-0.5f, 0f));
        Assert.Equal(solve, sand.IsSolved());
        var rubbed = sand.SolvedAmount;
        sw.SaveAndWait(0);

        // The first plate may already have raised the event; from here on, the count shows whether
        // loading raises it, and it must not.
        solvedEvents = 0;
        Load();
        sw.Saves.LoadMainSave();
        Assert.Equal((solve, 0, rubbed), (sand.IsSolved(), solvedEvents, sand.SolvedAmount));
        // The rubbed pattern itself does not come back: the mask is all clear or all covered
        // according to the solved flag, although SolvedAmount returns as it was.
        Assert.All(Mask.GetPixels(), c => Assert.Equal(solve ? new Color(0f, 0f, 0f, 0f) : new Color(1f, 1f, 1f, 1f), c));
        Tw.AssertNoErrors();
    }
}
