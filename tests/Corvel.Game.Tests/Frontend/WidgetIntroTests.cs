using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Frontend;

/// <summary>The front end's button intros, in real time, also at time scale 0.</summary>
public sealed class WidgetIntroTests : WorldTest
{
    [Fact]
    public void A_screens_active_buttons_start_staggered_in_real_time_and_replay_when_the_screen_fades_out()
    {
        var screen = Tw.Create<UiPanel>("Screen");
        var controller = screen.SceneObject.AddComponent<ScreenButtonsIntroController>();
        var buttons = new List<ButtonIntroAnimation>();
        for (var i = 0; i < 5; i++)
        {
            var button = Tw.Create<ButtonIntroAnimation>("Button" + i, screen.SceneObject);
            button.Panel = Tw.Create<UiPanel>("LabelPanel", button.SceneObject);
            var label = Tw.Create<UiLabel>("Label", button.Panel.SceneObject);
            label.Size = new Vector2(32f, 32f);
            button.Label = label;
            buttons.Add(button);
            controller.Buttons.Add(button);
        }
        buttons[1].SceneObject.SetActive(false);
        Tw.World.Time.TimeScale = 0f;
        Tw.Step();

        Assert.Equal([0.4f, 0f, 0.55f, 0.7f, 0.85f], buttons.Select(b => MathF.Round(b.Delay, 3)));
        Assert.All(buttons.Where(b => b.SceneObject.ActiveSelf), b => Assert.Equal(UiClipping.SoftClip, b.Panel!.Clipping));
        Tw.StepSeconds(0.4f + 0.4f + 0.05f);
        Assert.Equal((1f, UiClipping.None), (buttons[0].Progress, buttons[0].Panel!.Clipping));
        Assert.True(buttons[4].Progress < buttons[3].Progress && buttons[3].Progress < 1f, "the later buttons start later");
        Tw.StepSeconds(0.5f);
        Assert.All(buttons.Where(b => b.SceneObject.ActiveSelf), b => Assert.Equal(1f, b.Progress));

        screen.SetAlphaRecursive(0f);
        Tw.Step();
        Assert.All(buttons, b => Assert.Equal(0f, b.Progress));
        Tw.AssertNoErrors();
    }
}
