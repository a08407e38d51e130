/*
 * Checks the text, font and timing of a subtitle panel whose second line appears only while the
 * eyepiece is on. Load builds the level, the panel and the label, then fills the localization
 * table, so it has to run before a test touches the fields. ShownBetween steps the world and turns
 * the panel's changes of visibility into a short text that a test can compare.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Services;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Effects;

/// <summary>
/// The eyepiece level with the seance subtitle panel (hidden at first) and its label, a font manager, and a table
/// whose answer "The spirits hear you tonight.." is 30 characters long, with "Beware" in invisible ink.
/// </summary>
public sealed class SeanceTypewritterSubsTests : WorldTest
{
    private const string Table = """
        TW_REPLY = The spirits hear you tonight..
        TW_INK = Beware
        """;

    private EyepieceLevel e = null!;
    private Seance_Typewritter_Subs subs = null!;
    private SceneObject panel = null!;
    private UiLabel label = null!;
    private readonly UiFont body = new("CaslonAnt", 20);

    private void Load()
    {
        e = EyepieceLevel.Load(Tw, _ =>
        {
            var obj = Tw.Create("TypewriterSubs");
            subs = obj.AddComponent<Seance_Typewritter_Subs>();
            panel = Tw.Create("SubtitlePanel", obj);
            label = Tw.Create<UiLabel>("SubtitleText", panel);
            panel.SetActive(false);
            (subs.subtitlePanel, subs.subtitleText) = (panel, label);
            Tw.Create<FontManager>("FontManager").CaslonAntFont = body;
        });
        Localization.instance.Load(new TextAsset("English", Table));
        // Cleared so that finding the body font on the label later proves that ShowSubtitle put it
        // there.
        label.Font = null;
    }

    /// <summary>The seconds since the start of the test's clock at which the panel was shown.</summary>
    private string ShownBetween(float seconds, float step = 0.1f)
    {
        var changes = new List<string>();
        // Times count from this call, so a second call within a test starts again at zero.
        var start = Tw.Time.Time;
        var shown = panel.ActiveSelf;
        while (Tw.Time.Time - start < seconds)
        {
            Tw.Step();
            if (panel.ActiveSelf == shown) continue;
            shown = panel.ActiveSelf;
            // Rounded to the step because a change is noticed only at the end of a frame: one seen
            // at 2.03 s is reported as "on 2".
            changes.Add((shown ? "on " : "off ") + MathF.Round((Tw.Time.Time - start) / step) * step);
        }
        return string.Join(", ", changes);
    }

    [Fact]
    public void A_30_character_answer_shows_from_2_s_after_the_call_for_8_s_and_the_eyepiece_adds_and_removes_its_ink_line_at_once()
    {
        Load();
        Assert.Same(subs, Seance_Typewritter_Subs.Instance);
        subs.SetSubtitle("TW_REPLY", "TW_INK");
        Assert.Equal("THE SPIRITS HEAR YOU TONIGHT..", label.Text);

        subs.ShowSubtitle();
        Assert.Same(body, label.Font);
        Assert.Equal("on 2, off 10", ShownBetween(11f));

        subs.ShowSubtitle();
        // Three seconds after the call lies inside the visible span from 2 to 10, so the eyepiece
        // is tapped while the answer is up.
        Tw.StepSeconds(3f);
        Tw.Step("tap the eyepiece on while the answer shows", e.TapEyepieceButton);
        Assert.Equal("THE SPIRITS HEAR YOU TONIGHT..\nBEWARE", label.Text);
        // Swapping the keys with the eyepiece on shows that the first key is the plain line and
        // the second the ink line, and that the label is rebuilt without another ShowSubtitle.
        subs.SetSubtitle("TW_INK", "TW_REPLY");
        Assert.Equal("BEWARE\nTHE SPIRITS HEAR YOU TONIGHT..", label.Text);
        Tw.Step("tap it off", e.TapEyepieceButton);
        Assert.Equal("BEWARE", label.Text);
        e.AssertQuiet();
    }

    [Fact]
    public void A_newer_answer_keeps_the_panel_up_until_its_own_time_is_over()
    {
        Load();
        subs.SetSubtitle("TW_REPLY", "TW_INK");
        subs.ShowSubtitle();
        Assert.Equal("on 2", ShownBetween(4f));
        subs.ShowSubtitle();
        // The second call comes 4 s after the first, whose own end would fall 6 s from here. Only
        // "off 10" may appear: the old end is dropped, and there is no "on" because the panel
        // never went down.
        Assert.Equal("off 10", ShownBetween(11f));
    }
}
