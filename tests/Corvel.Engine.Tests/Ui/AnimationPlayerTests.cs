/*
 * Tests playing animation clips on a UI panel forwards and backwards, with the object activated
 * before or deactivated after. The constructor gives an inactive panel two clips that fade its
 * alpha; the tests start them through UiAnimationPlayer.Play, step the world and read the alpha
 * and the active state.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Engine.Tests.Ui;

public sealed class AnimationPlayerTests : WorldTest
{
    private readonly Corvel.Engine.Animation animation;
    private readonly UiPanel panel;

    public AnimationPlayerTests()
    {
        panel = Tw.Create<UiPanel>("AnimRoot");
        animation = panel.SceneObject.AddComponent<Corvel.Engine.Animation>();
        animation.AddClip(Fade("MessageBoxAppear", 0f, 1f), "MessageBoxAppear");
        animation.AddClip(Fade("MessageBoxDisappear", 1f, 0f), "MessageBoxDisappear");
        // The first test needs an inactive object to show that Play returns null for it.
        panel.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Makes a straight fade lasting 0.5 s; from 0 to 1 it passes 0.5 at 0.25 s.
    /// </summary>
    private static AnimationClip Fade(string name, float from, float to)
    {
        var clip = new AnimationClip(name) { Length = 0.5f };
        clip.SetCurve("", "UiPanel", "Alpha", AnimationCurve.Linear(0f, from, 0.5f, to));
        return clip;
    }

    [Fact]
    public void A_clip_plays_forward_on_an_object_activated_first_and_can_deactivate_it_when_played()
    {
        Assert.Null(UiAnimationPlayer.Play(animation, "MessageBoxAppear")); // inactive, and not to be activated
        var player = UiAnimationPlayer.Play(animation, "MessageBoxAppear", enableBefore: true)!;
        var finished = 0;
        // Attaching after Play is early enough, as the clip finishes in a later frame.
        player.Finished += _ => finished++;
        Assert.True(panel.SceneObject.ActiveSelf);
        Tw.StepSeconds(0.4f);
        Assert.True(player.IsPlaying);
        // Brings the total to 0.5 s, the clip's full length.
        Tw.StepSeconds(0.1f);
        Assert.Equal(1f, panel.Alpha);
        Assert.Equal(1, finished);
        Tw.Step(3);
        Assert.True(panel.SceneObject.ActiveSelf);

        UiAnimationPlayer.Play(animation, "MessageBoxDisappear", disableAfter: true);
        Tw.StepSeconds(0.5f);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Equal(0f, panel.Alpha);
    }

    [Fact]
    public void A_clip_played_backwards_runs_from_its_end_and_a_hidden_object_forgets_a_pending_deactivation()
    {
        panel.SceneObject.SetActive(true);
        UiAnimationPlayer.Play(animation, "MessageBoxAppear", forward: false, disableAfter: true);
        Tw.Step();
        // Backwards the alpha falls from 1, and one frame takes off at most (1/30) / 0.5, about
        // 0.07, leaving 0.93.
        Assert.True(panel.Alpha > 0.9f);
        Tw.StepSeconds(0.5f);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Equal(0f, panel.Alpha);

        // Shown again for another purpose, it stays shown.
        UiAnimationPlayer.Play(animation, "MessageBoxDisappear", enableBefore: true, disableAfter: true);
        // Going inactive drops the deactivation that Play left pending, so showing the object
        // again is not undone.
        panel.SceneObject.SetActive(false);
        panel.SceneObject.SetActive(true);
        Tw.Step(3);
        Assert.True(panel.SceneObject.ActiveSelf);
        Tw.AssertNoErrors();
    }
}
