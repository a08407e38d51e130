/*
 * Checks how an ItemPrompt fades, moves and switches itself off, by stepping a test world and
 * reading the opacity from the material. Prompt builds the arrow, runs one frame so that it has
 * started, and then adds a probe that records opacity and position into seen as frames pass. The
 * expected numbers rest on frames of 1/30 s and a full fade of 0.4 s, so a change to either one
 * moves most of the bounds.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Level;

public sealed class ItemPromptTests : WorldTest
{
    private const float Frame = 1f / 30f;

    /// <summary>
    /// Filled by the probe that Prompt creates. Tests compare neighbouring entries, so a jump
    /// between two frames shows up.
    /// </summary>
    private readonly List<(float Opacity, Vector3 Position)> seen = new();

    private ItemPrompt Prompt(ItemPrompt.PromptType type = ItemPrompt.PromptType.Rotate, bool held = true)
    {
        // The flag is static and outlives a test's world, so it is set for each prompt rather than
        // left to its last value.
        ItemPrompt.ActionButtonHeld = held;
        var obj = Tw.Create("Arrow");
        obj.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        var renderer = obj.AddComponent<MeshRenderer>();
        var shader = new Shader("Prompt", "_Opacity");
        // Two materials with MaterialIndex 1 make sure the prompt fades the chosen one: Opacity
        // reads slot 1, so a fade written to slot 0 would go unseen and fail.
        renderer.SharedMaterials = [new Material(shader) { Name = "Body" }, new Material(shader) { Name = "Glow" }];
        var prompt = obj.AddComponent<ItemPrompt>();
        prompt.Type = type;
        prompt.MaterialIndex = 1;
        Tw.Step();
        Tw.Create<FrameProbe>("Probe").Check = () => seen.Add((Opacity(prompt), obj.Transform.LocalPosition));
        return prompt;
    }

    private static float Opacity(ItemPrompt prompt) => prompt.GetComponent<Renderer>()!.SharedMaterials[1]!.GetFloat("_Opacity");

    private static bool Running(ItemPrompt prompt) => prompt.Enabled && prompt.GetComponent<Renderer>()!.Enabled;

    [Fact]
    public void A_prompt_fades_in_while_shown_and_once_hidden_takes_its_fade_time_to_vanish_and_switches_itself_off()
    {
        var prompt = Prompt();
        Assert.False(Running(prompt));
        Assert.Equal(0f, Opacity(prompt));

        prompt.ShowPrompt(true);
        Tw.StepSeconds(0.5f);
        Assert.Equal(1f, prompt.CurrentOpacity);
        Assert.Equal(1f, Opacity(prompt));
        prompt.ShowPrompt(false);
        // The fade takes 12 frames. After 11 of them the opacity is 1 - 11/12, about 0.083, so the
        // prompt must still run; the next frame brings it to 0 and switches it off.
        Tw.StepSeconds(0.4f - Frame);
        Assert.True(Running(prompt));
        Assert.InRange(prompt.CurrentOpacity, 0.01f, 0.1f);
        Tw.Step();

        Assert.Equal(0f, Opacity(prompt));
        Assert.False(Running(prompt));
        Tw.AssertNoErrors();
    }

    [Fact]
    public void Showing_and_hiding_within_the_fade_time_fades_from_where_the_opacity_stands()
    {
        var prompt = Prompt();
        prompt.ShowPrompt(true);
        Tw.StepSeconds(0.2f);
        // 0.2 s of a 0.4 s fade gives 0.5. Hiding for 0.1 s takes off 0.25, and showing for 0.1 s
        // adds it again, which ends at 0.5.
        Assert.InRange(prompt.CurrentOpacity, 0.5f - 1e-4f, 0.5f + 1e-4f);
        prompt.ShowPrompt(false);
        Tw.StepSeconds(0.1f);
        Assert.InRange(prompt.CurrentOpacity, 0.25f - 1e-4f, 0.25f + 1e-4f);
        // The second call is deliberate: showing a prompt that is already shown must not restart
        // or speed up its fade.
        prompt.ShowPrompt(true);
        prompt.ShowPrompt(true);
        Tw.StepSeconds(0.1f);

        Assert.InRange(prompt.CurrentOpacity, 0.5f - 1e-4f, 0.5f + 1e-4f);
        // One frame may change the opacity by (1/30) / 0.4, about 0.083, and no more, at the two
        // reversals as well.
        for (var i = 1; i < seen.Count; i++) Assert.InRange(MathF.Abs(seen[i].Opacity - seen[i - 1].Opacity), 0f, Frame / 0.4f + 1e-4f);
    }

    [Fact]
    public void A_shown_prompt_waits_at_nothing_while_the_action_button_is_not_held()
    {
        var prompt = Prompt(held: false);
        prompt.ShowPrompt(true);
        Tw.StepSeconds(1f);
        Assert.Equal(0f, prompt.CurrentOpacity);
        Assert.True(Running(prompt));

        ItemPrompt.ActionButtonHeld = true;
        // Exactly one full fade after the button is held, so the second spent waiting has not
        // counted towards it.
        Tw.StepSeconds(0.4f);
        Assert.Equal(1f, prompt.CurrentOpacity);
    }

    [Fact]
    public void A_drag_stroke_fades_in_from_nothing_and_out_to_nothing_so_its_jump_back_to_the_start_is_never_seen()
    {
        var prompt = Prompt(ItemPrompt.PromptType.Drag);
        prompt.ShowPrompt(true);
        Tw.StepSeconds(0.5f);
        // Drops the samples of the first fade-in, so that the rest shows the stroke's own opacity
        // alone.
        seen.Clear();
        Tw.StepSeconds(2.2f);

        var start = new Vector3(1f, 2f, 3f);
        var jumps = 0;
        for (var i = 1; i < seen.Count; i++)
        {
            var moved = Vector3.Distance(seen[i].Position, start) - Vector3.Distance(seen[i - 1].Position, start);
            // The stroke moves away from the start, so a shrinking distance marks its jump back.
            // The frame of the jump must be at opacity 0 and the one before it already faint.
            if (moved >= 0f) continue;
            jumps++;
            Assert.Equal(0f, seen[i].Opacity);
            Assert.InRange(seen[i - 1].Opacity, 0f, 0.34f);
        }
        Assert.Equal(2, jumps);
        Assert.Equal(1f, seen.Max(s => s.Opacity));
        Assert.InRange(seen.Max(s => Vector3.Distance(s.Position, start)), 0.45f, 0.5f + 1e-4f);
        Assert.All(seen, s => Assert.True(MathF.Abs(s.Position.y - 2f) < 1e-4f && MathF.Abs(s.Position.z - 3f) < 1e-4f, "the stroke runs along the axis"));
    }

    [Theory]
    [InlineData(ItemPrompt.PromptType.Rotate, 0.3f, 108f, 1f)]
    [InlineData(ItemPrompt.PromptType.Hinge, 0.5f, 10f, 1f)]
    [InlineData(ItemPrompt.PromptType.Press, 0.3f, 0f, 0.6f)]
    [InlineData(ItemPrompt.PromptType.Press, 0.7f, 0f, 0.6f)]
    public void Each_gesture_turns_swings_or_pulses_at_its_frequency(ItemPrompt.PromptType type, float seconds, float degrees, float pulse)
    {
        var prompt = Prompt(type);
        // Press starts from 0 so that a leftover 1 cannot pass for a pulse; the other gestures
        // must leave their 1 alone. Rotate's 108 degrees in 0.3 s is one turn a second, and the
        // two Press rows lie evenly around 0.5 s, so they share 0.6.
        prompt.AnimOpacity = type == ItemPrompt.PromptType.Press ? 0f : 1f;
        prompt.ShowPrompt(true);
        Tw.StepSeconds(seconds);

        Assert.InRange(Quaternion.Angle(Quaternion.Identity, prompt.Transform.LocalRotation), degrees - 0.01f, degrees + 0.01f);
        Assert.InRange(prompt.AnimOpacity, pulse - 1e-3f, pulse + 1e-3f);
    }

    [Fact]
    public void A_prompt_without_a_renderer_is_reported()
    {
        Tw.Create<ItemPrompt>("Bare");
        Tw.Step();
        Assert.Contains("Failed to find renderer for item prompt Bare", Tw.Errors);
    }
}
