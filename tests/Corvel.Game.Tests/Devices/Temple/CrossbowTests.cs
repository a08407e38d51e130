using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Temple;

public sealed class CrossbowTests : IDisposable
{
    private readonly SaveWorld sw = new();
    private CrossbowRig rig = null!;

    public CrossbowTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    private TestWorld Tw => sw.Tw;

    private CrossbowRig Load(Action<CrossbowRig>? configure = null)
    {
        rig = CrossbowRig.Load(Tw, configure, "Temple");
        sw.Saves.RegisterSavers();
        return rig;
    }

    /// <summary>The way the body points (its long axis, up the screen at rest) in the face's space.</summary>
    private Vector3 Pointing() => rig.Level.Face.Transform.InverseTransformDirection(rig.Body.Transform.Up);

    [Theory]
    [InlineData(12f, 0f)]
    [InlineData(-12f, 0f)]
    [InlineData(0f, 12f)]
    [InlineData(0f, -12f)]
    public void A_drag_turns_the_body_right_drags_lowering_the_turn_and_up_drags_raising_the_tilt_and_it_coasts_on_after_the_lift(float dx, float dy)
    {
        Load();
        rig.Aim(new Vector2(dx, dy));
        var atLift = rig.Body.TotalRotation;
        Tw.StepSeconds(2f);

        var rest = rig.Body.TotalRotation;
        Assert.Equal(MathF.Sign(-dx), MathF.Sign(rest.x));
        Assert.Equal(MathF.Sign(dy), MathF.Sign(rest.y));
        Assert.True((rest - atLift).Magnitude > 1f, "the crossbow coasts after the finger lifts");
        Assert.True(rig.Body.Velocity.Magnitude < 0.01f);
        // A drag right aims right: the body turns by its turn total about the face's depth axis.
        if (dx != 0f) Assert.Equal(MathF.Sign(dx), MathF.Sign(Pointing().x));
        rig.Level.AssertQuiet();
    }

    [Fact]
    public void The_totals_stop_at_their_limits_however_far_the_finger_goes_and_a_finger_held_still_holds_the_crossbow()
    {
        Load();
        var from = rig.Level.Pixel(rig.Body);
        rig.Level.PressAndMove(from, from + new Vector2(600f, 600f), frames: 20);
        Assert.Equal(new Vector2(-45f, 45f), rig.Body.TotalRotation);

        // The touch manager reports the held finger every frame, without movement: the speed drops to nothing.
        rig.Level.MoveFinger(from + new Vector2(600f, 600f), from + new Vector2(300f, 600f), frames: 5);
        Tw.Step(2);
        var held = rig.Body.TotalRotation;
        Tw.Step(10);
        Assert.Equal(held, rig.Body.TotalRotation);
        Assert.True(held.x > -45f);
        rig.Level.Release(from + new Vector2(300f, 600f));
        rig.Level.AssertQuiet();
    }

    [Fact]
    public void A_drag_to_a_point_that_is_no_number_is_ignored_with_a_warning_and_the_crossbow_stays_aimed()
    {
        Load();
        var from = rig.Level.Pixel(rig.Body);
        rig.Level.PressAndMove(from, from + new Vector2(30f, 0f), frames: 3);
        Tw.PointerMove(new Vector2(float.NaN, from.y));
        Tw.Step(3);
        rig.Level.Release(from + new Vector2(30f, 0f));
        Tw.StepSeconds(1f);

        Assert.Contains(Tw.Warnings, w => w.StartsWith("Ignoring touch moves to a point that is not a finite number"));
        Assert.True(float.IsFinite(rig.Body.TotalRotation.x) && rig.Body.TotalRotation.x < 0f);
        Assert.True(KLMath.IsEqual(rig.Body.Transform.Rotation, rig.Body.Transform.Rotation.Normalized));
        rig.Level.AssertQuiet();
    }

    [Fact]
    public void Drawn_until_the_latch_catches_the_string_is_held_at_the_latch_with_its_hook_rising_and_its_mesh_following()
    {
        Load();
        var latched = 0;
        rig.String.OnLatchEngaged += (_, _) => latched++;

        rig.DrawAndLatch();

        Assert.True(rig.String.IsLatchEngaged);
        Assert.Equal(0.95f, rig.String.GetRelativePosition(), 3);
        Assert.Equal(0.95f, rig.String.String!.attributeProgress[0], 3);
        Assert.Equal((1, 1), (latched, rig.Plays(rig.LatchClip)));
        var hook = rig.String.StringHookHeight;
        Tw.StepSeconds(1f);
        Assert.Equal(hook + 0.3f, rig.String.StringHookHeight, 2);
        Assert.Equal(0.95f, rig.String.GetRelativePosition(), 3);
        Assert.Equal(0, rig.Graph.Shots);
        rig.Level.AssertQuiet();
    }

    public static TheoryData<string, string, string, string?> Shots => new()
    {
        // Straight up the screen: the eye takes the bolt and shows its own embedded bolt in its place at once.
        { "EyeTarget", "", "embedded", "EyeTarget" },
        // The sandbag's target has no embedded bolt: solved, it knocks the sandbag, and the bolt flies on through it.
        { "SandbagTarget", "", "through", "SandbagTarget" },
        // The wall is no target: the bolt glances off and the shot was at nothing.
        { "Wall", "", "bounce", null },
        // A target that is not Active is not aimed at, and meeting it is a bounce.
        { "EyeTarget", "eye inactive", "bounce", null },
        // Both targets within their angles: the one the scene search finds later is reported.
        { "EyeTarget", "wide sandbag", "embedded", "SandbagTarget" },
    };

    [Theory]
    [MemberData(nameof(Shots))]
    public void Aimed_latched_and_fired_the_bolt_flies_to_what_it_was_aimed_at_and_the_graph_hears_the_target(
        string aimedAt, string setup, string outcome, string? reported)
    {
        Load(r =>
        {
            if (setup == "eye inactive") r.Eye.PuzzleState = PuzzleItemBase.PuzzleStates.Inactive;
            if (setup == "wide sandbag") r.SandbagTarget.AngleThresholdForAimingAtTarget = 40f;
        });
        var target = Tw.World.Find(aimedAt)!;
        var solved = 0;
        foreach (var t in new[] { rig.Eye, rig.SandbagTarget }) t.SolvedEventHandler += (_, _) => solved++;
        Tw.Step("aim", () => rig.AimAt(target.Transform));
        Tw.Step("draw until the latch catches", rig.DrawAndLatch);
        Tw.Step("pull the trigger", () => rig.PullTrigger());

        Assert.Equal(1, rig.Graph.Shots);
        Assert.Equal(reported, rig.Graph.ShotAt?.Name);
        Assert.Equal((1, 1), (rig.Plays(rig.FireClip), rig.Plays(rig.TriggerClip)));
        Assert.Equal(PuzzleItemBase.PuzzleStates.Hidden, rig.Spare.GetState());
        var launched = rig.Bolt.CrossbowBoltVelocity.Magnitude;
        Tw.Until("the bolt arrives", () => rig.Bolt.HasHitSomething || solved > 0, 1f);

        var embedded = rig.Eye.EmbeddedCrossbowBolt!;
        Assert.Equal(outcome == "embedded", embedded.GetComponent<VisibilitySaver>()!.Visible);
        Assert.Equal(outcome != "embedded", rig.Bolt.IsInFlight);
        Assert.Equal(outcome == "bounce" ? 0 : 1, solved);
        if (outcome == "embedded") Assert.True(KLMath.IsEqual(rig.Bolt.Transform.Position, embedded.Transform.Position));
        if (outcome == "bounce")
        {
            Assert.Equal(1, rig.Plays(rig.BounceClip));
            // Both are met on their lower sides: the spin follows the speed left along the surface, none for a head-on hit.
            var v = rig.Bolt.CrossbowBoltVelocity;
            Assert.Equal(new Vector3(v.x, 0f, v.z).Magnitude * rig.Bolt.SpinFromCollision, rig.Bolt.AngularVelocity.Magnitude, 2);
            Assert.True(v.y < 0f);
            Assert.Equal(launched * rig.Bolt.CrossbowBoltWallRestitution, rig.Bolt.CrossbowBoltVelocity.Magnitude, 3);
        }
        Tw.Until("the bolt is put away", () => !rig.Bolt.IsInFlight, 1.1f);

        Assert.Equal(outcome == "through", rig.Sandbag.IsDraining);
        Assert.False(rig.Bolt.GetComponent<VisibilitySaver>()!.Visible);
        Assert.Equal(PuzzleItemBase.PuzzleStates.Active, rig.Bolt.GetComponent<PuzzleItemReceiveInventory>()!.GetState());
        Assert.Equal(PuzzleItemBase.PuzzleStates.Active, rig.Spare.GetState());
        Assert.Equal(PuzzleItemBase.PuzzleStates.Hidden, rig.String.GetState());
        Assert.Equal((1, outcome == "bounce" ? 0 : 1), (rig.Graph.Shots, solved));
        rig.Level.AssertQuiet();
    }

    [Theory]
    // Drawn half way and let go by hand: the latch never caught it, so no trigger pull opened the window.
    [InlineData("by hand", 1f)]
    // Latched and released by the trigger, but the string comes back slower than the shot needs.
    [InlineData("too slow", 1000f)]
    public void A_string_that_passes_its_rest_outside_the_window_or_too_slowly_springs_back_without_a_shot(string how, float minSpeedToFire)
    {
        Load(r => r.String.MinSpeedToFire = minSpeedToFire);
        if (how == "by hand") rig.Level.DragAndHold(rig.Along(rig.String, 0f), rig.Along(rig.String, 0.5f), frames: 15);
        else
        {
            rig.DrawAndLatch();
            rig.PullTrigger();
        }
        Tw.StepSeconds(1f);

        Assert.False(rig.String.IsLatchEngaged);
        Assert.True(rig.String.GetRelativePosition() < 0.01f);
        Assert.False(rig.Bolt.IsInFlight);
        Assert.Equal((0, 0), (rig.Graph.Shots, rig.Plays(rig.FireClip)));
        rig.Level.AssertQuiet();
    }

    [Fact]
    public void Pulling_the_trigger_again_while_the_bolt_flies_sounds_once_per_pull_and_fires_nothing()
    {
        Load(r => r.Bolt.TimeToReset = 5f);
        rig.AimAt(rig.SandbagTarget.Transform);
        rig.DrawAndLatch();
        rig.PullTrigger(holdFrames: 12);
        Assert.True(rig.Bolt.IsInFlight);

        rig.Level.DragAndHold(rig.Along(rig.String, 0f), rig.Along(rig.String, 1.05f), frames: 20, holdFrames: 2);
        Assert.True(rig.String.IsLatchEngaged);
        rig.PullTrigger(holdFrames: 12);
        Assert.False(rig.String.IsLatchEngaged);
        Tw.Until("the bolt is put away", () => !rig.Bolt.IsInFlight, 5f);

        Assert.Equal((1, 1, 2), (rig.Graph.Shots, rig.Plays(rig.FireClip), rig.Plays(rig.TriggerClip)));
        rig.Level.AssertQuiet();
    }

    [Fact]
    public void A_crossbow_missing_its_parts_says_so_once_and_plays_on_without_a_shot()
    {
        Load(r =>
        {
            (r.String.CrossbowBolt, r.Trigger.CrossbowBoltAttachPoint, r.Bolt.AttachPoint) = (null, null, null);
            r.Sandbag.RopeAttachPoint = null;
        });
        Assert.Equal(["CrossbowBolt has no string to ride on: CrossbowBolt", "Sandbag needs a rope anchor and a counterweight, so it will not move: Sandbag"], Tw.Errors);

        rig.DrawAndLatch();
        rig.PullTrigger();
        Assert.True(rig.String.IsLatchEngaged);
        rig.Sandbag.OnHit(Vector3.Right);
        Tw.StepSeconds(1f);

        Assert.Equal(0, rig.Graph.Shots);
        Assert.Equal(2, Tw.Errors.Count);
    }
}
