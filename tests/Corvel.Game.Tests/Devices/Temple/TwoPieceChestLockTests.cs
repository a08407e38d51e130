/*
 * Turns the two pieces of a chest lock with a simulated finger and checks how they limit, push and
 * finally open it. Load builds the pieces, optional pins and the lock, then counts the lock's
 * solved events; its arguments choose which children the lock gets, so the same builder also makes
 * faulty locks. The tests then turn A and B in a chosen order, which matters because A turned far
 * round holds B back. One test saves the open lock to slot 0 and calls Load again to check the
 * restored one.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Game.Tests.Puzzle;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Temple;

/// <summary>
/// The chest lock "TMP_Chest_LockFixed_Lid" on a mechanism face with its two pieces side by side, A
/// "TMP_Chest_LockTurn_Left" and B "TMP_Chest_LockTurn_Right", each a disc turning counter-clockwise from 0 to
/// 90 degrees (B also back to -90, so that a push has room either way). With pins, each piece carries a contact
/// sphere, and A's swings head-on into B's, which stands on its path, near 25 degrees.
/// </summary>
public sealed class TwoPieceChestLockTests : IDisposable
{
    private readonly SaveWorld sw = new();
    private MechanismLevel level = null!;
    private PuzzleItemTwoPieceChestLock chestLock = null!;
    private PuzzleItemFreeRotateBetweenPoints a = null!;
    private PuzzleItemFreeRotateBetweenPoints b = null!;
    /// <summary>
    /// The pins are set only when Load is called with pins: true.
    /// </summary>
    private SphereCollider pinA = null!;
    private SphereCollider pinB = null!;
    private int solvedEvents;

    public TwoPieceChestLockTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    private TestWorld Tw => sw.Tw;

    /// <summary>Builds the face; <paramref name="children"/> names the lock's extra children, "Plate" being a tap item.</summary>
    private void Load(bool pins = false, string children = "A B")
    {
        level = MechanismLevel.Load(Tw, (builder, face) =>
        {
            // The pieces are built before the lock because its child list is filled from these
            // fields.
            a = Piece(builder, face, "TMP_Chest_LockTurn_Left", -0.9f, 0f);
            b = Piece(builder, face, "TMP_Chest_LockTurn_Right", 0.9f, -90f);
            if (pins)
            {
                // On the face, A's pin starts at (-0.2, -0.35) and B's at (-0.1, 0). They are
                // about 0.36 apart, just over the 0.3 at which they touch, so they start clear of
                // each other.
                pinA = Pin(builder, a, "PinA", new Vector3(0.7f, -0.35f, 0f));
                pinB = Pin(builder, b, "PinB", new Vector3(-1f, 0f, 0f));
            }
            chestLock = builder.Add<PuzzleItemTwoPieceChestLock>(builder.Object("TMP_Chest_LockFixed_Lid", new Vector3(0f, 1.2f, 0f), face.SceneObject), l =>
            {
                l.PuzzleState = PuzzleItemBase.PuzzleStates.Active;
                // The order of the names is the order of the lock's children, so "A B" makes A the
                // first.
                foreach (var child in children.Split(' '))
                {
                    l.ExtraChildren.Add(child switch
                    {
                        "A" => a,
                        "B" => b,
                        _ => MechanismLevel.Item<PuzzleItemTouch>(builder, face, child, new Vector3(0f, -1.2f, -0.5f)),
                    });
                }
            });
        }, sceneName: "Temple");
        sw.Saves.RegisterSavers();
        solvedEvents = 0;
        chestLock.SolvedEventHandler += (_, _) => solvedEvents++;
    }

    private static PuzzleItemFreeRotateBetweenPoints Piece(SceneBuilder builder, Face face, string name, float x, float minAngle) =>
        MechanismLevel.Item<PuzzleItemFreeRotateBetweenPoints>(builder, face, name, new Vector3(x, 0f, -0.5f), p => p.MinAngle = minAngle, new Vector3(1.4f, 1.4f, 0.02f));

    /// <summary>
    /// Two pins of radius 0.15 touch when their centres are 0.3 apart, the gap the pin test checks
    /// for.
    /// </summary>
    private static SphereCollider Pin(SceneBuilder builder, PuzzleItemBase piece, string name, Vector3 local) =>
        builder.Add<SphereCollider>(builder.Object(name, local, piece.SceneObject), s => s.Radius = 0.15f);

    private void Turn(PuzzleItemBase piece, float by) => TempleHands.Turn(Tw, piece, by, radius: 60f);

    [Theory]
    [InlineData(0f, 60f)]
    [InlineData(65f, 90f)]
    public void With_A_turned_far_B_is_stopped_at_its_lower_stop_unless_it_was_already_past_it(float bFirst, float bEnds)
    {
        Load();
        if (bFirst > 0f) Turn(b, bFirst);
        Turn(a, 80f);
        // B's turns add up to 90 degrees. In the first case it makes them in one go after A and
        // stops at 60; in the second it already stands at 65, past that stop, and the other 25
        // take it to 90.
        Turn(b, 90f - bFirst);
        Tw.StepSeconds(0.5f);

        Assert.Equal(80f, a.GetAbsoluteRotation(), 0);
        Assert.Equal(bEnds, b.GetAbsoluteRotation(), 0);
        Assert.False(chestLock.IsSolved());
        level.AssertQuiet();
    }

    [Fact]
    public void Turned_both_to_the_solve_angle_the_lock_opens_once_and_its_pieces_no_longer_turn_also_after_a_reload()
    {
        Load();
        // B goes first: with A already far round, B would be stopped at 60 and the lock could not
        // open.
        Turn(b, 88f);
        Turn(a, 88f);
        Tw.Step();
        Assert.Equal(1, solvedEvents);
        // A piece that still turned would drop to about 48 degrees, well below the 85 checked for.
        Turn(a, -40f);
        Turn(b, -40f);
        Tw.StepSeconds(0.5f);
        var at = (a.GetAbsoluteRotation(), b.GetAbsoluteRotation());
        Assert.True(at.Item1 >= 85f && at.Item2 >= 85f, "the open lock's pieces stay where it opened");
        Assert.Equal(1, solvedEvents);
        sw.SaveAndWait(0);

        Load();
        sw.Saves.LoadMainSave();
        Tw.Step();
        Turn(a, -40f);
        Tw.StepSeconds(0.5f);

        Assert.True(chestLock.IsSolved());
        Assert.Equal(at, (a.GetAbsoluteRotation(), b.GetAbsoluteRotation()));
        // The second Load set the count to 0 before the save was loaded, so the lock must come
        // back open without raising its event again.
        Assert.Equal(0, solvedEvents);
        level.AssertQuiet();
    }

    [Fact]
    public void A_pin_swung_into_the_other_pieces_pin_pushes_that_piece_round_and_the_pins_end_apart()
    {
        Load(pins: true);
        Turn(a, 70f);
        Tw.StepSeconds(0.5f);

        // B starts at 0 and its range reaches down to -90, so a negative angle can come only from
        // A's pin, as no finger touches B here.
        Assert.True(b.GetAbsoluteRotation() < -10f, "B was pushed round, away from A's pin");
        var gap = Vector3.Distance(pinA.Transform.Position, pinB.Transform.Position);
        Assert.True(gap >= 0.3f - 1e-3f, "the pins no longer overlap: " + gap);
        level.AssertQuiet();
    }

    [Theory]
    [InlineData("A", "Puzzle item dual rotate needs 2 extra children, but has 1")]
    [InlineData("A Plate", "No PuzzleItemFreeRotateBetweenPoints on Plate")]
    public void A_lock_the_scene_gives_the_wrong_pieces_says_so_once_and_does_nothing(string children, string error)
    {
        Load(children: children);
        // Both pieces go to the angle that opens a well-formed lock, so a lock that stays shut
        // does so because of its children.
        Turn(a, 88f);
        Turn(b, 88f);
        Tw.StepSeconds(0.5f);

        // The whole error list is compared, so the message must appear once and not on every
        // frame.
        Assert.Equal([error], Tw.Errors);
        Assert.False(chestLock.IsSolved());
        // The faulty lock must not leave the player's input held: no touch stays registered and no
        // input block stays counted.
        Assert.Empty(level.Level.Manager.mTouchArray);
        Assert.Equal(0, level.Controller.InputBlockCount);
    }
}
