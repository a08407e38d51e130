/*
 * Shoots a crossbow bolt at a hanging sandbag and checks the motion that follows: the bag swings
 * and drains while a counterweight on the rope's other end hauls it up. Load comes first in each
 * test, building a new rig in the "Temple" scene and registering its savers. The save tests write
 * slot 0, call Load again and then load the save, so the saved state lands on newly built objects.
 * The SaveWorld lives through that second Load and carries the slot file across, while the rig
 * field is replaced, so Bag and ToAnchor read the newest rig.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Temple;

/// <summary>The sandbag knocked by a crossbow shot at its target, and the crossbow and sandbag through a slot file.</summary>
public sealed class SandbagTests : IDisposable
{
    private readonly SaveWorld sw = new();
    private CrossbowRig rig = null!;

    public SandbagTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    private TestWorld Tw => sw.Tw;

    private Sandbag Bag => rig.Sandbag;

    /// <summary>
    /// Savers are registered after the rig is built, so that its objects already exist at that
    /// point. A second call replaces the rig field; handlers put on the earlier rig have to be
    /// attached again.
    /// </summary>
    private CrossbowRig Load(Action<CrossbowRig>? configure = null)
    {
        rig = CrossbowRig.Load(Tw, configure, "Temple");
        sw.Saves.RegisterSavers();
        return rig;
    }

    /// <summary>
    /// Returns as soon as the bag starts to drain, while it is still swinging. Callers that need it
    /// at rest must wait for IsDraining to turn false themselves.
    /// </summary>
    private void ShootTheSandbag()
    {
        rig.AimAt(rig.SandbagTarget.Transform);
        rig.DrawAndLatch();
        rig.PullTrigger();
        Tw.Until("the sandbag is hit", () => Bag.IsDraining, 1f);
    }

    /// <summary>
    /// The straight line between bag and anchor, not the rope's length: it may be shorter than
    /// RopeLength when the rope is slack, so the two are compared with "at most" while the bag is
    /// being hauled.
    /// </summary>
    private float ToAnchor() => Vector3.Distance(Bag.Transform.Position, Bag.RopeAttachPoint!.Position);

    [Fact]
    public void Hit_by_the_bolt_the_sandbag_swings_and_drains_its_counterweight_hauls_it_up_to_the_shortest_rope_and_it_stops()
    {
        Load();
        // Measured before the shot, while the bag hangs still. Both sides of the rope start at
        // this length, which is why their sum is expected to stay at twice this value.
        var rope = ToAnchor();
        var weightAt = Bag.CounterWeight!.Position;
        ShootTheSandbag();
        Assert.True(Bag.Velocity.Magnitude > 0f);

        Tw.Step("drain until it stops", () =>
        {
            // The cap of 5 seconds, about 150 steps of 1/30 s, makes a bag that keeps draining
            // fail at the check after the loop instead of hanging the test.
            var seconds = 0f;
            while (Bag.IsDraining && seconds < 5f)
            {
                // The rope's two ends share one length: what the bag's side loses the counterweight's gains.
                Assert.Equal(2f * rope, Bag.RopeLength + Bag.CounterWeightRopeLength, 3);
                Assert.True(ToAnchor() <= Bag.RopeLength + 1e-3f);
                Tw.Step();
                seconds += 1f / 30f;
            }
        });

        Assert.False(Bag.IsDraining);
        Assert.True(Bag.SandAmount < Bag.MinSandAmount);
        // Compared without tolerance: the rope has to end exactly on its minimum, so a step that
        // overshoots must be taken back.
        Assert.Equal(Bag.MinRopeLength, Bag.RopeLength);
        var rose = rope - ToAnchor();
        Assert.True(rose > 1f, "the bag was hauled up");
        // It is placed before the step's overshoot is taken back, so it may hang up to a step's travel low.
        Assert.Equal(weightAt.y - (Bag.CounterWeightRopeLength - rope), Bag.CounterWeight.Position.y, 0.1f);
        var still = (Bag.Transform.Position, Bag.CounterWeight.Position);
        Tw.StepSeconds(1f);
        Assert.Equal(still, (Bag.Transform.Position, Bag.CounterWeight.Position));
        rig.Level.AssertQuiet();
    }

    [Fact]
    public void A_bag_that_never_drains_swings_but_never_rises_and_its_counterweight_never_moves()
    {
        // With a drain rate of 0 the hit still sets IsDraining, but no sand is lost, so the ropes
        // keep their lengths and only the swing is left.
        Load(r => r.Sandbag.DrainRate = 0f);
        var rope = ToAnchor();
        var weightAt = Bag.CounterWeight!.Position;
        ShootTheSandbag();
        var swung = 0f;
        for (var i = 0; i < 90; i++)
        {
            Tw.Step();
            // The peak is kept because a swinging bag slows almost to nothing at each end of its
            // swing, so the speed at one chosen frame would prove little.
            swung = MathF.Max(swung, Bag.Velocity.Magnitude);
            Assert.Equal(rope, ToAnchor(), 3);
        }
        Assert.True(swung > 0.1f);
        Assert.True(Bag.IsDraining);
        Assert.Equal(weightAt, Bag.CounterWeight.Position);
        rig.Level.AssertQuiet();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_crossbow_and_the_sandbag_come_back_from_the_slot_file_as_they_were_left_and_raise_nothing_again(bool shot)
    {
        Load();
        Tw.Step(shot ? "shoot the sandbag and let it settle" : "aim and latch", () =>
        {
            if (shot)
            {
                ShootTheSandbag();
                // Both conditions matter: the snapshot that follows includes the bolt's state,
                // which could still change if the bag stopped before the bolt landed.
                Tw.Until("the sandbag stops", () => !Bag.IsDraining && !rig.Bolt.IsInFlight, 6f);
            }
            else
            {
                rig.Aim(new Vector2(-10f, 6f));
                Tw.StepSeconds(1f);
                rig.DrawAndLatch();
            }
        });
        var before = Snapshot(rig);
        Tw.Step("save", () => sw.SaveAndWait(0));

        Load();
        var events = 0;
        // Handlers go on after the rig is built and before the save is loaded, so an event raised
        // by the loading itself is counted.
        foreach (var target in new[] { rig.Eye, rig.SandbagTarget }) target.SolvedEventHandler += (_, _) => events++;
        rig.String.OnLatchEngaged += (_, _) => events++;
        Tw.Step("load the save", () => sw.Saves.LoadMainSave());
        Tw.StepSeconds(1f);

        // Compared a second after loading, so a state that is restored correctly but then drifts
        // fails too.
        Assert.Equal(before, Snapshot(rig));
        Assert.Equal((0, 0), (events, rig.Graph.Shots));
        Assert.False(Bag.IsDraining);
        rig.Level.AssertQuiet();
    }

    /// <summary>
    /// Joins the state to be kept into one text, so a single comparison covers it and a failure
    /// shows both versions in full. Values are compared as they print.
    /// </summary>
    private static string Snapshot(CrossbowRig r) => string.Join("; ",
        r.Body.TotalRotation, r.Body.Transform.Rotation, r.String.Transform.LocalPosition, r.String.IsLatchEngaged, r.String.GetState(),
        r.Bolt.GetComponent<PuzzleItemReceiveInventory>()!.GetState(), r.Spare.GetState(), r.SandbagTarget.IsSolved(),
        r.Sandbag.Transform.Position, r.Sandbag.CounterWeight!.Position);

    [Fact]
    public void A_reloaded_sandbag_hit_again_runs_on_from_its_saved_ropes_and_its_counterweight_does_not_jump_back_to_where_it_first_hung()
    {
        Load();
        ShootTheSandbag();
        Tw.Until("the sandbag stops", () => !Bag.IsDraining, 6f);
        var (bagAt, weightAt) = (Bag.Transform.Position, Bag.CounterWeight!.Position);
        sw.SaveAndWait(0);
        Load();
        sw.Saves.LoadMainSave();
        Tw.Step();

        var hung = ToAnchor();
        // A second bolt knocks it; the ropes run on from where they were saved, from the first step on.
        Bag.OnHit(Vector3.Right);
        var (farthest, weightMoved) = (0f, 0f);
        // Fifteen steps are half a second. The largest values are kept because a jump back to the
        // first rope length could last a single frame and be gone by the end.
        for (var i = 0; i < 15; i++)
        {
            Tw.Step();
            farthest = MathF.Max(farthest, ToAnchor());
            weightMoved = MathF.Max(weightMoved, Vector3.Distance(weightAt, Bag.CounterWeight!.Position));
        }

        // It may swing out to the shortest rope, from a little inside it where the swing left it.
        Assert.True(farthest <= MathF.Max(hung, Bag.MinRopeLength) + 1e-3f, "the bag does not drop back to its first rope length");
        Assert.True(weightMoved < 0.2f, "the counterweight does not jump back up");
    }
}
