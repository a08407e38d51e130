/*
 * Checks how a plank answers a tap, a scare and being left alone. The first two tests load a
 * BoatDeck and tap its plank through the pointer, while a FrameProbe reads the plank during the
 * frames that DeckTap and later steps run. The last test builds a bare BoatPlank in its own scene
 * and steps it by hand. A probe has to be created before the tap, because the dip shows for one
 * frame before it springs back.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Level;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Boat;

public sealed class PuzzleItemPlankTests : WorldTest
{
    private int Taps(BoatDeck deck) => Tw.World.Audio.Log.Count(e => e.Kind == AudioLogKind.Play && e.Clip == deck.Tap);

    // The plank is 0.02 deep, so a tap on its front lies 0.01 from its pivot even in its middle.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(-1.4f, 1.4f)]
    public void A_tap_dips_the_plank_towards_the_finger_by_its_distance_from_the_pivot_tells_the_level_and_knocks(float x, float dip)
    {
        var deck = BoatDeck.Load(Tw);
        var plank = deck.Plank;
        var touched = 0;
        // A wrong sender adds 100, so the single check for 1 covers both the number of events and
        // who raised them.
        plank.OnPlankTouched += (sender, _) => touched += ReferenceEquals(sender, plank) ? 1 : 100;
        var dipped = float.NaN;
        var lowerSide = 0f;
        Tw.Create<FrameProbe>("Probe").Check = () =>
        {
            // NaN means nothing has been caught yet, so later frames can't overwrite the first
            // reading.
            if (touched != 1 || !float.IsNaN(dipped)) return;
            // The first frame after the dip has already sprung back one frame's worth.
            dipped = plank.AngleOffset - plank.AngularVelocity * Tw.Time.DeltaTime;
            // Height of a point one unit to the right of the pivot: negative when the right end is
            // down, as after a tap at x = 1.
            lowerSide = (plank.Transform.TransformPoint(new Vector3(1f, 0f, 0f)) - plank.Transform.Position).y;
        };

        deck.TapPlank(x);
        Assert.Equal(1, touched);
        Assert.Equal(dip, dipped, 1);
        if (x != 0f) Assert.True(MathF.Sign(lowerSide) == -MathF.Sign(x), "the side tapped goes down");
        Assert.Equal(1, Taps(deck));
        deck.Level.AssertQuiet();
    }

    [Fact]
    public void Left_alone_the_plank_never_rests_and_a_scare_swings_it_from_its_dip_about_the_scare_axis()
    {
        var deck = BoatDeck.Load(Tw, d => d.Plank.ScareAxis = new Vector3(0f, 0f, 2f));
        var plank = deck.Plank;
        var slowest = float.MaxValue;
        // A swing normally passes through zero speed where it turns back, so the slowest frame
        // shows whether MinVelocity holds there too.
        Tw.Create<FrameProbe>("Probe").Check = () => slowest = MathF.Min(slowest, MathF.Abs(plank.AngularVelocity));
        deck.TapPlank(1.2f);
        Tw.StepSeconds(10f);
        Assert.True(slowest >= plank.MinVelocity, $"slowest {slowest}");

        var dip = plank.AngleOffset;
        plank.Scare();
        // The scare keeps the current angle and replaces only speed and axis; the axis of length 2
        // comes out with length 1.
        Assert.Equal((dip, plank.ScareOffset, new Vector3(0f, 0f, 1f)), (plank.AngleOffset, plank.AngularVelocity, plank.LocalRotationAxis));
        deck.Level.AssertQuiet();
    }

    [Fact]
    public void A_scenery_plank_rocks_undamped_from_its_start_angle()
    {
        Tw.LoadScene(b => b.Add<BoatPlank>(b.Object("Drift"), p => (p.AngleOffset, p.AccelerationMultiplier, p.LocalRotationAxis) = (10f, 4f, new Vector3(0f, 0f, 3f))));
        var plank = Tw.World.Find("Drift")!.GetComponent<BoatPlank>()!;
        var (lowest, highest) = (0f, 0f);
        // Both extremes start at 0 and must reach about 10 degrees on either side, which a damped
        // swing or a one-sided one would miss.
        for (var i = 0; i < 300; i++)
        {
            Tw.Step();
            (lowest, highest) = (MathF.Min(lowest, plank.AngleOffset), MathF.Max(highest, plank.AngleOffset));
        }
        Assert.InRange(lowest, -11f, -9f);
        Assert.InRange(highest, 9f, 11f);
        Assert.Equal(new Vector3(0f, 0f, 1f), plank.LocalRotationAxis);
        plank.Transform.LocalRotation.ToAngleAxis(out var angle, out var axis);
        // Near zero rotation the axis has no meaning, so a tiny angle is accepted in its place.
        Assert.True(MathF.Abs(axis.z) > 0.99f || angle < 1e-3f);
    }
}
