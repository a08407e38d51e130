/*
 * Checks the static helpers in KLDebug, KLMath and Utils against a simulated world that records
 * logs, debug lines and time. The world is set up as the Windows editor, and tests that need
 * another platform swap it through UsePlatform. Assertion handlers and the on/off switch are
 * reached through static calls, so a test can change them for whatever runs next; a new world puts
 * them back. The maths tests compare with numbers worked out by hand, while the timing tests first
 * step the world so that the helpers have a frame length or clock to read.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Foundation;

public sealed class DiagnosticsTests : IDisposable
{
    /// <summary>
    /// Not readonly, because UsePlatform replaces it; Dispose then releases whichever world is
    /// current.
    /// </summary>
    private TestWorld tw = new(o => o.Platform = RuntimePlatform.WindowsEditor);

    public void Dispose() => tw.Dispose();

    /// <summary>
    /// The old world is disposed before the next is built, so two are never alive together. Objects
    /// made through the old one must not be used afterwards.
    /// </summary>
    private void UsePlatform(RuntimePlatform platform)
    {
        tw.Dispose();
        tw = new TestWorld(o => o.Platform = platform);
    }

    [Fact]
    public void A_failed_assertion_logs_its_message_exactly_and_a_passed_one_nothing()
    {
        var lid = tw.Create("Lid");
        KLDebug.Assert(true, "never");
        KLDebug.Assert(true, "never", lid);
        KLDebug.Assert(false, "Failed to find camera controller in object " + lid.Name);
        // A message need not be a string: the number 42 is logged as its text.
        KLDebug.Assert(false, 42, lid);
        Assert.Equal(["Failed to find camera controller in object Lid", "42"], tw.Errors);
        Assert.Same(lid, tw.Log[^1].Context);
    }

    /// <summary>
    /// The same failed condition is raised in both forms on Android, and just the one without a
    /// context object reaches the log.
    /// </summary>
    [Fact]
    public void The_context_form_reports_only_in_the_editor_on_windows()
    {
        UsePlatform(RuntimePlatform.Android);
        KLDebug.Assert(false, "with context", tw.Create("Lid"));
        KLDebug.Assert(false, "plain");
        Assert.Equal(["plain"], tw.Errors);
    }

    [Fact]
    public void Switched_off_assertions_log_nothing_and_warnings_still_do()
    {
        KLDebug.SetAssertsEnabled(false);
        Assert.False(KLDebug.AreAssertsEnabled());
        KLDebug.Assert(false, "gone");
        KLDebug.Assert(false, "gone", tw.Create("Lid"));
        // Warnings do not pass through the assertion switch, and a null context object is
        // accepted.
        KLDebug.WarningWithObject("Unknown layer name Foo", null);
        Assert.Empty(tw.Errors);
        Assert.Equal(["Unknown layer name Foo"], tw.Warnings);
    }

    [Fact]
    public void Switching_assertions_on_puts_back_the_default_handlers()
    {
        var seen = new List<string>();
        // The replacement handler ignores its condition, so a passed assertion showing up in the
        // list proves that the handler, not the caller, decides whether to log.
        KLDebug.AssertInternal = (condition, message) => seen.Add(message!.ToString()!);
        KLDebug.Assert(true, "custom");
        Assert.Equal(["custom"], seen);

        // Enabling is more than a flag: it discards the custom handler, so the next failure goes
        // to the error log and the list stays at one entry.
        KLDebug.SetAssertsEnabled(true);
        KLDebug.Assert(false, "default");
        Assert.Equal(["custom"], seen);
        Assert.Equal(["default"], tw.Errors);
    }

    [Fact]
    public void A_new_world_starts_with_assertions_on()
    {
        KLDebug.SetAssertsEnabled(false);
        // Assertions are off when the old world goes, so finding them on afterwards can come only
        // from replacing the world.
        UsePlatform(RuntimePlatform.WindowsEditor);
        Assert.True(KLDebug.AreAssertsEnabled());
    }

    [Fact]
    public void A_debug_star_draws_three_coloured_axis_lines_centred_on_the_point()
    {
        // The expiry is taken before drawing, with no step between, so it equals the clock at the
        // draw plus the 0.5 second duration.
        var until = tw.Time.RealtimeSinceStartupAsDouble + 0.5;
        KLDebug.DrawDebugStar(new Vector3(1, 2, 3), 2f, 0.5f);
        // Size 2 is the full length of an axis, so each line reaches 1 to either side of the
        // point: on x from 1 - 1 = 0 to 1 + 1 = 2.
        Assert.Equal(
        [
            new DebugLine(new Vector3(0, 2, 3), new Vector3(2, 2, 3), Color.Red, until),
            new DebugLine(new Vector3(1, 1, 3), new Vector3(1, 3, 3), Color.Green, until),
            new DebugLine(new Vector3(1, 2, 2), new Vector3(1, 2, 4), Color.Blue, until),
        ], tw.World.Rendering.DebugLines);

        // 0.6 seconds outlasts the 0.5 second duration, which also leaves the list empty for
        // counting the box's lines.
        tw.StepSeconds(0.6f);
        Assert.Empty(tw.World.Rendering.DebugLines);
        KLDebug.DrawDebugBox(Vector3.Zero, Quaternion.Identity, Vector3.Zero, Vector3.One);
        var lines = tw.World.Rendering.DebugLines;
        // A box has twelve edges, and with these arguments each is one unit long.
        Assert.Equal(12, lines.Count);
        Assert.All(lines, l => Assert.Equal(1f, (l.End - l.Start).Magnitude, 5));
    }

    /// <summary>
    /// The result lies from 0 up to but not including 360, so a full turn in either direction gives
    /// 0. For example 725 - 2 * 360 = 5 and -10 + 360 = 350. Huge values expect the float
    /// remainder, which repeated subtraction of 360 could not reach, and infinities, which have no
    /// remainder, give 0.
    /// </summary>
    [Theory]
    [InlineData(360f, 0f)]
    [InlineData(-10f, 350f)]
    [InlineData(-360f, 0f)]
    [InlineData(725f, 5f)]
    [InlineData(359.5f, 359.5f)]
    [InlineData(1e30f, 1e30f % 360f)]
    [InlineData(-1e12f, -1e12f % 360f + 360f)]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void Angles_wrap_into_0_to_360(float angle, float wrapped) => Assert.Equal(wrapped, KLMath.WrapAngle0To360(angle), 4);

    [Fact]
    public void Tolerant_comparisons()
    {
        var q = Quaternion.Euler(10, 20, 30);
        // A quaternion and its negation describe the same rotation, so a plain comparison of
        // components would wrongly call these different.
        Assert.True(KLMath.IsEqual(q, new Quaternion(-q.x, -q.y, -q.z, -q.w)));
        Assert.False(KLMath.IsEqual(q, Quaternion.Identity));
        // The tolerance for floats lies between these two differences, 0.00009 and 0.0002.
        Assert.True(KLMath.IsEqual(1f, 1.00009f));
        Assert.False(KLMath.IsEqual(1f, 1.0002f));
        Assert.True(KLMath.IsEqual(Vector3.One, new Vector3(1.00005f, 1, 0.99995f)));
    }

    [Fact]
    public void The_30hz_smoothing_factor_follows_the_frame_length()
    {
        // A frame must have passed before the factor is read, since it depends on the frame
        // length.
        tw.Step();
        Assert.Equal(0.1f, KLMath.LerpParam30hz(0.1f), 5);
        // Factors outside 0 to 1 end at the nearer bound, so smoothing can neither overshoot nor
        // run backwards.
        Assert.Equal(1f, KLMath.LerpParam30hz(1.5f));
        Assert.Equal(0f, KLMath.LerpParam30hz(-1f));
        tw.World.Step(1f / 60f);
        // Half a 30 Hz frame takes the square root of what remains: 1 - sqrt(0.9) is about 0.051.
        // Two such frames leave 0.9 of the distance, the same as one 30 Hz frame with 0.1.
        Assert.Equal(1f - MathF.Sqrt(0.9f), KLMath.LerpParam30hz(0.1f), 5);
        // With time stopped no part of a frame passes, so nothing may move, whatever the factor.
        tw.Time.TimeScale = 0f;
        tw.Step();
        Assert.Equal(0f, KLMath.LerpParam30hz(0.7f));
    }

    [Fact]
    public void Rotation_about_an_axis_is_signed_by_the_axis()
    {
        var turn = Quaternion.AngleAxis(90f, Vector3.Forward);
        Assert.Equal(0f, KLMath.GetRotationAroundAxis(Quaternion.Identity, Vector3.Forward), 3);
        Assert.Equal(90f, KLMath.GetRotationAroundAxis(turn, Vector3.Forward), 3);
        // Back is the opposite of Forward, so the same turn reads as -90 about it.
        Assert.Equal(-90f, KLMath.GetRotationAroundAxis(turn, Vector3.Back), 3);
        Assert.Equal(-45f, KLMath.GetRotationAroundAxis(Quaternion.AngleAxis(-45f, Vector3.Up), Vector3.Up), 3);
    }

    [Fact]
    public void Curves_and_geometry()
    {
        Assert.Equal((0f, 0.5f, 1f), (KLMath.SmoothInAndOut(0), KLMath.SmoothInAndOut(0.5f), KLMath.SmoothInAndOut(1)));
        foreach (var power in new[] { 1, 2, 3 })
        {
            Assert.Equal(0.5f, KLMath.EaseInEaseOutPowerCurve(0.5f, power), 5);
            Assert.Equal(1f, KLMath.EaseInEaseOutPowerCurve(1f, power), 5);
            // The curve is symmetric about its midpoint: what it has covered at 0.2 equals what is
            // still left at 0.8.
            Assert.Equal(1f - KLMath.EaseInEaseOutPowerCurve(0.2f, power), KLMath.EaseInEaseOutPowerCurve(0.8f, power), 5);
        }
        // A power of zero gives 0 and an error line instead of an exception.
        Assert.Equal(0f, KLMath.EaseInEaseOutPowerCurve(0.5f, 0));
        Assert.Equal(["EaseInOutPowerCurve does not support powers of zero or lower\n."], tw.Errors);
        // -1.5 is outside the domain of the arc cosine and would give NaN; it is treated as -1,
        // whose arc cosine is pi.
        Assert.Equal(MathF.PI, KLMath.ACosSafe(-1.5f), 5);

        var points = KLMath.IntersectLineSphere(new Vector3(-2, 0, 0), new Vector3(2, 0, 0), Vector3.Zero, 1f);
        // The order matters to callers: the crossing nearer the line's second point comes first.
        Assert.Equal([new Vector3(1, 0, 0), new Vector3(-1, 0, 0)], points);
        // This line runs 5 above the centre of a sphere of radius 1, so it misses and the result
        // is empty, not null.
        Assert.Empty(KLMath.IntersectLineSphere(new Vector3(-2, 5, 0), new Vector3(2, 5, 0), Vector3.Zero, 1f));
        // The point (3, 2) projects to x = 3, beyond the end at x = 1, so the answer is held to
        // that end. The next case, at x = 0.5, falls inside and keeps its projection.
        Assert.Equal(new Vector2(1, 0), KLMath.ClosestPointOnLine(Vector2.Zero, new Vector2(1, 0), new Vector2(3, 2)));
        Assert.Equal(new Vector2(0.5f, 0), KLMath.ClosestPointOnLine(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 2)));
        Assert.Equal(new Vector3(1, 2, 3), KLMath.Abs(new Vector3(-1, 2, -3)));
    }

    [Fact]
    public void The_hud_flash_rises_and_falls_over_scaled_time()
    {
        tw.StepSeconds(0.2f);
        Assert.Equal(0.5f, Utils.GetHUDFlashOpacity(1f), 2);
        tw.StepSeconds(0.4f);
        Assert.Equal(0.5f, Utils.GetHUDFlashOpacity(1f), 2);
        // The flash follows scaled time, so stepping with a scale of zero must leave the opacity
        // exactly as it was.
        tw.Time.TimeScale = 0f;
        var before = Utils.GetHUDFlashOpacity(1f);
        tw.StepSeconds(0.3f);
        Assert.Equal(before, Utils.GetHUDFlashOpacity(1f));
    }

    [Fact]
    public void A_random_pick_can_give_every_element()
    {
        Assert.Equal(7, Utils.PickRandomFromList([7]));
        // An empty list gives null for a reference type rather than throwing.
        Assert.Null(Utils.PickRandomFromList(new List<string>()));
        // A hundred picks make it practically impossible for a fair choice between two elements to
        // miss one.
        var picks = Enumerable.Range(0, 100).Select(_ => Utils.PickRandomFromList(["a", "b"])).ToHashSet();
        Assert.Equal(["a", "b"], picks.Order());
        Assert.Equal(new Color(1, 0, 0, 0.25f), Utils.GetAlphaColor(Color.Red, 0.25f));
    }
}
