/*
 * Checks where a glow line puts its two ends, given a minimum length in the world or on the
 * screen, and when it runs. Load builds the camera and the tilted line, enables the component and
 * steps once, after which Ends reads the positions it wrote into the line renderer. The geometric
 * tests compare those with positions worked out by hand or through AtDepth. The last test uses the
 * eyepiece level instead, where visibility decides whether the component is enabled.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Services;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Effects;

/// <summary>A main camera 10 units before the origin looking along +z, and a glow line at the origin, tilted 60 degrees about x.</summary>
public sealed class ScreenSpaceLineGlowTests : WorldTest
{
    private static readonly Vector3 Eye = new(0f, 0f, -10f);

    private ScreenSpaceLineGlow Load(Action<ScreenSpaceLineGlow> configure, float tilt = 60f)
    {
        ScreenSpaceLineGlow glow = null!;
        Tw.LoadScene(b =>
        {
            var camera = b.Object("Main Camera", Eye);
            camera.Tag = Camera.MainCameraTag;
            b.Add<Camera>(camera);
            var line = b.Object("Glow");
            line.Transform.Rotation = Quaternion.AngleAxis(tilt, Vector3.Right);
            // Starts in local space so that a test can see the glow switch the renderer to world
            // space, which the world positions it writes depend on.
            b.Add<LineRenderer>(line, l => l.UseWorldSpace = false);
            glow = b.Add<ScreenSpaceLineGlow>(line, configure);
        });
        Tw.Step();
        // The component is off after its first frame, so it must be enabled and stepped again
        // before the line has ends to read.
        Assert.False(glow.Enabled);
        glow.Enabled = true;
        Tw.Step();
        return glow;
    }

    private static (Vector3 Top, Vector3 Bottom) Ends(ScreenSpaceLineGlow glow) =>
        (glow.LineRenderComponent!.GetPosition(0), glow.LineRenderComponent.GetPosition(1));

    /// <summary>Where the sight line from the eye through <paramref name="p"/> is <paramref name="depth"/> ahead of the eye.</summary>
    private static Vector3 AtDepth(Vector3 p, float depth) => Eye + (p - Eye) * (depth / (p.z - Eye.z));

    [Fact]
    public void Without_separations_the_ends_lie_where_they_are_seen_at_their_common_middle_depth()
    {
        var glow = Load(g => (g.DoScreenSpaceMinSeperation, g.DoWorldSpaceMinSeperation, g.YAxisLength) = (false, false, 2f));
        var up = Quaternion.AngleAxis(60f, Vector3.Right) * Vector3.Up;
        var (top, bottom) = (up, -up);
        // The tilted ends are (0, 0.5, 0.866) and (0, -0.5, -0.866), at depths 10.866 and 9.134,
        // whose mean is 10. Moved along their sight lines to that depth they land at y = 0.460 and
        // y = -0.547, so the line is no longer symmetric about the origin.
        var depth = 10f;

        var (t, b) = Ends(glow);
        Assert.True((t - AtDepth(top, depth)).Magnitude < 1e-3f, $"{t}");
        Assert.True((b - AtDepth(bottom, depth)).Magnitude < 1e-3f, $"{b}");
        Assert.True(glow.LineRenderComponent!.UseWorldSpace);
        Assert.Equal(2, glow.LineRenderComponent.PositionCount);
    }

    [Fact]
    public void A_line_shorter_than_its_world_minimum_is_spread_evenly_along_itself_to_it()
    {
        // Half the minimum, 0.75, goes to either side of the origin. The two separation switches
        // are left as the component has them.
        var glow = Load(g => (g.YAxisLength, g.MinWorldDist) = (0.2f, 1.5f), tilt: 0f);
        var (t, b) = Ends(glow);
        Assert.Equal(1.5f, (b - t).Magnitude, 4);
        Assert.True((t - new Vector3(0f, 0.75f, 0f)).Magnitude < 1e-4f, $"{t}");
        Assert.True((b - new Vector3(0f, -0.75f, 0f)).Magnitude < 1e-4f, $"{b}");
    }

    [Fact]
    public void A_line_shorter_on_screen_than_its_screen_minimum_is_spread_to_it()
    {
        var glow = Load(g => (g.DoScreenSpaceMinSeperation, g.DoWorldSpaceMinSeperation, g.YAxisLength, g.MinScreenDist) = (true, false, 0.1f, 0.2f), tilt: 0f);
        var camera = Tw.World.Cameras.Main!;
        var (t, b) = Ends(glow);
        var (vt, vb) = (camera.WorldToViewportPoint(t), camera.WorldToViewportPoint(b));
        // Viewport coordinates are fractions of the view's width and height, so 0.2 here is a
        // fifth of the view's height for this upright line. The length alone would also pass with
        // swapped ends, hence the check that follows.
        Assert.Equal(0.2f, new Vector2(vb.x - vt.x, vb.y - vt.y).Magnitude, 4);
        Assert.True(vt.y > vb.y, "the top stays above");
    }

    [Fact]
    public void A_line_seen_end_on_keeps_finite_ends()
    {
        // At 90 degrees both ends lie on the view axis and project to the same viewport point, so
        // there is no screen direction to spread them along; normalising it carelessly would give
        // NaN.
        var glow = Load(g => g.DoScreenSpaceMinSeperation = true, tilt: 90f);
        var (t, b) = Ends(glow);
        // A NaN or infinity in one component makes the sum non-finite, so a single check covers
        // both ends.
        Assert.True(float.IsFinite(t.x + t.y + t.z + b.x + b.y + b.z));
        Tw.AssertNoErrors();
    }

    [Fact]
    public void The_glow_line_runs_only_while_the_eyepiece_reveals_its_renderer()
    {
        ScreenSpaceLineGlow glow = null!;
        LineRenderer line = null!;
        var e = EyepieceLevel.Load(Tw, _ =>
        {
            var obj = Tw.Create("Glow");
            line = obj.AddComponent<LineRenderer>();
            obj.AddComponent<GogglesVisibility>();
            glow = obj.AddComponent<ScreenSpaceLineGlow>();
        });
        Assert.False(glow.Enabled || line.Enabled);
        e.TapEyepieceButton();
        Assert.True(glow.Enabled && line.Enabled);
        e.TapEyepieceButton();
        Assert.False(glow.Enabled || line.Enabled);
        e.AssertQuiet();
    }
}
