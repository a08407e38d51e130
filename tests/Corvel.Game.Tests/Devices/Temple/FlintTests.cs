using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Game.Tests.Puzzle;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Temple;

/// <summary>
/// The flint wheel "TMP_Ground_FireLighter_flint_Placed", a disc in the middle of a mechanism face, allowed to
/// spin far faster than the spark needs. A finger circling it at 20 degrees a frame spins it at 600 degrees a
/// second, at 2 degrees a frame at 60.
/// </summary>
public sealed class FlintTests : IDisposable
{
    private const float Radius = 80f;
    private readonly SaveWorld sw = new();
    private readonly AudioClip spark = new("FlintSpark", 0.1f);
    private MechanismLevel level = null!;
    private PuzzleItemFlint flint = null!;
    private ParticleSystem sparks = null!;
    private int sparkEvents;
    private float fingerAt;

    public FlintTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    private TestWorld Tw => sw.Tw;

    private void Load()
    {
        level = MechanismLevel.Load(Tw, (b, face) =>
        {
            flint = MechanismLevel.Item<PuzzleItemFlint>(b, face, "TMP_Ground_FireLighter_flint_Placed", new Vector3(0f, 0f, -0.5f), f =>
            {
                (f.MaxAngularVelocity, f.MinVelocityForSpark) = (2000f, 360f);
                f.SparkEffect = sparks = b.Add<ParticleSystem>(b.Object("Sparks", f.SceneObject));
                f.SparkNoises.Add(spark);
            }, new Vector3(1.6f, 1.6f, 0.02f));
        }, sceneName: "Temple");
        sw.Saves.RegisterSavers();
        sparkEvents = 0;
        flint.SparkEvent += (_, _) => sparkEvents++;
    }

    private Vector2 OnRim(float degrees) =>
        Tw.ScreenPointOf(flint.SceneObject) + new Vector2(MathF.Cos(degrees * FloatMath.Deg2Rad), MathF.Sin(degrees * FloatMath.Deg2Rad)) * Radius;

    private void Press()
    {
        fingerAt = 0f;
        Tw.PointerDown(OnRim(0f));
        Tw.Step(2);
    }

    /// <summary>The finger carries on round the rim through <paramref name="degrees"/>, a step a frame.</summary>
    private void Circle(float degrees, float perFrame)
    {
        for (var turned = 0f; turned < degrees; turned += perFrame)
        {
            fingerAt += perFrame;
            Tw.PointerMove(OnRim(fingerAt));
            Tw.Step();
        }
    }

    private void Lift()
    {
        Tw.PointerUp(OnRim(fingerAt));
        Tw.Step();
    }

    [Fact]
    public void A_fast_spin_throws_one_spark_per_touch_however_often_it_speeds_up_and_the_released_wheel_stops_dead()
    {
        Load();
        Press();
        Circle(90f, 2f);
        Assert.Equal(0, sparkEvents);
        Circle(180f, 20f);
        Circle(60f, 2f);
        Circle(180f, 20f);
        Assert.Equal(1, sparkEvents);
        Assert.True(sparks.IsPlaying);
        Assert.Equal(1, TempleHands.Played(Tw, spark));

        Lift();
        // The physics step of the frame the finger's end reaches the wheel still turns it once.
        Tw.Step();
        var stoppedAt = flint.GetAbsoluteRotation();
        Tw.StepSeconds(0.5f);
        Assert.Equal(0f, flint.AngularVelocity);
        Assert.Equal(stoppedAt, flint.GetAbsoluteRotation());

        Press();
        Circle(180f, 20f);
        Lift();
        Assert.Equal(2, sparkEvents);
        level.AssertQuiet();
    }

    [Fact]
    public void A_reloaded_wheel_stands_where_it_was_saved_and_throws_no_spark()
    {
        Load();
        Press();
        Circle(200f, 20f);
        Lift();
        Tw.StepSeconds(0.5f);
        var at = flint.TotalRotation;
        sw.SaveAndWait(0);

        Load();
        sw.Saves.LoadMainSave();
        Tw.StepSeconds(0.5f);

        Assert.Equal(at, flint.TotalRotation);
        Assert.Equal(0, sparkEvents);
        level.AssertQuiet();
    }
}
