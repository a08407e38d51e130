/*
 * Checks how teeth travel through a train of handle, wheels and racks, and what a part does at its
 * limits or with damaged values. A test makes its parts with CogTrain, links them by adding to
 * DrivenObjects, and calls Start before moving anything. Some tests turn the handle with a finger;
 * others call ParentRotated on one part, which leaves the handle out and gives exact steps.
 * Amounts passed between parts are in teeth, so a tooth of a 12-tooth wheel is 30 degrees, and a
 * wheel flips the sign of what it passes on.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Puzzle.Cogs;

public sealed class CogTrainTests : WorldTest
{
    [Theory]
    [InlineData(PointerKind.Touch)]
    [InlineData(PointerKind.Mouse)]
    public void A_handle_turned_one_full_turn_turns_its_12_tooth_wheel_a_full_turn_back_and_the_24_tooth_wheel_half_a_turn_forwards(PointerKind pointer)
    {
        var train = CogTrain.Load(Tw, pointer: pointer);
        var small = train.Wheel("Small", 12);
        // Both wheels sit at the same spot: parts mesh by being listed in DrivenObjects, not by
        // where they stand.
        var large = train.Wheel("Large", 24);
        // Each wheel passes its own turn on to a counter, sign flipped.
        var (smallTeeth, largeTeeth) = (Tw.Create<TeethCounter>("SmallTeeth"), Tw.Create<TeethCounter>("LargeTeeth"));
        train.Handle.DrivenObjects.Add(small);
        small.DrivenObjects.AddRange([large, smallTeeth]);
        large.DrivenObjects.Add(largeTeeth);
        train.Start();

        train.Face.Turn(0f, 90f);
        // Checked a quarter of the way, because after the full turn the small wheel is back at its
        // start pose, just as if it had not moved. 90 degrees is 3 teeth: 3 / 12 of a turn back
        // here, and 3 / 24 of a turn forwards on the large wheel.
        Assert.Equal(-90f, CogTrain.TurnOf(small.Transform, small.InitialLocalRotation), 0);
        Assert.Equal(45f, CogTrain.TurnOf(large.Transform, large.InitialLocalRotation), 0);

        train.Face.Turn(90f, 360f);
        Assert.True(train.Face.RunUntilAsleep());
        var turned = train.Handle.GetAbsoluteRotation();
        Assert.InRange(turned, 359f, 361f);
        // The handle may end up to a degree off a full turn, so the expected teeth come from the
        // angle it reached; exactly 360 would give 12.
        var teeth = turned * 12f / 360f;
        Assert.Equal(teeth, smallTeeth.Teeth, 2);
        Assert.Equal(-teeth, largeTeeth.Teeth, 2);
        Assert.Equal(0f, CogTrain.TurnOf(small.Transform, small.InitialLocalRotation), 0);
        // Half a turn can read as 180 or -180, so only its size is compared.
        Assert.Equal(180f, MathF.Abs(CogTrain.TurnOf(large.Transform, large.InitialLocalRotation)), 0);
        // TotalRotation counts teeth, not degrees: 12 of the large wheel's 24.
        Assert.Equal(12f, large.TotalRotation, 1);
        train.AssertQuiet();
    }

    [Theory]
    [InlineData(true, 150f, 1f)]
    [InlineData(false, 200f, 0.5f)]
    public void A_rack_at_its_end_stop_holds_the_handle_and_the_wheel_between_and_reports_each_push_a_disabled_wheel_neither_blocks_nor_moves_it(
        bool wheelEnabled, float handleStops, float rackEnds)
    {
        var train = CogTrain.Load(Tw);
        var wheel = train.Wheel("Wheel", 12, configure: c => c.CogEnabled = wheelEnabled);
        // Half a unit is left above the rack, which is 5 teeth, or 150 degrees of the handle. The
        // enabled train stops there while the finger goes on to 200.
        var rack = train.Rack("Rack", start: 0.5f);
        var wheelTeeth = Tw.Create<TeethCounter>("WheelTeeth");
        train.Handle.DrivenObjects.Add(wheel);
        wheel.DrivenObjects.AddRange([rack, wheelTeeth]);
        var tops = 0;
        rack.OnHitTopLimit += (_, _) => tops++;
        train.Start();
        // Read after Start, so it is the pose that belongs to position 0.5, and the travel is
        // measured from there.
        var rackStart = rack.Transform.LocalPosition;

        train.Face.Press(0f);
        train.Face.Sweep(0f, 200f, 40);
        var pushesBefore = tops;
        // The finger stays at 200 degrees, so these are pushes against a stop already reached,
        // with at least one report expected per move.
        for (var i = 0; i < 10; i++) train.Face.MoveTo(200f);
        var pushesWhileHeld = tops - pushesBefore;
        Assert.Equal(handleStops, train.Handle.GetAbsoluteRotation(), 1);
        Assert.Equal(rackEnds, rack.CurrentPosition, 4);
        Assert.Equal(rackStart.y + rackEnds - 0.5f, rack.Transform.LocalPosition.y, 4);
        if (wheelEnabled)
        {
            // Every step against the stop is reported, and none of them turns the handle.
            Assert.InRange(pushesWhileHeld, 10, 30);
            Assert.Equal(0f, train.Handle.ActualAngularVelocityAppliedThisFrame);
            Assert.Equal(5f, wheelTeeth.Teeth, 3);
        }
        else
        {
            Assert.Equal(0, tops);
            // Steps is checked because Teeth would also be 0 after calls that passed 0 teeth; the
            // disabled wheel makes no call.
            Assert.Equal(0, wheelTeeth.Steps);
        }
        train.Face.Release();
        train.AssertQuiet();
    }

    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.NaN)]
    public void A_damaged_saved_turn_loads_as_0_with_a_line_and_the_train_turns_on(float saved)
    {
        var train = CogTrain.Load(Tw);
        var wheel = train.Wheel("Wheel", 12);
        train.Handle.DrivenObjects.Add(wheel);
        train.Start();
        var record = (DrivenCog.PuzzleItemDrivenCogSaveData)wheel.CreateSaveData();
        wheel.SaveData(record);
        // The wheel has filled in the record first, so the turn is the one damaged value in it.
        record.CurrentRotation = saved;
        wheel.LoadData(record, 0);
        Assert.Equal(0f, wheel.TotalRotation);
        // The line says NaN for the two infinities as well.
        Assert.Contains("NaN TotalRotation while loading DrivenCog", Tw.Errors);

        train.Face.Turn(0f, 60f);
        // 60 degrees is 2 teeth backwards, which wraps to about 10. A turn that was still not
        // finite would fall outside the range.
        Assert.InRange(wheel.TotalRotation, 0f, 12f);
        train.Face.Release();
        train.AssertQuiet();
    }

    [Fact]
    public void A_handle_whose_train_gives_no_number_holds_still_and_says_so()
    {
        var train = CogTrain.Load(Tw, h => h.NumTeeth = 0);
        var wheel = train.Wheel("Wheel", 12);
        train.Handle.DrivenObjects.Add(wheel);
        train.Start();
        train.Face.Turn(0f, 60f);
        Assert.Equal(0f, train.Handle.GetAbsoluteRotation());
        // A NaN in a rotation would spread through later products, so the poses are checked as
        // well as the angle.
        Assert.True(float.IsFinite(train.Handle.Transform.Rotation.w) && float.IsFinite(wheel.Transform.Rotation.w));
        Assert.Contains("NaN generated from CogHandle", Tw.Errors);
        train.AssertQuiet();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-12)]
    public void A_wheel_of_no_teeth_says_so_once_and_holds_still_driving_nothing_while_the_handle_turns_freely(int teeth)
    {
        var train = CogTrain.Load(Tw);
        var wheel = train.Wheel("Wheel", teeth, configure: c => c.StartToothOffset = 2f);
        var behind = Tw.Create<TeethCounter>("Behind");
        train.Handle.DrivenObjects.Add(wheel);
        wheel.DrivenObjects.Add(behind);
        // Taken before Start, so that a turn caused by the start offset of 2 teeth would show up
        // too.
        var pose = wheel.Transform.LocalRotation;

        Bounded.Run("turning a toothless wheel", () =>
        {
            train.Start();
            train.Face.Turn(0f, 60f);
            wheel.AlignToCog(train.Wheel("Other", 12));
            Tw.StepSeconds(0.5f);
        });

        Assert.InRange(train.Handle.GetAbsoluteRotation(), 50f, 70f);
        Assert.Equal((pose, 0f, 0), (wheel.Transform.LocalRotation, wheel.TotalRotation, behind.Steps));
        // Exactly one warning, though the wheel has been started, turned, told to align and left
        // running.
        Assert.Equal([$"DrivenCog 'Wheel' has NumTeeth {teeth}; it needs 1 or more, and holds still, driving nothing, until then"], Tw.Warnings);
        Tw.AssertNoErrors();
        train.AssertQuiet();
    }

    [Fact]
    public void A_wheel_turned_with_wobble_circles_its_pivot_and_comes_back_to_its_pose_after_a_full_turn()
    {
        var train = CogTrain.Load(Tw);
        var wheel = train.Wheel("Wheel", 12, wobble: 1f);
        train.Start();
        var start = wheel.Transform.Position;
        // 6 of 12 teeth is half a turn, where the wobble has carried the wheel off its start; the
        // next 6 complete the circle.
        wheel.ParentRotated(6f);
        Assert.Equal(0.0028f, (wheel.Transform.Position - start).Magnitude, 5);
        wheel.ParentRotated(6f);
        Assert.Equal(0f, (wheel.Transform.Position - start).Magnitude, 5);
    }

    [Theory]
    [InlineData(11.9f, 0.2f, 0.1f, true)]
    [InlineData(6f, 0.2f, 6.2f, false)]
    [InlineData(0.2f, -0.4f, 11.8f, true)]
    [InlineData(0f, 0f, 0f, true)]
    public void A_wheel_wraps_its_teeth_into_0_to_its_count_and_reports_each_step_within_the_tolerance_of_zero(float from, float step, float ends, bool zero)
    {
        var train = CogTrain.Load(Tw);
        var wheel = train.Wheel("Wheel", 12, configure: c => c.StartToothOffset = from);
        var zeros = 0;
        wheel.OnHitZero += (_, _) => zeros++;
        train.Start();
        // 11.9 + 0.2 passes 12 and becomes 0.1; 0.2 - 0.4 falls below 0 and becomes 11.8, which
        // counts as near zero from the other side. A step of 0 at 0 is reported too, and starting
        // there adds no report of its own.
        wheel.ParentRotated(step);
        Assert.Equal(ends, wheel.TotalRotation, 4);
        Assert.Equal(zero ? 1 : 0, zeros);
    }

    [Theory]
    [InlineData(-3f, 1f, 1f, 0)]
    [InlineData(0f, -1f, -1f, 0)]
    [InlineData(2f, 1f, 3f, 0)]
    [InlineData(-2.5f, -0.5f, 0f, 1)]
    [InlineData(11f, 1f, 0f, 1)]
    public void The_teeth_passed_counter_adds_steps_one_way_restarts_on_a_reversal_and_fires_at_its_count(float counter, float step, float after, int fired)
    {
        var train = CogTrain.Load(Tw);
        // The row that begins at -2.5 gets a count of 3, so its step to -3 shows that the count is
        // also met going backwards, and that meeting it sets the counter to 0.
        var wheel = train.Wheel("Wheel", 12, configure: c => c.NumTeethPassedPointEventTeeth = counter is -2.5f ? 3f : 12f);
        var heard = 0;
        wheel.OnNumTeethPassedPoint += (_, _) => heard++;
        train.Start();
        wheel.NumTeethPassedPoint = counter;
        // From -3 a step of 1 gives 1, not -2: a change of direction drops the old count before
        // the step is added.
        wheel.ParentRotated(step);
        Assert.Equal((after, fired), (wheel.NumTeethPassedPoint, heard));
    }

    [Theory]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.9f, 0.5f)]
    public void A_wheel_told_to_align_turns_at_80_degrees_a_second_until_its_teeth_mesh_without_moving_the_train(float own, float other)
    {
        var train = CogTrain.Load(Tw);
        var wheel = train.Wheel("Wheel", 12, configure: c => c.StartToothOffset = own);
        var target = train.Wheel("Target", 12, configure: c => c.StartToothOffset = other);
        var follower = train.Wheel("Follower", 12);
        wheel.DrivenObjects.Add(follower);
        train.Start();
        wheel.AlignToCog(target);
        // A second allows 80 degrees, more than 2 teeth of 30 degrees, while the nearest meshing
        // position is less than a tooth away: 0.25 + 0.5 needs 0.25 more, and 0.9 + 0.5 needs 0.4
        // less or 0.6 more.
        Tw.StepSeconds(1f);
        Assert.Null(wheel.CogToAlign);
        // Meshing teeth sit a whole number of teeth apart with opposite fractions.
        var sum = wheel.TotalRotation + target.TotalRotation;
        Assert.Equal(MathF.Round(sum), sum, 3);
        // The aligning turn is not passed on to the parts the wheel drives.
        Assert.Equal(0f, follower.TotalRotation);
    }

    [Theory]
    [InlineData(1f, 5f, 0f, true, false)]
    [InlineData(0.8f, 5f, 2f, true, false)]
    [InlineData(0.5f, 2f, 2f, false, false)]
    [InlineData(0f, -1f, 0f, false, true)]
    public void A_rack_cuts_a_request_at_its_end_stops_and_reports_reaching_an_end_only_after_a_cut(float at, float asked, float allowed, bool top, bool bottom)
    {
        var train = CogTrain.Load(Tw);
        var rack = train.Rack("Rack", start: at);
        var (tops, bottoms) = (0, 0);
        rack.OnHitTopLimit += (_, _) => tops++;
        rack.OnHitBottomLimit += (_, _) => bottoms++;
        train.Start();
        // The limit is asked for before the move, because TestLimit records whether the request
        // was cut and the move reports an end only then. From 0.8 there are 0.2 units, or 2 teeth,
        // left, so 5 is cut to 2.
        Assert.Equal(allowed, rack.GetRotationLimit(asked), 4);
        Assert.Equal(allowed != asked, rack.TestLimit);
        // For a rack already at its end the allowed move is 0, and the report still comes.
        rack.ParentRotated(allowed);
        Assert.Equal((top, bottom), (tops == 1, bottoms == 1));
    }
}
