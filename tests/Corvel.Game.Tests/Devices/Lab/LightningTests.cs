using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Game.Tests.Level;
using Corvel.Game.Tests.Puzzle;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Lab;

/// <summary>
/// A storm on the mechanism face, started as the lab's cutscene starts it: the clip "Strike" of "Storm" calls
/// <c>DoLightning</c> from an event 0.1 s in. The bolt "Bolt" is hidden until a flash; the curtain "Curtain" shows
/// and the shutter "Shutter" is already hidden. The lamp "GogglesLamp", which the eyepiece dims, shines at 2 of
/// its own and flares five-fold; the fade takes the flare off in a straight line. Two thunder clips take turns.
/// </summary>
public sealed class LightningTests : IDisposable
{
    private const float OwnIntensity = 2f;
    private readonly SaveWorld sw = new();
    private readonly AudioClip[] thunder = [new("Thunder0", 2f), new("Thunder1", 2f)];
    private MechanismLevel level = null!;
    private LabLightning lightning = null!;
    private Animation storm = null!;
    private VisibilitySaver bolt = null!, curtain = null!, shutter = null!;
    private Light lamp = null!;

    public LightningTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    private TestWorld Tw => sw.Tw;

    private void Load()
    {
        level = MechanismLevel.Load(Tw, (b, face) =>
        {
            VisibilitySaver Shown(string name, bool atStart)
            {
                var obj = b.Object(name, new Vector3(0f, 0.5f, -0.5f), face.SceneObject);
                b.Add<MeshRenderer>(obj);
                return b.Add<VisibilitySaver>(obj, v => v.VisibleAtStart = atStart);
            }
            (bolt, curtain, shutter) = (Shown("Bolt", false), Shown("Curtain", true), Shown("Shutter", false));
            var obj = b.Object("Storm", Vector3.Zero, face.SceneObject);
            var strike = new AnimationClip("Strike") { Length = 1f };
            strike.AddEvent(new AnimationEvent(0.1f, "DoLightning"));
            storm = b.Add<Animation>(obj, a => a.AddClip(strike, "Strike"));
            lightning = b.Add<LabLightning>(obj, l =>
            {
                (l.ObjectsToEnable, l.ObjectsToDisable) = ([bolt], [curtain, shutter]);
                (l.LightFadeOff, l.ThunderClips) = (AnimationCurve.Linear(0f, 1f, 1f, 0f), [.. thunder]);
            });
        }, sceneName: "Lab");
        lamp = Tw.World.Find("GogglesLamp")!.GetComponent<Light>()!;
        lamp.Intensity = OwnIntensity;
        lightning.LightsToModify.Add(lamp);
        sw.Saves.RegisterSavers();
    }

    /// <summary>Plays the storm's clip, once the last play is over, until its event has started a strike.</summary>
    private void Strike()
    {
        Tw.Until("the storm's clip is over", () => !storm.IsPlaying("Strike"), 2f);
        storm.Play("Strike");
        Tw.Until("the strike begins", () => lightning.State != LabLightning.LightningState.Off, 1f);
    }

    private int Plays(AudioClip clip) => Tw.World.Audio.Log.Count(e => e.Kind is AudioLogKind.Play or AudioLogKind.OneShot && e.Clip == clip);

    /// <summary>What each frame shows until the strike is over: 'F' for a flash, '.' for the gap, 'f' for the fade.</summary>
    private string Frames(Action<int>? each = null)
    {
        var shown = new System.Text.StringBuilder();
        for (var frame = 0; lightning.State != LabLightning.LightningState.Off; frame++)
        {
            Assert.False(shutter.IsVisible(), "the shutter stays hidden");
            Assert.Equal(bolt.IsVisible(), !curtain.IsVisible());
            shown.Append(bolt.IsVisible() ? 'F' : lamp.Intensity > OwnIntensity ? 'f' : '.');
            each?.Invoke(frame);
            Tw.Step();
        }
        return shown.ToString();
    }

    [Fact]
    public void A_strike_flashes_twice_round_a_dark_gap_and_fades_the_lights_back_to_their_own_intensity()
    {
        Load();
        Strike();
        var flared = new List<float>();
        var frames = Frames(_ => flared.Add(lamp.Intensity));

        // Two frames of flash, six dark ones, two of flash, and the lamp fades over 0.2 s (six frames at 30 a second).
        Assert.Equal("FF......FFffffff", frames[..16]);
        Assert.InRange(frames.Length, 15, 17);
        Assert.All(flared.Take(2).Concat(flared.Skip(8).Take(3)), i => Assert.Equal(OwnIntensity * 5f, i));
        Assert.All(flared.Skip(2).Take(6), i => Assert.Equal(OwnIntensity, i));
        var fade = flared.Skip(10).ToList();
        Assert.Equal(fade.OrderByDescending(i => i), fade);
        Assert.Equal(OwnIntensity, lamp.Intensity);
        Assert.True(curtain.IsVisible() && !bolt.IsVisible() && !shutter.IsVisible());
        Assert.Equal(1, Plays(thunder[0]));
        Tw.Step();
        Assert.False(lightning.Enabled);
        level.AssertQuiet();
    }

    [Fact]
    public void Strikes_take_the_thunder_clips_in_turn_and_one_asked_for_during_a_strike_is_refused()
    {
        Load();
        Strike();
        Tw.Step("a second strike during the first is refused", () => lightning.DoLightning());
        Assert.Equal(["Can't do lightning while it's already in progress"], Tw.Errors);
        Frames();
        Strike();
        Frames();
        Strike();
        Frames();
        Assert.Equal((2, 1), (Plays(thunder[0]), Plays(thunder[1])));
        Assert.Equal(1, lightning.NextThunderClip);
        Assert.Single(Tw.Errors);
    }

    [Fact]
    public void The_eyepiece_dims_the_lamp_apart_from_the_strike_so_taking_it_off_mid_strike_leaves_the_lamp_at_its_own_intensity()
    {
        Load();
        var hud = HudRig.Build(Tw, hasGoggles: true);
        var goggles = hud.PointOf(hud.GogglesButton);
        Tw.Tap(goggles);
        Assert.True(hud.Goggles.Active);
        Assert.Equal(OwnIntensity * 0.2f, lamp.ShownIntensity, 4);

        Strike();
        Assert.Equal(OwnIntensity * 5f * 0.2f, lamp.ShownIntensity, 4);
        Tw.Step(10);
        Tw.Tap(goggles);
        Assert.False(hud.Goggles.Active);
        Frames();
        Assert.Equal((OwnIntensity, OwnIntensity), (lamp.Intensity, lamp.ShownIntensity));
        level.AssertQuiet();
    }

    [Fact]
    public void After_a_strike_the_slot_file_holds_the_scene_as_it_was_and_a_reload_starts_no_strike()
    {
        Load();
        Strike();
        Frames();
        sw.SaveAndWait(0);

        Load();
        Tw.Step("load into a fresh level", () => sw.Saves.LoadMainSave());
        Tw.StepSeconds(0.5f);
        Assert.Equal(LabLightning.LightningState.Off, lightning.State);
        Assert.True(curtain.IsVisible() && !bolt.IsVisible() && !shutter.IsVisible());
        Assert.Equal(OwnIntensity, lamp.Intensity);
        Assert.Equal(1, Plays(thunder[0]));
        level.AssertQuiet();
    }
}
