using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Game.Tests.Puzzle;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Temple;

/// <summary>
/// The temple hammer on a mechanism face: the crank "TMP_RotWall_Gear_Turner" on the left, the release lever
/// "Lever" on the right (pulled counter-clockwise, falling back by its own weight), the hammer's pivot above them
/// with its centre of mass a unit to its left, so that gravity lowers it, and a plinth of three damage states.
/// Strong gravity: the hammer falls a wound tooth and a half in about a second and strikes at some 900 degrees
/// per second, bouncing back at a tenth of that.
/// </summary>
public sealed class HammerTests : IDisposable
{
    private readonly SaveWorld sw = new();
    private readonly AudioClip click = new("RatchetClick", 0.1f);
    private readonly AudioClip released = new("LatchReleased", 0.1f);
    private readonly AudioClip crack = new("PlinthCrack", 0.2f);
    private readonly AudioClip smash = new("PlinthSmash", 0.2f);
    private readonly AudioClip knock = new("HammerKnock", 0.1f);
    private MechanismLevel level = null!;
    private PuzzleItemHammer hammer = null!;
    private PuzzleItemHammerLever lever = null!;
    private readonly List<VisibilitySaver> plinth = new();
    private Engine.Animation chunks = null!;
    private ParticleSystem dust = null!;
    private int solvedEvents;

    public HammerTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    private TestWorld Tw => sw.Tw;

    private void Load()
    {
        plinth.Clear();
        level = MechanismLevel.Load(Tw, (b, face) =>
        {
            var pivot = b.Object("HammerPivot", new Vector3(0f, 1.4f, 0f), face.SceneObject);
            var centreOfMass = b.Object("HammerCOM", new Vector3(-1f, 0f, 0f), pivot);
            for (var i = 0; i < 3; i++)
            {
                var state = b.Object("Plinth_" + i, new Vector3(-0.5f + 0.5f * i, 1.6f, 0f), face.SceneObject);
                b.Add<MeshRenderer>(state);
                plinth.Add(b.Add<VisibilitySaver>(state, v => v.VisibleAtStart = i == 0));
            }
            var chunksObject = b.Object("TMP_Animated_Chunks", new Vector3(0f, 1.8f, 0f), face.SceneObject);
            chunks = b.Add<Engine.Animation>(chunksObject, a => a.Clip = new AnimationClip("ChunksFall") { Length = 5f });
            dust = b.Add<ParticleSystem>(b.Object("HitDust", chunksObject));

            lever = MechanismLevel.Item<PuzzleItemHammerLever>(b, face, "Lever", new Vector3(1.3f, -0.3f, -0.5f), l =>
            {
                (l.LatchAngleLow, l.LatchAngleHigh, l.MaxLatchAngle) = (0f, 8f, 30f);
                (l.Gravity, l.Com) = (true, b.Object("LeverWeight", new Vector3(-0.4f, 0f, 0f), l.SceneObject).Transform);
                l.Latch = b.Object("Latch", new Vector3(0f, 0.6f, 0f), l.SceneObject).Transform;
                l.RatchetClicks.Add(click);
                l.DisengagedClip = released;
            }, new Vector3(1f, 1f, 0.02f));

            hammer = MechanismLevel.Item<PuzzleItemHammer>(b, face, "TMP_RotWall_Gear_Turner", new Vector3(-1.2f, -0.3f, -0.5f), h =>
            {
                (h.HammerCentreOfRotation, h.HammerCOM, h.ReleaseLever, h.GravScale, h.MaxAngle) = (pivot.Transform, centreOfMass.Transform, lever, 20f, 800f);
                h.DamageStates.AddRange(plinth);
                h.DamageClips.AddRange([null, crack, smash]);
                (h.VelocityToDoDamage, h.VelocityToPlayAudio, h.ImpactClip, h.AudioRepeatDelay) = (300f, 60f, knock, 0.1f);
                (h.BrokenChunksAnimation, h.HitVfx) = (chunks, dust);
            }, new Vector3(1.4f, 1.4f, 0.02f));
        }, sceneName: "Temple");
        sw.Saves.RegisterSavers();
        solvedEvents = 0;
        hammer.SolvedEventHandler += (_, _) => solvedEvents++;
    }

    private int Shown() => plinth.FindIndex(p => p.Visible);

    private float HammerAngle() => hammer.GetHammerOrientation();

    /// <summary>Winds the crank two teeth and a bit and lets go: the ratchet holds it.</summary>
    private void Wind() => Tw.Step("wind the crank", () =>
    {
        TempleHands.Turn(Tw, hammer, 500f, radius: 60f);
        Tw.StepSeconds(0.5f);
        Assert.True(lever.LatchEngaged);
        Assert.Equal(2, hammer.LastToothIndex);
    });

    /// <summary>Pulls the lever, holding it while the hammer falls, lets it go and waits until the hammer has settled and is latched again.</summary>
    private void PullTheLever() => Tw.Step("pull the lever", () =>
    {
        TempleHands.Turn(Tw, lever, 60f, stillFrames: 45);
        Tw.StepSeconds(1.5f);
        Assert.True(lever.LatchEngaged);
        level.AssertQuiet();
    });

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Wound_up_the_hammer_is_held_by_the_ratchet_until_the_lever_lifts_the_latch_and_with_its_head_fitted_each_strike_breaks_the_plinth_a_state_further(bool headFitted)
    {
        Load();
        if (headFitted) hammer.SetHammerHeadAttached();
        Wind();
        Assert.Equal(2, TempleHands.Played(Tw, click));
        var held = HammerAngle();
        Tw.StepSeconds(1f);
        Assert.Equal(held, HammerAngle(), 3);
        Assert.True(held > 2f * hammer.AnglePerTooth && held < 2f * hammer.AnglePerTooth + 0.1f, "held just past the edge of its second tooth");
        Assert.Equal(held, hammer.HammerCentreOfRotation!.LocalEulerAngles.z, 2);

        PullTheLever();
        Assert.Equal(1, TempleHands.Played(Tw, released));
        Assert.Equal(2, TempleHands.Played(Tw, click));
        Assert.Equal(0f, hammer.GetAbsoluteRotation(), 1);
        Assert.Equal(0, hammer.LastToothIndex);
        Assert.Equal(headFitted ? 1 : 0, Shown());
        Assert.Equal(headFitted ? 1 : 0, TempleHands.Played(Tw, crack));
        Assert.Equal(headFitted, dust.IsPlaying);
        // The bounce back falls again too weakly to damage, and is only heard.
        Assert.Equal(headFitted ? 1 : 0, TempleHands.Played(Tw, knock));
        Assert.Equal(0, solvedEvents);

        Wind();
        PullTheLever();
        Assert.Equal(headFitted ? 2 : 0, Shown());
        Assert.Equal(headFitted ? 1 : 0, solvedEvents);
        Assert.Equal(headFitted, hammer.IsSolved() && chunks.IsPlaying("ChunksFall"));
        // Broken, the plinth lets the hammer swing on down, where it strikes again.
        Assert.Equal(headFitted ? -140f : 0f, hammer.GetAbsoluteRotation(), 1);
        Assert.Equal(headFitted ? 2 : 0, TempleHands.Played(Tw, smash));
        Assert.Equal(2, TempleHands.Played(Tw, released));
        level.AssertQuiet();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_hammers_own_save_at_a_strike_reloads_the_plinth_at_that_state_with_the_head_fitted_and_raises_nothing(int strikes)
    {
        Load();
        hammer.SetHammerHeadAttached();
        for (var i = 0; i < strikes; i++)
        {
            Wind();
            PullTheLever();
            // Play runs faster than the save thread writes; a save asked for while it writes would be dropped.
            sw.Saves.Saver.WaitForSaveComplete();
        }

        Load();
        Tw.World.Audio.ClearLog();
        sw.Saves.LoadMainSave();
        Tw.StepSeconds(1.5f);

        Assert.Equal((strikes, strikes), (hammer.DamageLevel, Shown()));
        Assert.Single(plinth, p => p.Visible);
        Assert.True(hammer.IsHammerHeadAttached);
        Assert.Equal(strikes == 2, hammer.IsSolved());
        Assert.Equal(strikes == 2 ? -140f : 0f, hammer.GetAbsoluteRotation(), 1);
        // Saved as it struck, a broken plinth's hammer swings on down after the load, heard but raising nothing.
        Assert.Equal(0, solvedEvents);
        Assert.Equal(0, TempleHands.Played(Tw, crack));
        level.AssertQuiet();
    }

    [Theory]
    [InlineData(7, 2)]
    [InlineData(-3, 0)]
    public void A_saved_damage_state_the_plinth_does_not_have_is_reported_once_and_loads_as_the_nearest_state(int saved, int loaded)
    {
        Load();
        hammer.DamageLevel = saved;
        sw.SaveAndWait(0);

        Load();
        sw.Saves.LoadMainSave();
        Tw.Step();

        Assert.Equal(
            ["Hammer TMP_RotWall_Gear_Turner was saved at damage state " + saved + ", which its plinth does not have; it loads at state " + loaded],
            Tw.Warnings);
        Assert.Equal((loaded, loaded), (hammer.DamageLevel, Shown()));
        Tw.AssertNoErrors();
    }
}
