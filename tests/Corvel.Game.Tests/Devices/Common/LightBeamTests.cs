/*
 * Checks the light-beam puzzle by dragging its mirrors with simulated touch or mouse input and
 * reading back what is lit, played and reported. Load has to run first in a test, since it builds
 * the level and fills the fields that the helpers read. Slide then feeds the pointer frame by
 * frame, while Lit and ChangedPlays turn the beam renderers and the audio log into numbers to
 * compare. The heard list collects the solved and unsolved events in order and outlives a reload,
 * so a test that loads twice must clear it itself.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Game.Tests.Level;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Common;

/// <summary>
/// A light-beam puzzle on "FaceB" of the two-face level: five mirrors, one above the other, each on a track of 1
/// unit to the right with notches at 0, 0.5 and 1, and a beam of six segments: a source segment, then one
/// segment leaving each mirror, lit when that mirror rests at notch 1 (even mirrors) or 2 (odd ones). The
/// controller is made before its mirrors, so it recomputes the beam before they move in each frame.
/// </summary>
public sealed class LightBeamTests : IDisposable
{
    private const int MirrorCount = 5;
    private readonly SaveWorld sw = new();
    private readonly AudioClip changedClip = new("Shimmer", 0.2f);
    private readonly AudioClip hum = new("Hum", 4f);
    private readonly List<string> heard = new();
    private TwoFaceLevel level = null!;
    private PuzzleItemLightBeam puzzle = null!;
    /// <summary>
    /// Index i in this list feeds index i + 1 in beams, because beam 0 is the source and has no
    /// mirror before it.
    /// </summary>
    private readonly List<LightBeamPuzzle_Mirror> mirrors = new();
    private readonly List<LightBeamPuzzle_Beam> beams = new();

    public LightBeamTests() => sw.ActivateNewSlot("Ada");

    private TestWorld Tw => sw.Tw;

    public void Dispose() => sw.Dispose();

    /// <summary>
    /// The targets alternate so that neighbouring mirrors need different slides: mirror 0 goes to
    /// notch 1, mirror 1 to notch 2. No target is notch 0, where the mirrors start, so the beam is
    /// dark beyond its source until something is moved.
    /// </summary>
    private static int TargetNotch(int mirror) => mirror % 2 == 0 ? 1 : 2;

    /// <summary>
    /// Notches lie 0.5 apart, so the index converts directly: notch 1 is 0.5 units along the track
    /// and notch 2 is 1 unit. This must change together with NotchPositions in Load.
    /// </summary>
    private static float TargetOffset(int mirror) => TargetNotch(mirror) * 0.5f;

    /// <summary>
    /// Builds a fresh level and replaces the puzzle, mirrors and beams held in the fields. It can
    /// run twice in one test, which is why the two lists are cleared first; without that, the
    /// indices would still point at the earlier level's objects.
    /// </summary>
    private void Load(PointerKind pointer = PointerKind.Touch)
    {
        mirrors.Clear();
        beams.Clear();
        sw.EnterLevel("Temple");
        level = TwoFaceLevel.Load(Tw, pointer, "Temple");
        level.Dial.SetState(PuzzleItemBase.PuzzleStates.Hidden);
        var face = level.FaceB;
        puzzle = Tw.Create<PuzzleItemLightBeam>("LightPuzzle", face.SceneObject);
        (puzzle.BeamChangedClip, puzzle.ActiveNoise) = (changedClip, hum);
        puzzle.SolvedEventHandler += (_, _) => heard.Add("solved");
        puzzle.UnSolvedEventHandler += (_, _) => heard.Add("unsolved");
        for (var i = 0; i < MirrorCount; i++)
        {
            var obj = Tw.Create("Mirror" + i, face.SceneObject);
            // The mirrors stand 0.6 apart from y = 1.2 down to y = -1.2, and their colliders are
            // 0.4 high, so a press on one doesn't overlap its neighbour.
            obj.Transform.LocalPosition = new Vector3(-0.8f, 1.2f - 0.6f * i, -0.5f);
            obj.Layer = LayerTable.MainObject;
            obj.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.2f);
            obj.AddComponent<TouchInterface>();
            var mirror = obj.AddComponent<LightBeamPuzzle_Mirror>();
            (mirror.SlideAxis, mirror.SlideLimit, mirror.NotchPositions) = (Vector3.Right, 1f, [0f, 0.5f, 1f]);
            face.InteractiveObjects.Add(obj.Transform);
            mirrors.Add(mirror);
        }
        // Runs once more than there are mirrors, for the source segment. The mirrors must exist by
        // now, as each later segment refers to one.
        for (var i = 0; i <= MirrorCount; i++)
        {
            var obj = Tw.Create("Beam" + i, face.SceneObject);
            obj.AddComponent<MeshFilter>().SharedMesh = new Mesh();
            obj.AddComponent<MeshRenderer>();
            obj.AddComponent<VisibilitySaver>().VisibleAtStart = false;
            var beam = obj.AddComponent<LightBeamPuzzle_Beam>();
            // Beam i needs beam i - 1 lit and mirror i - 1 at its target notch. Beam 2, for
            // example, hangs on beam 1 and on mirror 1 at notch 2. Adding beams in order makes the
            // precursor available here.
            if (i > 0) (beam.Precursor, beam.ViaMirror, beam.MirrorPosition) = (beams[i - 1], mirrors[i - 1], TargetNotch(i - 1));
            beams.Add(beam);
        }
        (puzzle.Mirrors, puzzle.Beams, puzzle.SolvedBeam, puzzle.PuzzleState) = ([.. mirrors], [.. beams], beams[^1], PuzzleItemBase.PuzzleStates.Active);
        // Comes after the puzzle, mirrors and beams are set up and before the first frame runs.
        sw.Saves.RegisterSavers();
        Tw.Step();
        level.Controller.FocusOnFaceInstant(face.SceneObject);
        Tw.Step();
    }

    private Vector2 Pixel(Vector3 world)
    {
        var p = Tw.World.Cameras.Main!.WorldToScreenPoint(world);
        return new Vector2(p.x, p.y);
    }

    /// <summary>
    /// Presses on the mirror, waits the frames in which the level hands it the touch, drags it by
    /// <paramref name="offset"/> along its track over 12 frames and lets go.
    /// </summary>
    private void Slide(int mirror, float offset, PointerKind pointer = PointerKind.Touch)
    {
        // Both end points are worked out before the press, so the drag path stays fixed while the
        // mirror moves under it.
        var m = mirrors[mirror];
        var from = Pixel(m.Transform.Position);
        var to = Pixel(m.Transform.Position + Vector3.Right * offset);
        var feed = Tw.InputFeed;
        if (pointer == PointerKind.Touch) feed.TouchDown(0, from);
        else
        {
            feed.MousePosition = from;
            feed.MouseButtonDown(0);
        }
        Tw.Step(2);
        for (var i = 1; i <= 12; i++)
        {
            // The last step has i / 12 = 1, so the pointer is exactly at the end point before it
            // is released there.
            var p = Vector2.LerpUnclamped(from, to, i / 12f);
            if (pointer == PointerKind.Touch) feed.TouchMove(0, p);
            else feed.MousePosition = p;
            Tw.Step();
        }
        if (pointer == PointerKind.Touch) feed.TouchUp(0, to);
        else feed.MouseButtonUp(0);
        Tw.Step();
    }

    /// <summary>
    /// Counts lit segments from the source up to the first dark one. A segment lit beyond a gap
    /// would not be counted.
    /// </summary>
    private int Lit() => beams.TakeWhile(b => b.GetComponent<MeshRenderer>()!.Enabled).Count();

    /// <summary>
    /// Counts over the whole audio log, so tests note the number beforehand and compare the
    /// difference.
    /// </summary>
    private int ChangedPlays() => Tw.World.Audio.Log.Count(e => e.Kind == AudioLogKind.Play && e.Clip == changedClip);

    [Theory]
    [InlineData(PointerKind.Touch)]
    [InlineData(PointerKind.Mouse)]
    public void Mirrors_slid_to_their_notches_light_the_beam_segment_by_segment_and_solve_it_once_the_last_is_let_go(PointerKind pointer)
    {
        Load(pointer);
        Assert.Equal(1, Lit());
        var plays = ChangedPlays();
        for (var i = 0; i < MirrorCount; i++)
        {
            var mirror = i;
            Tw.Step("slide mirror " + i + " to its notch", () =>
            {
                Slide(mirror, TargetOffset(mirror), pointer);
                var at = mirrors[mirror].GetOffsetFromStartPosition();
                Assert.Equal(TargetOffset(mirror), at, 2);
                Tw.Step(10);
                // The first offset is compared to two decimals, this one exactly: ten frames after
                // release the mirror must not have drifted at all.
                Assert.Equal(at, mirrors[mirror].GetOffsetFromStartPosition());
                Assert.Equal(TargetNotch(mirror), mirrors[mirror].GetPosition());
                // The source plus one segment per mirror placed so far: 2 after mirror 0, and 6
                // after mirror 4.
                Assert.Equal(mirror + 2, Lit());
                Assert.Equal(mirror + 1, ChangedPlays() - plays);
            });
        }
        Assert.Equal(["solved"], heard);

        Tw.Step("holding a mirror unsolves it until it is let go", () =>
        {
            var point = Tw.ScreenPointOf(mirrors[2].SceneObject);
            if (pointer == PointerKind.Touch) Tw.InputFeed.TouchDown(0, point);
            else
            {
                Tw.InputFeed.MousePosition = point;
                Tw.InputFeed.MouseButtonDown(0);
            }
            // The press doesn't move the mirror, so the beam stays fully lit; being held is by
            // itself enough to make the puzzle unsolved.
            Tw.Step(5);
            Assert.False(puzzle.IsSolved());
            Assert.Equal(MirrorCount + 1, Lit());
            if (pointer == PointerKind.Touch) Tw.InputFeed.TouchUp(0, point);
            else Tw.InputFeed.MouseButtonUp(0);
            Tw.Step();
            Assert.True(puzzle.IsSolved());
            Assert.Equal(["solved", "unsolved", "solved"], heard);
        });
        Assert.Equal(0, level.Controller.InputBlockCount);
        level.AssertNoTouchesLeft();
        Tw.AssertNoErrors();
    }

    [Fact]
    public void A_solved_beam_comes_back_from_the_slot_file_lit_and_solved_without_an_event()
    {
        Load();
        for (var i = 0; i < MirrorCount; i++) Slide(i, TargetOffset(i));
        // The controller computes the beam before the mirrors move, so the last slide needs
        // another frame to be taken into account.
        Tw.Step();
        Assert.True(puzzle.IsSolved());
        sw.SaveAndWait(0);

        // The list still holds the "solved" from the first level, which would hide whether loading
        // raises an event.
        heard.Clear();
        Load();
        sw.Saves.LoadMainSave();
        Tw.Step(3);
        Assert.True(puzzle.IsSolved());
        Assert.Empty(heard);
        Assert.Equal(MirrorCount + 1, Lit());
        for (var i = 0; i < MirrorCount; i++) Assert.Equal(TargetOffset(i), mirrors[i].GetOffsetFromStartPosition(), 2);
        Tw.AssertNoErrors();
    }

    /// <summary>
    /// A mirror counts as at a notch at 0.049 away but not at 0.051: 0.549 gives notch 1, 0.551
    /// gives -1 for none. The 1.5 case is stopped at the track's end, 1, and so reads notch 2.
    /// </summary>
    [Theory]
    [InlineData(0.549f, 1)]
    [InlineData(0.551f, -1)]
    [InlineData(0.951f, 2)]
    [InlineData(0.02f, 0)]
    [InlineData(1.5f, 2)]
    public void A_mirror_reflects_only_closer_than_its_distance_to_a_notch_and_stays_on_its_track(float offset, int notch)
    {
        Load();
        var mirror = mirrors[0];
        // Dividing by the frame time makes one frame's movement equal the offset. The velocity is
        // zeroed afterwards so that the next frame doesn't move the mirror by the same amount
        // again.
        mirror.Velocity = Vector3.Right * (offset / Tw.Time.DeltaTime);
        Tw.Step();
        mirror.Velocity = Vector3.Zero;
        Tw.Step();
        Assert.Equal(notch, mirror.GetPosition());
        Assert.InRange(mirror.GetOffsetFromStartPosition(), 0f, 1f);
    }

    [Fact]
    public void Two_segments_lit_in_one_frame_play_the_change_once_and_an_inactive_puzzle_stops_its_hum_its_step_and_its_mirrors()
    {
        Load();
        // Load assigns the Active state directly, so the puzzle is taken to Inactive and back to
        // go through SetState before its hum is checked.
        puzzle.SetState(PuzzleItemBase.PuzzleStates.Inactive);
        puzzle.SetState(PuzzleItemBase.PuzzleStates.Active);
        var humSource = puzzle.ActiveSource!;
        Assert.True(humSource.IsPlaying);
        var plays = ChangedPlays();
        // Mirror 1 is placed first on purpose. Beam 2 depends on beam 1, which is still dark, so
        // nothing lights and nothing plays.
        Slide(1, TargetOffset(1));
        Assert.Equal((1, 0), (Lit(), ChangedPlays() - plays));
        // Mirror 0 now lights beam 1, and beam 2 follows in the same frame because mirror 1
        // already waits at its notch. That makes three lit segments but one sound.
        Slide(0, TargetOffset(0));
        Assert.Equal((3, 1), (Lit(), ChangedPlays() - plays));

        puzzle.SetState(PuzzleItemBase.PuzzleStates.Inactive);
        Assert.False(humSource.IsPlaying);
        Assert.False(puzzle.Enabled);
        Assert.All(mirrors, m => Assert.Equal(PuzzleItemBase.PuzzleStates.Inactive, m.GetState()));
        var locked = 0;
        mirrors[0].LockedTouchEventHandler += (_, _) => locked++;
        // Tries to drag mirror 0 back to its start. It stays at 0.5, the attempt is reported as a
        // locked touch, and the three lit segments remain.
        Slide(0, -TargetOffset(0));
        Assert.Equal(TargetOffset(0), mirrors[0].GetOffsetFromStartPosition(), 2);
        Assert.True(locked > 0);
        Assert.Equal(3, Lit());
    }
}
