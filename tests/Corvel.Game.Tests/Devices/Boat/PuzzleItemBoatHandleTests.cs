/*
 * Winds the boat's handle with a simulated finger and checks the chain of effects from rope to
 * island, water, sound and solved state. Winding first shortens the rope multiplier from slack to
 * taut, and only then gives the island a velocity towards the boat, which counts as negative.
 * BoatDeck builds the scene and moves the finger, and its configure callback changes the parts
 * before play begins. The later tests break the rope or its anchors that way and expect a message
 * and a still island, not a hang or an exception.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Level;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Boat;

public sealed class PuzzleItemBoatHandleTests : WorldTest
{
    /// <summary>
    /// The two ends of the rope length multiplier. The 0.25 between them divided by
    /// RopeTightenScale gives the degrees of winding that take up the slack.
    /// </summary>
    private const float Taut = 0.5f, Slack = 0.75f;

    [Fact]
    public void Winding_takes_the_slack_out_first_then_pulls_the_island_in_until_it_is_solved_once_and_held_at_the_boat()
    {
        // 125 degrees of winding take the slack out.
        var deck = BoatDeck.Load(Tw, d => d.Handle.RopeTightenScale = 0.002f);
        var handle = deck.Handle;
        var solved = 0;
        handle.SolvedEventHandler += (_, _) => solved++;
        var creaked = 0f;
        // Keeps the loudest creak of the run, because the volume is back at 0 by the time the
        // handle is solved and checked.
        Tw.Create<FrameProbe>("Probe").Check = () => creaked = MathF.Max(creaked, handle.RopeTensionAudioSource!.Volume);

        Tw.Step("wind 90 degrees: the rope tightens, the island stays", () => deck.Wind(90f));
        // 90 degrees at 0.002 take 0.18 off the slack of 0.75, leaving about 0.57, between the
        // bounds 0.55 and 0.60.
        Assert.InRange(handle.CurrentRopeLengthMutlipler, Taut + 0.05f, Slack - 0.15f);
        Assert.Equal(0f, handle.CurrentIslandOffset);
        Assert.Equal(BoatDeck.IslandStart, deck.Island.Position);

        Tw.Step("wind on until the island has come all the way", () =>
        {
            // The cap of 12 winds ends the loop even if the island never arrives, and the asserts
            // below then fail.
            for (var turns = 0; turns < 12 && !handle.IsSolved(); turns++) deck.Wind(180f);
        });
        Assert.Equal(1, solved);
        // The match is exact, so the island must stop on the solve offset and not overshoot it.
        Assert.Equal(handle.IslandSolveOffset, handle.CurrentIslandOffset);
        Assert.Equal(deck.IslandAt(handle.IslandSolveOffset), deck.Island.Position);
        Assert.Equal(deck.Water.YSpeed * handle.IslandSolveOffset, deck.Water.CurrentYOffset, 5);
        Assert.False(handle.HintAvailable);
        Assert.True(creaked > 0f);

        Tw.Step("winding a solved handle moves nothing and solves nothing again", () => deck.Wind(180f));
        Assert.Equal(1, solved);
        Assert.Equal(deck.IslandAt(handle.IslandSolveOffset), deck.Island.Position);
        Assert.Equal((0f, 0f, 0f), (handle.ProximityAmbienceSource!.Volume, handle.MoveAudioSource!.Volume, handle.RopeTensionAudioSource!.Volume));
        // The loops are silenced by volume alone and keep playing.
        Assert.All(new[] { handle.ProximityAmbienceSource, handle.MoveAudioSource, handle.RopeTensionAudioSource }, s => Assert.True(s!.IsPlaying && s.Loop));
        deck.Level.AssertQuiet();
    }

    [Fact]
    public void A_taut_rope_held_stays_taut_while_the_island_drifts_and_let_go_it_slackens_and_turning_back_never_pushes_the_island_out()
    {
        var deck = BoatDeck.Load(Tw, d => (d.Handle.RopeTightenScale, d.Handle.IslandTranslateScale) = (0.002f, 0.02f));
        var handle = deck.Handle;

        deck.Grab();
        // The slack is gone after 125 degrees, so the remaining 75 pull on the island.
        deck.WindHeld(200f);
        deck.Hold(30);
        Assert.True(handle.IslandVelocity < 0f, "the taut rope pulls the island in");
        // The handle settles under a still finger with a little give either way, a degree or two.
        Assert.InRange(handle.CurrentRopeLengthMutlipler, Taut, Taut + 0.02f);

        deck.Release();
        Tw.Step(30);
        Assert.True(handle.IslandVelocity < 0f, "the island drifts on");
        Assert.InRange(handle.CurrentRopeLengthMutlipler, Taut + 0.05f, Slack);

        var offset = handle.CurrentIslandOffset;
        var velocity = handle.IslandVelocity;
        deck.Grab();
        // A negative angle turns the finger back. WindHeld then makes it a single move, as its
        // frame count is at least 1, from 90 to 105 degrees.
        deck.WindHeld(-15f);
        // Turning back may brake the island towards 0, but neither reverse it nor speed it up.
        Assert.True(handle.IslandVelocity <= 0f && handle.IslandVelocity >= velocity, "turning back never pushes the island out");
        deck.Hold(5);
        deck.Release();
        Assert.True(handle.CurrentIslandOffset <= offset);
        deck.Level.AssertQuiet();
    }

    [Fact]
    public void While_the_handle_turns_the_rope_floats_at_its_height_and_its_nodes_stretch_with_its_span()
    {
        // At this scale 25 degrees take up the slack, so the rope is taut for nearly all of the
        // 400 degrees wound below.
        var deck = BoatDeck.Load(Tw, d => d.Handle.RopeTightenScale = 0.01f);
        deck.Grab();
        for (var i = 0; i < 20; i++)
        {
            // Each pass starts at the angle where the last one ended, so the finger never jumps.
            deck.WindHeld(20f, 90f - 20f * i);
            Assert.All(deck.Nodes, n => Assert.True(n.GetCurrentPosition().y >= deck.Handle.RopeFloatYHeight, $"{n.Name} at {n.GetCurrentPosition()}"));
        }
        var span = Vector3.Distance(deck.Nodes[0].GetCurrentPosition(), deck.Nodes[^1].GetCurrentPosition());
        // Nodes stretch along x only, by the present span over the span at start.
        Assert.Equal(span / deck.Handle.StartRopeLength, deck.Nodes[1].Transform.LocalScale.x, 2);
        Assert.Equal(1f, deck.Nodes[1].Transform.LocalScale.y);
        Assert.NotEqual(0f, deck.Handle.RopeScrollAmount);
        deck.Release();
        deck.Level.AssertQuiet();
    }

    [Fact]
    public void A_rope_that_spans_nothing_at_start_keeps_its_node_scales_and_says_so_once_instead_of_dividing_by_zero()
    {
        var deck = BoatDeck.Load(Tw, d =>
        {
            foreach (var node in d.Nodes) node.Transform.Position = d.Nodes[0].Transform.Position;
            // With its constraint left in place, the last node would be pulled back to the
            // island's anchor and the rope would have a length again.
            d.Nodes[^1].Constraint = null;
        });
        deck.Wind(360f);
        Assert.Equal(0f, deck.Handle.StartRopeLength);
        Assert.All(deck.Nodes, n => Assert.Equal(Vector3.One, n.Transform.LocalScale));
        // The list must hold this one warning after a full turn of many frames, so it is given
        // once and not per frame.
        Assert.Equal(["PuzzleItemBoatHandle on Handle: the rope spans no length at start, so its nodes keep their scale; give it two nodes apart"], Tw.Warnings);
        deck.Level.AssertQuiet();
    }

    [Theory]
    [InlineData("nodes")]
    [InlineData("joints")]
    public void A_rope_whose_chain_links_back_on_itself_is_reported_and_the_handle_turns_its_spool_but_pulls_no_island(string chain)
    {
        BoatDeck deck = null!;
        Quaternion spool = default;
        // Following a looped chain to its end would never finish, so the wind runs under a time
        // limit. The deck and spool are declared outside to be checked afterwards.
        Bounded.Run("winding over a looped rope", () =>
        {
            deck = BoatDeck.Load(Tw, d =>
            {
                // The last node points back to the second, or the third joint back to the first,
                // so neither chain reaches an empty link.
                if (chain == "nodes") d.Nodes[^1].NextNode = d.Nodes[1];
                else d.Rope.RootJoint!.NextJoint!.NextJoint!.NextJoint = d.Rope.RootJoint;
            });
            spool = deck.Handle.RopeSpool!.LocalRotation;
            deck.Wind(720f);
        });

        Assert.Equal(BoatDeck.IslandStart, deck.Island.Position);
        Assert.False(deck.Handle.IsSolved());
        Assert.NotEqual(spool, deck.Handle.RopeSpool!.LocalRotation);
        Assert.Equal(2, Tw.Warnings.Count);
        Assert.Contains("PuzzleItemBoatHandle on Handle: its RopeVerletController 'Rope' links its nodes or joints back on itself, so the handle pulls no island; "
            + "end the rope's chains with an empty link", Tw.Warnings);
        deck.Level.AssertQuiet();
    }

    [Fact]
    public void A_handle_without_its_anchors_says_so_and_still_turns_its_spool_but_moves_no_island()
    {
        var deck = BoatDeck.Load(Tw, d => (d.Handle.BoatConstraint, d.Handle.IslandConstraint) = (null, null));
        // Both errors must be there once the deck is loaded, before a finger touches the handle.
        Assert.Equal(["PuzzleItemBoatHandle - Boat constraint missing on Handle", "PuzzleItemBoatHandle - Island constraint missing on Handle"], Tw.Errors);
        var spool = deck.Handle.RopeSpool!.LocalRotation;
        deck.Wind(360f);
        Assert.Equal(BoatDeck.IslandStart, deck.Island.Position);
        Assert.NotEqual(spool, deck.Handle.RopeSpool.LocalRotation);
    }
}
