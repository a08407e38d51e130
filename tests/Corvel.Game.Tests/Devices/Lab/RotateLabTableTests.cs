/*
 * Turns the lab table through its handle and checks where it comes to rest, when the mirror can be
 * touched, and how the beams change over. The tests steer in table degrees, which the helpers
 * convert to handle degrees for the simulated finger. The story runs in a fixed order: the table
 * must rest on the hole at 90 degrees before the mirror can be raised, and only with the mirror
 * raised does the final position at 180 hold and solve the table. Calling Load a second time
 * builds a fresh level over the same save world, which is how the save tests read back what they
 * wrote.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Game.Tests.Puzzle.Rotors;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Lab;

/// <summary>
/// The table's handle on the rotor face, turned by a finger circling its centre (20 handle degrees to the table
/// degree), and the table "Table" to its right, turning about its upright axis, with the mirror "Mirror" at its
/// centre: a slider that is raised 0.6 units upwards, Hidden until the table rests over the hole. The mirror has a
/// glowing material and a plain one; the straight and refracted beam ends are "Straight" and "Refracted". The
/// handle's hints switch to the extra set once the mirror is up.
/// </summary>
public sealed class RotateLabTableTests : IDisposable
{
    /// <summary>
    /// Table degrees for each handle degree. The table at 90 means the handle at 90 / 0.05 = 1800,
    /// five full circles, so handle angles here run on past 360.
    /// </summary>
    private const float Ratio = 0.05f;
    private readonly SaveWorld sw = new();
    private readonly List<string> events = new();
    private RotorFace<PuzzleItemRotateLabTable> face = null!;
    /// <summary>
    /// The angle, in handle degrees, at which the held finger stands. PressHandle sets it and
    /// MoveHeldTo carries it on, so PressHandle has to come first.
    /// </summary>
    private float finger;

    public RotateLabTableTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    private TestWorld Tw => sw.Tw;

    /// <summary>
    /// Read through the face each time, so after a second Load this and the mirror below belong to
    /// the new level.
    /// </summary>
    private PuzzleItemRotateLabTable Handle => face.Rotor;

    private PuzzleItemSlider Mirror => Handle.MirrorObject!;

    private void Load()
    {
        face = RotorFace<PuzzleItemRotateLabTable>.LoadInScene(Tw, (b, handle) =>
        {
            var faceObject = handle.Transform.Parent!.SceneObject;
            var table = b.Object("Table", new Vector3(2f, -0.6f, -0.5f), faceObject);
            var mirror = b.Object("Mirror", Vector3.Zero, table);
            mirror.Layer = LayerTable.MainObject;
            b.Add<BoxCollider>(mirror, c => c.Size = new Vector3(0.4f, 0.4f, 0.2f));
            b.Add<TouchInterface>(mirror);
            var glow = new Material(new Shader("MirrorGlow"));
            // Setting the value gives this material the property; the frame's material goes
            // without it, which lets a test check that the handle skips such materials.
            glow.SetFloat("_EmissiveStrength", 0f);
            b.Add<MeshRenderer>(mirror, r => r.SharedMaterials = [glow, new Material(new Shader("Frame"))]);
            faceObject.GetComponent<Face>()!.InteractiveObjects.Add(mirror.Transform);
            // Each beam gets a material of its own, so the two alphas can differ.
            Renderer Beam(string name) => b.Add<MeshRenderer>(b.Object(name, new Vector3(2f, 1f, -0.5f), faceObject), r => r.SharedMaterial = new Material(new Shader("Beam")));

            handle.Table = table.Transform;
            handle.TableRotateAxis = Vector3.Up;
            handle.MirrorObject = b.Add<PuzzleItemSlider>(mirror, s => (s.SlideAxis, s.SlideLimit, s.PuzzleState) = (Vector3.Up, 0.6f, PuzzleItemBase.PuzzleStates.Hidden));
            (handle.EndLaserNotRefracted, handle.EndLaserRefracted) = (Beam("Straight"), Beam("Refracted"));
            handle.Hints.Add("HINT_TABLE");
            handle.ExtraHintSets.Add(new PuzzleItemBase.ExtraHintSet { Hints = { "HINT_TABLE_MIRROR" } });
        }, sceneName: "Lab");
        // Has to follow the scene's loading and come before any save or load of the slot, so that
        // the new objects take part in it.
        sw.Saves.RegisterSavers();
        finger = 0f;
        // The list outlives a level, so it is emptied here; whatever a test finds in it after a
        // second Load was raised by the new level.
        events.Clear();
        Handle.SolvedEventHandler += (_, _) => events.Add("table solved");
        Mirror.SolvedEventHandler += (_, _) => events.Add("mirror raised");
    }

    /// <summary>The finger goes down where the handle stands, circles it until the table stands at <paramref name="tableDegrees"/>, holds there and lets go.</summary>
    private void TurnTableTo(float tableDegrees) => face.Turn(Handle.GetAbsoluteRotation(), tableDegrees / Ratio);

    /// <summary>The finger goes down where the handle stands and stays down.</summary>
    private void PressHandle()
    {
        finger = Handle.GetAbsoluteRotation();
        face.Press(finger);
    }

    /// <summary>The finger that holds the handle turns it until the table stands at <paramref name="tableDegrees"/>, and holds it there.</summary>
    private void MoveHeldTo(float tableDegrees)
    {
        var to = tableDegrees / Ratio;
        // Moves in steps of about 6 handle degrees, and at least five of them. From 1800 to 3605
        // is 1805 / 6, rounded up to 301 steps; from 3605 to 3612 would be 2, so it takes 5.
        face.Sweep(finger, to, Math.Max(5, (int)MathF.Ceiling(MathF.Abs(to - finger) / 6f)));
        // Repeats the last position so that the handle is read with the finger at rest, not in
        // mid-sweep.
        for (var i = 0; i < 10; i++) face.MoveTo(to);
        finger = to;
    }

    private static float Alpha(Renderer? beam) => beam!.Material!.GetFloat("_AlphaMult");

    /// <summary>
    /// (1, 0) means only the straight beam shows, (0, 1) only the refracted one.
    /// </summary>
    private (float Straight, float Refracted) Beams => (Alpha(Handle.EndLaserNotRefracted), Alpha(Handle.EndLaserRefracted));

    /// <summary>Degrees between the table's forward and where <paramref name="yaw"/> degrees about its upright axis would turn it.</summary>
    private float TableOffFrom(float yaw) => Vector3.Angle(Handle.Table!.Forward, Quaternion.AngleAxis(yaw, Vector3.Up) * Vector3.Forward);

    private Material?[] MirrorMaterials => Mirror.GetComponent<Renderer>()!.Materials;

    private string[] CurrentHints()
    {
        var query = new HintManager.HintInfoQuery();
        Handle.GetHintInfo(query);
        return [.. query.Hints];
    }

    /// <summary>Drags the mirror up past its whole travel and lets go.</summary>
    private void RaiseMirror()
    {
        // Taken once, before the mirror moves; the drag is measured from this fixed point, not
        // from the rising mirror.
        var at = Tw.ScreenPointOf(Mirror.SceneObject);
        Tw.PointerDown(at);
        Tw.Step(2);
        for (var i = 1; i <= 12; i++)
        {
            Tw.PointerMove(at + new Vector2(0f, 160f * i / 12f));
            Tw.Step();
        }
        Tw.PointerUp(at + new Vector2(0f, 160f));
        // Gives the slider time to settle and report itself solved before the caller looks.
        Tw.StepSeconds(0.5f);
    }

    private void AssertQuiet()
    {
        // Checks for errors but not warnings, so a test that expects a warning can still end with
        // this.
        face.Level.AssertNoTouchesLeft();
        Assert.Equal(0, face.Level.Controller.InputBlockCount);
        Tw.AssertNoErrors();
    }

    /// <summary>
    /// Both angles lie 1.5 degrees from the hole at 90, one on each side, so the handle must drive
    /// the table forwards in one case and back in the other.
    /// </summary>
    [Theory]
    [InlineData(88.5f)]
    [InlineData(91.5f)]
    public void Let_go_within_reach_of_the_hole_the_handle_drives_the_table_exactly_onto_it_and_the_mirror_becomes_touchable(float releasedAt)
    {
        Load();
        TurnTableTo(releasedAt);
        Tw.Until("the table rests on the hole", () => Handle.IsAtAutoMovePosition, 2f);
        Tw.StepSeconds(1f);
        Assert.Equal(90f, Handle.CurrentTableOffset, 3);
        Assert.Equal(90f / Ratio, Handle.GetAbsoluteRotation(), 1);
        Assert.True(TableOffFrom(90f) < 0.01f);
        Assert.Equal(PuzzleItemBase.PuzzleStates.Active, Mirror.GetState());

        Tw.Step("holding the handle takes the mirror away at its next step", () =>
        {
            PressHandle();
            Tw.Step();
            // Resting is a matter of position and of the handle being free: the table has not left
            // the hole, but a held handle already clears the flag and hides the mirror.
            Assert.False(Handle.IsAtAutoMovePosition);
            Assert.Equal(PuzzleItemBase.PuzzleStates.Hidden, Mirror.GetState());
            Assert.False(Mirror.GetComponent<Collider>()!.Enabled);
        });
        Tw.Step("let go on the hole again, it is touchable again", () =>
        {
            face.Release();
            Tw.StepSeconds(1f);
            Assert.True(Handle.IsAtAutoMovePosition);
            Assert.Equal(PuzzleItemBase.PuzzleStates.Active, Mirror.GetState());
        });
        // Becoming touchable is not being raised, and resting on the hole does not solve the
        // table.
        Assert.Empty(events);
        AssertQuiet();
    }

    /// <summary>
    /// 87 is 3 degrees short of the hole and out of its reach. 180 is the final position itself,
    /// which must not hold the table while the mirror is down.
    /// </summary>
    [Theory]
    [InlineData(87f)]
    [InlineData(180f)]
    public void Let_go_out_of_reach_of_the_hole_the_handle_coasts_to_a_stop_and_before_the_mirror_is_up_the_final_position_is_nothing_special(
        float releasedAt)
    {
        Load();
        TurnTableTo(releasedAt);
        Tw.StepSeconds(3f);
        // Compared to one decimal only, because a table that coasts to a stop may end slightly off
        // the angle of release.
        Assert.Equal(releasedAt, Handle.CurrentTableOffset, 1);
        Assert.False(Handle.IsAtAutoMovePosition);
        Assert.False(Handle.Enabled, "the handle sleeps");
        Assert.Equal(PuzzleItemBase.PuzzleStates.Hidden, Mirror.GetState());
        Assert.False(Handle.IsSolved());
        Assert.Equal((1f, 0f), Beams);
        AssertQuiet();
    }

    /// <summary>
    /// 1.5 table degrees past the limit is 30 degrees of extra handle travel. The handle must stop
    /// as well, at -38 / 0.05 = -760 or 315 / 0.05 = 6300, or the two would drift apart.
    /// </summary>
    [Theory]
    [InlineData(-38f, -1.5f)]
    [InlineData(315f, 1.5f)]
    public void The_table_stops_at_its_limits_however_far_the_handle_is_turned(float limit, float pastIt)
    {
        Load();
        TurnTableTo(limit + pastIt);
        Tw.StepSeconds(2f);
        Assert.Equal(limit, Handle.CurrentTableOffset, 3);
        Assert.Equal(limit / Ratio, Handle.GetAbsoluteRotation(), 1);
        Assert.True(TableOffFrom(limit) < 0.01f);
        Assert.Empty(events);
        AssertQuiet();
    }

    [Fact]
    public void With_the_mirror_raised_the_table_rests_and_solves_at_its_final_position_where_the_refracted_beam_takes_over()
    {
        Load();
        Assert.Equal(["HINT_TABLE"], CurrentHints());
        TurnTableTo(89f);
        Tw.Until("the table rests on the hole", () => Mirror.IsActive(), 2f);
        RaiseMirror();
        Assert.Equal(["mirror raised"], events);
        Assert.True(Handle.HasRaisedMirror);
        // The table has not moved, but with the mirror up the hole is no longer a resting place;
        // the final position takes over that part.
        Assert.False(Handle.IsAtAutoMovePosition);
        Assert.Equal(["HINT_TABLE_MIRROR"], CurrentHints());

        Tw.Step("close to the final position the beams cross-fade while the handle is held", () =>
        {
            PressHandle();
            // The bias is 1 at 180 and about one half a quarter of a degree away, and it is 0 by
            // 180.6, so the cross-fade takes up roughly the last half degree.
            MoveHeldTo(180.25f);
            Assert.Equal(0.5f, Handle.CurrentBeamBias, 1);
            Assert.Equal(0.5f, Beams.Refracted, 1);
            Assert.Equal(0.5f, MirrorMaterials[0]!.GetFloat("_EmissiveStrength"), 1);
            MoveHeldTo(180.6f);
            Assert.Equal(0f, Handle.CurrentBeamBias);
            MoveHeldTo(181f);
            Assert.Equal(0f, Handle.CurrentBeamBias);
            // One degree off is within reach, but nothing is solved while the finger still holds
            // the handle.
            Assert.False(Handle.IsSolved());
        });
        Tw.Step("let go a degree past, the handle drives the table back and solves it", () =>
        {
            face.Release();
            Tw.Until("the table is solved", () => Handle.IsSolved(), 2f);
            Tw.StepSeconds(1f);
        });
        Assert.Equal(180f, Handle.CurrentTableOffset, 3);
        Assert.Equal((0f, 1f), Beams);
        Assert.Equal(1f, Handle.CurrentBeamBias);
        Assert.Equal(1f, MirrorMaterials[0]!.GetFloat("_EmissiveStrength"));
        Assert.False(MirrorMaterials[1]!.HasProperty("_EmissiveStrength"), "a material without the glow is left alone");
        // The table's event comes once and after the mirror's, although the world ran on for a
        // second after the solve.
        Assert.Equal(["mirror raised", "table solved"], events);
        AssertQuiet();
    }

    [Fact]
    public void A_table_saved_at_its_final_position_comes_back_there_with_its_beams_and_its_resting_flag_and_raises_nothing()
    {
        Load();
        TurnTableTo(89f);
        Tw.Until("the table rests on the hole", () => Mirror.IsActive(), 2f);
        RaiseMirror();
        // Stops a degree short, so the handle itself drives the table to 180 before the save.
        TurnTableTo(179f);
        Tw.Until("the table is solved", () => Handle.IsSolved(), 2f);
        sw.SaveAndWait(0);

        Load();
        Tw.Step("load into a fresh level", () => sw.Saves.LoadMainSave());
        Tw.StepSeconds(1f);
        // The angle is rounded because the tuple is compared exactly; the flags and the bias must
        // match as they are.
        Assert.Equal((180f, true, true, 1f), (MathF.Round(Handle.CurrentTableOffset, 3), Handle.HasRaisedMirror, Handle.IsAtAutoMovePosition, Handle.CurrentBeamBias));
        Assert.Equal(180f / Ratio, Handle.GetAbsoluteRotation(), 1);
        Assert.True(TableOffFrom(180f) < 0.01f);
        Assert.Equal((0f, 1f), Beams);
        Assert.True(Handle.IsSolved() && Mirror.IsSolved());
        // Both are solved again after the load, but the state was restored without raising their
        // events a second time.
        Assert.Empty(events);
        AssertQuiet();
    }

    [Fact]
    public void A_saved_table_angle_that_is_no_number_is_reported_and_the_table_follows_its_handle()
    {
        Load();
        TurnTableTo(40f);
        Tw.StepSeconds(2f);
        // Spoils only the table's angle. The handle's own angle, about 40 / 0.05 = 800, is saved
        // intact, and the table's 40 degrees are worked out from it again.
        Handle.CurrentTableOffset = float.NaN;
        sw.SaveAndWait(0);

        Load();
        Tw.Step("load into a fresh level", () => sw.Saves.LoadMainSave());
        Assert.Equal(["Rotating table Rotor loaded a table angle or beam bias that is not a finite number; the table is set by its handle's angle"], Tw.Warnings);
        Assert.Equal(40f, Handle.CurrentTableOffset, 1);
        // Measured against the reported angle, not 40, since coasting may leave a small
        // difference; the table's pose and its number must still agree.
        Assert.True(TableOffFrom(Handle.CurrentTableOffset) < 0.01f);
        AssertQuiet();
    }
}
