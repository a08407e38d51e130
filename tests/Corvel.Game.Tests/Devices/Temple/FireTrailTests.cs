using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Temple;

/// <summary>
/// The fire run's fire trail "FireTrail", driven as the scene drives it: by the events of the clip "FireRun" on
/// its own object, which light the effigy at 0.1 s and the trough at 0.2 s, light the trough again at 1 s, put it
/// out at 1.5 s and the effigy at 2 s. Each group has a flame (particles), a glow (a light, off in the scene), an
/// animation on an object of its own and a fire object hidden in the scene; the fire trail's own animation, the
/// one playing "FireRun", is listed in both groups as well. The effigy burns to "Charred".
/// </summary>
public sealed class FireTrailTests : IDisposable
{
    private readonly SaveWorld sw = new();
    private readonly AudioClip whoosh = new("EffigyCatches", 0.3f);
    private readonly Material charred = new(new Shader("Scene")) { Name = "Charred" };
    private FireTrail trail = null!;
    private Engine.Animation cue = null!;
    private MeshRenderer effigy = null!;
    private Group effigyFire = null!;
    private Group troughFire = null!;

    public FireTrailTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    private TestWorld Tw => sw.Tw;

    private sealed record Group(ParticleSystem Flame, Light Glow, Engine.Animation Spread, VisibilitySaver Fire)
    {
        public string State() => string.Join(" ", Flame.IsPlaying, Glow.Enabled, Spread.IsAnyPlaying, Fire.Visible);
    }

    private void Load(bool play = true)
    {
        sw.LoadLevel("Temple", b =>
        {
            var obj = b.Object("FireTrail");
            cue = b.Add<Engine.Animation>(obj);
            var clip = new AnimationClip("FireRun") { Length = 3f };
            clip.AddEvent(new AnimationEvent(0.1f, nameof(FireTrail.PlayEffigyFire)));
            clip.AddEvent(new AnimationEvent(0.2f, nameof(FireTrail.PlayTroughFire)));
            clip.AddEvent(new AnimationEvent(1f, nameof(FireTrail.PlayTroughFire)));
            clip.AddEvent(new AnimationEvent(1.5f, nameof(FireTrail.StopTroughFire)));
            clip.AddEvent(new AnimationEvent(2f, nameof(FireTrail.StopEffigyFire)));
            cue.Clip = clip;
            effigy = b.Add<MeshRenderer>(b.Object("TMP_Ground_Effigy"), r => r.SharedMaterial = new Material(new Shader("Scene")) { Name = "Straw" });
            effigyFire = AddGroup(b, "Effigy");
            troughFire = AddGroup(b, "Trough");
            trail = b.Add<FireTrail>(obj, t =>
            {
                t.EffigyParticles.Add(effigyFire.Flame);
                t.EffigyLights.Add(effigyFire.Glow);
                t.EffigyAnimations.AddRange([effigyFire.Spread, cue]);
                t.EffigyVisibilitySavers.Add(effigyFire.Fire);
                t.TroughParticles.Add(troughFire.Flame);
                t.TroughLights.Add(troughFire.Glow);
                t.TroughAnimations.AddRange([troughFire.Spread, cue]);
                t.TroughVisibilitySavers.Add(troughFire.Fire);
                (t.EffigyRenderer, t.BurntEffigyMaterials, t.AudioOnPlay) = (effigy, [charred], whoosh);
            });
        });
        sw.Saves.RegisterSavers();
        if (play) cue.Play();
    }

    private static Group AddGroup(SceneBuilder b, string name)
    {
        var flame = b.Add<ParticleSystem>(b.Object(name + "Flame"));
        var glow = b.Add<Light>(b.Object(name + "Glow"), l => l.Enabled = false);
        var spread = b.Add<Engine.Animation>(b.Object(name + "Spread"), a => a.Clip = new AnimationClip(name + "Spread") { Length = 5f });
        var fireObject = b.Object(name + "Fire");
        b.Add<MeshRenderer>(fireObject);
        var fire = b.Add<VisibilitySaver>(fireObject, v => v.VisibleAtStart = false);
        return new Group(flame, glow, spread, fire);
    }

    private float SpreadTime(Group group) => group.Spread[group.Spread.Clip!.Name]!.Time;

    [Fact]
    public void The_scenes_events_light_the_effigy_and_the_trough_restart_a_lit_trough_and_put_both_out_leaving_the_effigy_charred()
    {
        const string burning = "True True True True";
        const string cold = "False False False False";
        Load();
        Tw.Step("the effigy catches", () =>
        {
            Tw.StepSeconds(0.15f);
            Assert.Equal((burning, cold), (effigyFire.State(), troughFire.State()));
            Assert.Equal(1, TempleHands.Played(Tw, whoosh));
        });
        Tw.Step("the trough catches and is lit again", () =>
        {
            Tw.StepSeconds(0.75f);
            Assert.Equal((burning, burning), (effigyFire.State(), troughFire.State()));
            Assert.True(SpreadTime(troughFire) > 0.5f);
            Tw.StepSeconds(0.15f);
            Assert.True(SpreadTime(troughFire) < 0.15f, "the second light restarts the trough's spread");
            Assert.True(SpreadTime(effigyFire) > 0.8f);
        });
        Tw.Step("the trough goes out, then the effigy", () =>
        {
            Tw.StepSeconds(0.55f);
            Assert.Equal((burning, cold), (effigyFire.State(), troughFire.State()));
            Assert.Equal("Straw", effigy.SharedMaterial!.Name);
            Tw.StepSeconds(0.5f);
            Assert.Equal((cold, cold), (effigyFire.State(), troughFire.State()));
            Assert.Same(charred, effigy.SharedMaterial);
        });

        // Listed in both groups, the clip that calls the fire trail was never stopped or restarted by it.
        Assert.True(cue.IsPlaying("FireRun"));
        Assert.InRange(cue["FireRun"]!.Time, 2f, 2.3f);
        Assert.Equal(1, TempleHands.Played(Tw, whoosh));
        Tw.AssertNoErrors();
    }

    [Fact]
    public void A_reload_keeps_the_fires_shown_through_their_savers_and_nothing_else_the_fire_trail_keeps_no_state()
    {
        Load();
        Tw.StepSeconds(0.5f);
        sw.SaveAndWait(0);

        Load(play: false);
        Tw.World.Audio.ClearLog();
        sw.Saves.LoadMainSave();
        Tw.Step();

        Assert.True(effigyFire.Fire.Visible && troughFire.Fire.Visible);
        Assert.Equal("False False False True", effigyFire.State());
        Assert.Equal(0, TempleHands.Played(Tw, whoosh));
        Tw.AssertNoErrors();
    }
}
