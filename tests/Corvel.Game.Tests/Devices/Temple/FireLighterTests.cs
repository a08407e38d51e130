using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Game.Tests.Level;
using Corvel.Game.Tests.Puzzle;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Temple;

/// <summary>
/// The placed fire lighter "TMP_Groundm" on a mechanism face: a striker turned so that its forward axis, which is
/// also its slide, runs to the right across the screen, 1.2 units long, with its sparks, beside the effigy
/// "TMP_Ground_Effigy_hidden001". As the scene keeps it, its slider's own solved position is out of reach and it
/// never unsolves. A strike is a quick drag along the whole slide, at some 5 units a second; about a fifth of a
/// second of each counts as hard, so three strikes light the effigy.
/// </summary>
public sealed class FireLighterTests : IDisposable
{
    private const string NoKindling = "FIRELIGHTER_TOUCH";
    private readonly SaveWorld sw = new();
    private readonly AudioClip strike = new("Strike", 0.1f);
    private MechanismLevel level = null!;
    private PuzzleItemFireLighter lighter = null!;
    private VisibilitySaver effigy = null!;
    private ParticleSystem sparks = null!;
    private int solvedEvents;

    public FireLighterTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    private TestWorld Tw => sw.Tw;

    private void Load(bool effigyPlaced)
    {
        level = MechanismLevel.Load(Tw, (b, face) =>
        {
            var effigyObject = b.Object("TMP_Ground_Effigy_hidden001", new Vector3(0f, 1f, -0.5f), face.SceneObject);
            b.Add<MeshRenderer>(effigyObject);
            effigy = b.Add<VisibilitySaver>(effigyObject, v => v.VisibleAtStart = effigyPlaced);
            lighter = MechanismLevel.Item<PuzzleItemFireLighter>(b, face, "TMP_Groundm", new Vector3(-0.6f, -0.5f, -0.5f), l =>
            {
                l.Transform.LocalRotation = Quaternion.Euler(0f, 90f, 0f);
                (l.SlideAxis, l.SlideLimit, l.SolvedPosition, l.AllowUnsolve) = (Vector3.Forward, 1.2f, 2f, false);
                (l.EffigyVisibility, l.NoKindlingMessage) = (effigy, NoKindling);
                l.Sparks = sparks = b.Add<ParticleSystem>(b.Object("Sparks", l.SceneObject), p => p.EmissionRate = 40f);
                l.StrikeAudioClips.Add(strike);
            });
        }, sceneName: "Temple");
        sw.Saves.RegisterSavers();
        solvedEvents = 0;
        lighter.SolvedEventHandler += (_, _) => solvedEvents++;
    }

    private Vector2 AtFraction(float fraction) =>
        level.Pixel(lighter.Transform.Parent!.TransformPoint(lighter.LowerLimit + lighter.ParentSpaceSlideAxis * (lighter.SlideLimit * fraction)));

    /// <summary>A quick stroke from the near end of the slide to its far end, watching the sparks on the way.</summary>
    private void Strike(Action? whileMoving = null)
    {
        Tw.PointerDown(AtFraction(0f));
        Tw.Step();
        for (var i = 1; i <= 6; i++)
        {
            Tw.PointerMove(AtFraction(i / 6f));
            Tw.Step();
            if (i == 3) whileMoving?.Invoke();
        }
        Tw.PointerUp(AtFraction(1f));
        Tw.Step();
    }

    /// <summary>A quick stroke back from the far end, against the striker's forward axis.</summary>
    private void StrikeBack() => Tw.Drag(AtFraction(1f), AtFraction(0f), frames: 6);

    [Fact]
    public void With_the_effigy_in_place_hard_forward_strikes_add_up_to_light_it_once_while_strokes_back_neither_spark_nor_count()
    {
        Load(effigyPlaced: true);
        Strike(() => Assert.True(sparks.IsPlaying && sparks.EmissionEnabled && sparks.EmissionRate == 40f, "full sparks on a hard strike"));
        Tw.StepSeconds(0.5f);
        var progress = lighter.FireProgress;
        Assert.True(progress > 0.1f && progress < lighter.TimeToCatchFire, "one strike is not enough: " + progress);
        Assert.True(TempleHands.Played(Tw, strike) >= 1);

        StrikeBack();
        Assert.Equal(progress, lighter.FireProgress);
        Assert.False(sparks.EmissionEnabled);

        Strike();
        StrikeBack();
        Strike();
        Assert.True(lighter.FireLit && lighter.IsSolved());
        Assert.Equal(1, solvedEvents);
        Assert.Equal(0, lighter.TouchInter!.GetNumTouches());

        StrikeBack();
        Strike();
        Assert.Equal(1, solvedEvents);
        level.AssertQuiet();
    }

    [Fact]
    public void Without_the_effigy_hard_strikes_light_nothing_and_say_so_at_once_then_at_most_every_five_seconds()
    {
        Load(effigyPlaced: false);
        var hud = HudRig.Build(Tw);
        var messages = 0;
        void StrikeAndDismiss()
        {
            Strike();
            if (hud.Box.Text != NoKindling) return;
            messages++;
            Tw.StepSeconds(0.5f);
            Tw.Tap(new Vector2(100f, 100f));
            Tw.Step();
            Assert.Null(hud.Box.Text);
        }

        StrikeAndDismiss();
        Assert.Equal(1, messages);
        for (var i = 0; i < 3; i++)
        {
            StrikeBack();
            StrikeAndDismiss();
        }
        Assert.Equal(1, messages);
        Tw.StepSeconds(5f);
        StrikeBack();
        StrikeAndDismiss();

        Assert.Equal(2, messages);
        Assert.Equal(0f, lighter.FireProgress);
        Assert.Equal(0, solvedEvents);
        level.AssertQuiet();
    }

    [Fact]
    public void A_lit_striker_reloads_solved_without_raising_it_again_and_further_strikes_raise_nothing()
    {
        Load(effigyPlaced: true);
        for (var i = 0; i < 3; i++)
        {
            Strike();
            StrikeBack();
        }
        Assert.True(lighter.IsSolved());
        sw.SaveAndWait(0);

        Load(effigyPlaced: true);
        sw.Saves.LoadMainSave();
        Tw.Step();
        Assert.True(lighter.IsSolved());
        Assert.Equal(0f, lighter.FireProgress);
        for (var i = 0; i < 3; i++)
        {
            Strike();
            StrikeBack();
        }

        Assert.Equal(0, solvedEvents);
        level.AssertQuiet();
    }
}
