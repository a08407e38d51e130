/*
 * Checks how a CutsceneCharacter pushes, slows, turns and animates its rigid body on the way to a
 * destination. Each test calls Load first, which builds the figure and fills the shared character
 * and body fields, then gives a destination or a velocity and steps frame by frame. Results are
 * read from the body's velocity, the transform and the animation states.
 */
using Corvel.Engine;
using Corvel.Game.Services.Cutscenes;
using Corvel.Testing;

namespace Corvel.Game.Tests.Services.Cutscenes;

/// <summary>
/// A character two units tall with idle, walk and run loops, standing a step above a floor whose top is at 0 (or
/// over nothing), its body moved by one physics step a frame without gravity or ground damping unless asked.
/// </summary>
public sealed class CutsceneCharacterTests : WorldTest
{
    private const float Step = 1f / 30f;
    private CutsceneCharacter character = null!;
    private Rigidbody body = null!;

    private void Load(bool floor = true, float stopSpeed = 0f)
    {
        // Physics steps as long as a frame make velocity changes countable: one Tw.Step applies
        // exactly one push.
        Tw.Time.FixedDeltaTime = Step;
        if (floor)
        {
            var ground = Tw.Create("Floor");
            // The box is one unit thick, so a centre at -0.5 puts its top at 0.
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        }
        var figure = Tw.Create("Figure");
        // The capsule's centre is 1 above its feet, so 1.25 leaves the feet 0.25 above the floor.
        figure.Transform.Position = new Vector3(0f, 1.25f, 0f);
        figure.AddComponent<CapsuleCollider>().Height = 2f;
        body = figure.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var animation = figure.AddComponent<Engine.Animation>();
        foreach (var name in new[] { "Idle", "Walk", "Run" }) animation.AddClip(new AnimationClip(name) { Length = 1f }, name);
        character = figure.AddComponent<CutsceneCharacter>();
        character.stopSpeed = stopSpeed;
        Tw.Step();
    }

    private Engine.Animation Animation => character.anim!;

    [Theory]
    [InlineData(4f, 0f, 1f)]
    [InlineData(4f, 2f, 2f)]
    [InlineData(12f, 0.5f, 3f)]
    public void A_grounded_character_is_pushed_at_its_destinations_speed_walking_speed_for_none_and_running_speed_when_far(float distance, float speed, float pushed)
    {
        Load();
        character.SetDistination(new Vector3(distance, 1.25f, 0f), speed);
        // Whether to run is worked out each frame, after that frame's physics step.
        Tw.Step();
        var before = body.Velocity.x;
        Tw.Step();
        Assert.True(character.grounded);
        // The gain of a single step is compared. A wanted speed of 2 gives 2 * 5 / 30, or 0.333.
        // At distance 12 the factor is 3, although a speed of only 0.5 was asked for.
        Assert.Equal(pushed * 5f * Step, body.Velocity.x - before, 4);
        Assert.Equal(distance > character.runDistanceThreshold, character.forceRunning);
    }

    [Fact]
    public void In_the_air_a_character_is_neither_pushed_nor_slowed_and_a_fall_at_running_speed_plays_the_run_loop_at_rate_0()
    {
        // With stopSpeed at 10 and a destination set, both slowing and pushing would show in the
        // velocity if either were applied in the air.
        Load(floor: false, stopSpeed: 10f);
        character.SetDistination(new Vector3(4f, 1.25f, 0f), 1f);
        body.Velocity = new Vector3(0f, -3f, 0f);
        Tw.Step(3);
        Assert.False(character.grounded);
        Assert.Equal(new Vector3(0f, -3f, 0f), body.Velocity);
        Assert.True(Animation.IsPlaying("Run"));
        Assert.Equal(0f, Animation["Run"]!.Speed);
    }

    [Fact]
    public void On_the_ground_the_body_settles_a_step_up_slows_to_a_stop_and_idles()
    {
        Load(stopSpeed: 10f);
        body.Velocity = new Vector3(1f, 0.2f, 0f);
        Tw.Step();
        // An upward 0.2 would lift the body by 0.0067 in one frame, enough to fail at four
        // decimals, so the height is held while grounded.
        Assert.Equal(1.25f, character.Transform.Position.y, 4);
        Assert.Equal(0f, body.Velocity.y);
        Assert.InRange(body.Velocity.x, 0.5f, 0.9f);
        Assert.True(Animation.IsPlaying("Walk"));
        Tw.StepSeconds(1f);
        Assert.True(Animation.IsPlaying("Idle"));
        Assert.Equal(1f, Animation["Idle"]!.Speed);
    }

    [Fact]
    public void A_character_turns_gradually_towards_its_look_target_and_not_at_all_for_a_destination_straight_above()
    {
        Load();
        var above = Tw.Create("Above");
        above.Transform.Position = new Vector3(0f, 9f, 0f);
        character.SetDistination(above.Transform, 1f);
        Tw.Step(5);
        // A target straight above gives no horizontal direction, so the character keeps the way it
        // faced.
        Assert.Equal(Vector3.Forward, character.Transform.Forward);

        var look = Tw.Create("Look");
        look.Transform.Position = new Vector3(-10f, 1.25f, 0f);
        // The destination lies ahead and the look target to the left, so a turn to the left can
        // come only from the look target.
        character.SetDistination(new Vector3(0f, 1.25f, 0.1f), look.Transform, 1f);
        Tw.Step();
        var firstTurn = Vector3.Angle(Vector3.Forward, character.Transform.Forward);
        // The full turn is 90 degrees; under 10 in the first frame shows that it does not snap
        // round.
        Assert.InRange(firstTurn, 1f, 10f);
        Tw.StepSeconds(6f);
        Assert.True(Vector3.Angle(Vector3.Left, character.Transform.Forward) < 2f, $"facing {character.Transform.Forward} at {character.Transform.Position}");
        // The distance is still the initial 0.1, so the character turned without walking off.
        Assert.Equal(0.1f, character.GetDestinationDistance(), 4);

        character.ClearDestination();
        Assert.Equal(0f, character.GetDestinationDistance());
    }
}
