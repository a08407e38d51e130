/*
 * Checks a compass dial that can be turned only while a second rotor, its lock, stands at a set
 * angle. Load builds the lock and then the dial that refers to it; the tests turn either one by
 * simulated touch, wait for it to settle and read the detent and solved flag. The reload test also
 * checks that a restored solution raises no event and stays put once the lock is turned away.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Game.Tests.Puzzle;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Temple;

/// <summary>
/// The new box's compass on a mechanism face: the compass dial "TMP_NewBox_Lock_InnerRngTurnable" on the left,
/// eight detents, solved on detent 2 (a quarter turn), and its lock rotor "NewBoxLock" on the right, turning from
/// 0 to 90 degrees.
/// </summary>
public sealed class CompassLockTests : IDisposable
{
    private readonly SaveWorld sw = new();
    private MechanismLevel level = null!;
    private PuzzleItemCompassLock dial = null!;
    private PuzzleItemFreeRotateBetweenPoints ring = null!;
    private int dialEvents;

    public CompassLockTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    private TestWorld Tw => sw.Tw;

    private void Load(float angleToUnlock = 90f)
    {
        level = MechanismLevel.Load(Tw, (b, face) =>
        {
            // The ring is created first because the dial's configuration below stores it as its
            // Lock.
            ring = MechanismLevel.Item<PuzzleItemFreeRotateBetweenPoints>(b, face, "NewBoxLock", new Vector3(0.9f, 0f, -0.5f), size: new Vector3(1.4f, 1.4f, 0.02f));
            dial = MechanismLevel.Item<PuzzleItemCompassLock>(b, face, "TMP_NewBox_Lock_InnerRngTurnable", new Vector3(-0.9f, 0f, -0.5f), d =>
            {
                (d.NumSegments, d.SolvedSegment) = (8, 2);
                (d.Lock, d.AngleToUnlock) = (ring, angleToUnlock);
            }, new Vector3(1.4f, 1.4f, 0.02f));
        }, sceneName: "Temple");
        sw.Saves.RegisterSavers();
        // Solved and unsolved events share one count, so zero means that neither was raised since
        // this Load.
        dialEvents = 0;
        dial.SolvedEventHandler += (_, _) => dialEvents++;
        dial.UnSolvedEventHandler += (_, _) => dialEvents++;
    }

    private void Turn(PuzzleItemBase rotor, float by) => TempleHands.Turn(Tw, rotor, by, radius: 60f);

    /// <summary>
    /// Eight detents lie 45 degrees apart, so a 90 degree turn ends on detent 2. A lock at 45
    /// misses 90 and blocks the dial. A lock at 0 fits 359.6 because the two are only 0.4 degrees
    /// apart once whole turns are ignored.
    /// </summary>
    [Theory]
    [InlineData(90f, 90f, 2, true)]
    [InlineData(90f, 45f, 0, false)]
    [InlineData(359.6f, 0f, 2, true)]
    public void The_compass_dial_turns_to_its_solution_only_while_its_lock_stands_at_the_unlocking_angle_whole_turns_either_way(
        float angleToUnlock, float lockTurnedBy, int dialEndsOn, bool solved)
    {
        Load(angleToUnlock);
        if (lockTurnedBy != 0f) Turn(ring, lockTurnedBy);
        Turn(dial, 90f);
        Tw.StepSeconds(1f);

        Assert.Equal(dialEndsOn, dial.GetClosestSegment());
        Assert.Equal(solved, dial.IsSolved());
        // Locked, the dial does not move at all under the finger.
        if (!solved) Assert.Equal(0f, dial.TotalRotation);
        level.AssertQuiet();
    }

    [Fact]
    public void A_reloaded_compass_keeps_its_detent_and_solve_raising_nothing_and_a_lock_turned_away_freezes_it()
    {
        Load();
        // The lock has to be turned first, since the dial would not follow the finger before that.
        Turn(ring, 90f);
        Turn(dial, 90f);
        Tw.StepSeconds(1f);
        Assert.True(dial.IsSolved());
        sw.SaveAndWait(0);

        Load();
        sw.Saves.LoadMainSave();
        Tw.StepSeconds(0.5f);
        Assert.True(dial.IsSolved());
        Assert.Equal(2, dial.GetClosestSegment());
        Assert.Equal(90f, ring.GetAbsoluteRotation(), 1);

        // This takes the lock from 90 to about 40 degrees, so the next turn of the dial must leave
        // it on detent 2 and still solved.
        Turn(ring, -50f);
        Turn(dial, 90f);
        Tw.StepSeconds(1f);
        Assert.Equal(2, dial.GetClosestSegment());
        Assert.True(dial.IsSolved());
        Assert.Equal(0, dialEvents);
        level.AssertQuiet();
    }
}
