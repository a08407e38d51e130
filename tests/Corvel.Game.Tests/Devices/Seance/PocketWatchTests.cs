using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Seance;

/// <summary>The pocket watch with its three hands, on a device whose clock is set by the test. It has no touch and saves nothing.</summary>
public sealed class PocketWatchTests : WorldTest
{
    private Transform second = null!, minute = null!, hour = null!;

    private void Load(DateTime now)
    {
        Tw.World.App.LocalClock = () => now;
        Tw.LoadScene(b =>
        {
            var watch = b.Object("SEA_PocketWatch");
            (second, minute, hour) = (b.Object("Second", watch).Transform, b.Object("Minute", watch).Transform, b.Object("Hour", watch).Transform);
            b.Add<PocketWatch>(watch, w => (w.SecondHand, w.MinuteHand, w.HourHand) = (second, minute, hour));
        }, "Seance");
        Tw.Step();
    }

    private static void AssertHand(float degrees, Transform hand) =>
        Assert.True(KLMath.IsEqual(Quaternion.AngleAxis(degrees, Vector3.Up), hand.LocalRotation, 1e-4f),
            $"{hand.Name} stands at {KLMath.GetRotationAroundAxis(hand.LocalRotation, Vector3.Up)}, not {degrees}");

    [Theory]
    [InlineData(3, 30, 15, 105f, 181.5f, 90f)]
    // The hour counts to 23: half past three in the afternoon shows as in the morning.
    [InlineData(15, 30, 15, 465f, 181.5f, 90f)]
    [InlineData(0, 0, 0, 0f, 0f, 0f)]
    public void The_hands_show_the_devices_time_and_tick_on_once_a_second_of_game_time(int h, int m, int s, float hourAt, float minuteAt, float secondAt)
    {
        Load(new DateTime(2024, 10, 31, h, m, s));
        AssertHand(hourAt, hour);
        AssertHand(minuteAt, minute);
        AssertHand(secondAt, second);

        Tw.StepSeconds(2.5f);
        AssertHand(hourAt + 2f / 120f, hour);
        AssertHand(minuteAt + 0.2f, minute);
        AssertHand(secondAt + 12f, second);

        Tw.World.Time.TimeScale = 0f;
        Tw.StepSeconds(3f);
        AssertHand(secondAt + 12f, second);
        Tw.AssertNoErrors();
    }
}
