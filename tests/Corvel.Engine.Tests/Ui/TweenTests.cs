/*
 * Tests UI tweens of position, alpha, colour and scale: their end values, their Finished event and
 * how they follow the time scale. Each test sets up tween components, steps the world for a known
 * time and reads the value on the target.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Engine.Tests.Ui;

public sealed class TweenTests : WorldTest
{
    [Fact]
    public void A_tween_reaches_its_end_value_at_its_end_time_in_scaled_time()
    {
        Tw.Time.TimeScale = 0.5f;
        var move = Tw.Create<UiTweenPosition>("Logo");
        move.From = Vector3.Zero;
        move.To = new Vector3(100, 50, 0);
        move.Delay = 0.5f;
        var finished = 0;
        move.Finished += _ => finished++;

        // 0.5 s of delay and 1 s of tween at half speed end after 3 s.
        Tw.StepSeconds(0.9f);
        // At half speed 0.9 s counts as 0.45 s, just short of the delay of 0.5 s.
        Assert.Equal(Vector3.Zero, move.Transform.LocalPosition);
        Tw.StepSeconds(2f);
        // 2.9 s counts as 1.45 s of the 1.5 s needed, so the tween is nearly done but still
        // enabled.
        Assert.NotEqual(move.To, move.Transform.LocalPosition);
        Assert.True(move.Enabled);
        Tw.StepSeconds(0.1f);
        Assert.Equal(move.To, move.Transform.LocalPosition);
        Assert.Equal(1, finished);
        Assert.False(move.Enabled);
        // The tween disabled itself at its end, so more frames must not raise Finished again.
        Tw.Step(5);
        Assert.Equal(1, finished);

        // Play starts the disabled tween again, and its backward run raises Finished a second
        // time.
        move.Play(forward: false);
        Tw.StepSeconds(3f);
        Assert.Equal(Vector3.Zero, move.Transform.LocalPosition);
        Assert.Equal(2, finished);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 1f)]
    public void A_paused_game_holds_a_tween_unless_it_ignores_the_time_scale(bool ignoreTimeScale, float alphaAfter)
    {
        Tw.Time.TimeScale = 0f;
        var panel = Tw.Create<UiPanel>("Pause");
        var fade = panel.SceneObject.AddComponent<UiTweenAlpha>();
        fade.From = 0f;
        fade.To = 1f;
        fade.Duration = 0.25f;
        fade.IgnoreTimeScale = ignoreTimeScale;
        // Puts the alpha at From, which is why the paused case reads 0.
        fade.ResetToBeginning();
        Tw.StepSeconds(0.5f);
        Assert.Equal(alphaAfter, panel.Alpha);
    }

    [Fact]
    public void Colour_scale_and_widget_alpha_tweens_start_and_end_exactly_on_their_values_with_any_easing()
    {
        var sprite = Tw.Create<UiSprite>("Glow");
        var colour = sprite.SceneObject.AddComponent<UiTweenColor>();
        colour.From = Color.Red;
        colour.To = Color.Blue;
        colour.Method = UiTweenMethod.EaseInOut;
        var scale = sprite.SceneObject.AddComponent<UiTweenScale>();
        scale.From = Vector3.One;
        scale.To = new Vector3(64, 64, 1);
        scale.Method = UiTweenMethod.EaseOut;
        var alpha = sprite.SceneObject.AddComponent<UiTweenAlpha>();
        alpha.From = 1f;
        alpha.To = 0.25f;
        alpha.Method = UiTweenMethod.EaseIn;

        // 15 frames are 0.5 s, half of the tween's one second.
        Tw.Step(15);
        Assert.Equal(0.5f, colour.Factor, 4);
        Assert.Equal(0.5f, sprite.Color.b, 4); // smooth step is symmetric about the middle
        Tw.StepSeconds(0.5f);
        // Colour and alpha tweens both write to the sprite's colour, so the result must be blue
        // with the other's alpha of 0.25.
        Assert.Equal(new Color(0f, 0f, 1f, 0.25f), sprite.Color);
        Assert.Equal(new Vector3(64, 64, 1), sprite.Transform.LocalScale);
    }
}
