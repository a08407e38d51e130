/*
 * Checks the script nodes that act on what the player sees and hears: fades, screen flashes, text
 * lines, message boxes, slot flashes, audio sources and ambience. Each test builds a node, calls
 * it on the level loaded by the constructor, steps the world's time, and reads the manager or
 * component the node acted on. The fade tests also follow the controller's input block count,
 * because a fade node holds a block while its fade runs and must give it back when the fade ends
 * or is replaced.
 */
using Corvel.Engine;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Testing;

namespace Corvel.Game.Tests.Services.ScriptNodes;

public sealed class PresentationNodeTests : WorldTest
{
    private readonly InventoryLevel level;

    public PresentationNodeTests() => level = InventoryLevel.Load(Tw);

    private FadeManager Fader => FadeManager.Instance!;

    private int Blocks => level.Controller.InputBlockCount;

    [Fact]
    public void A_fade_in_chained_on_a_fade_out_keeps_input_blocked_from_the_first_call_to_the_end_and_then_gives_it_back()
    {
        var fade = new FadeScreenAction();
        var heard = new List<string>();
        // Starting the fade-in inside the handler is what closes the gap: the fade-out still holds
        // its block at this moment, so the count has no chance to reach zero between the two
        // fades.
        fade.FadeOutFinished += (_, _) =>
        {
            heard.Add("out, blocks " + Blocks);
            fade.FadeIn(0.5f, Color.Clear);
        };
        fade.FadeInFinished += (_, _) => heard.Add("in, blocks " + Blocks);

        fade.FadeOut(0.5f, Color.Black);
        Assert.Equal(1, Blocks);
        var blockedEveryFrame = true;
        Tw.Step("play through both fades", () =>
        {
            // The loop ends when both events are heard, or after 45 frames, so a fade that never
            // finishes fails the asserts below instead of hanging the test.
            for (var frame = 0; frame < 45 && heard.Count < 2; frame++)
            {
                Tw.Step();
                // The frame that brings the second event is let off, as the block may already have
                // been given back by the time Step returns.
                blockedEveryFrame &= heard.Count == 2 || Blocks > 0;
            }
        });
        Tw.Step("a tap on the key meanwhile does nothing", () => Assert.True(blockedEveryFrame));

        // Both handlers see a count of 1: the block is released after the finished event, not
        // before it, and the chained fades do not stack up to 2.
        Assert.Equal(["out, blocks 1", "in, blocks 1"], heard);
        Assert.Equal(FadeManager.eState.FadedIn, Fader.State);
        // A pickup that works shows input is really back, beyond the counter. Its dialog has to be
        // dismissed before the level can count as quiet.
        level.TapPickup("Key");
        Assert.Single(level.Inventory.Items);
        level.DismissDialog();
        level.AssertQuiet();
    }

    [Fact]
    public void A_tap_while_a_fade_runs_is_dead()
    {
        new FadeScreenAction().FadeOut(1f, Color.Black);
        // The tap falls 0.3 s into a fade of 1 s. The further second below carries the world past
        // its end, where the block must be gone.
        Tw.StepSeconds(0.3f);
        level.TapPickup("Key");
        Assert.Empty(level.Inventory.Items);
        Tw.StepSeconds(1f);
        Assert.Equal(0, Blocks);
    }

    [Theory]
    [InlineData("a screen flash", 0)]
    [InlineData("another fade node", 1)]
    [InlineData("a fade with no handler", 0)]
    public void A_fade_node_whose_fade_is_replaced_before_it_ends_raises_nothing_and_gives_its_block_back(string by, int blocksAfter)
    {
        // Starts from a black screen, so the fade-in has something to do and is still running when
        // it is replaced 0.1 s into its 0.3 s.
        Fader.InstantFadeOut(Color.Black);
        var first = new FadeScreenAction();
        var heard = 0;
        first.FadeInFinished += (_, _) => heard++;
        first.FadeOutFinished += (_, _) => heard++;
        first.FadeIn(0.3f, Color.Clear);
        Tw.StepSeconds(0.1f);
        Assert.Equal(1, Blocks);

        switch (by)
        {
            case "a screen flash":
                new ScreenFlashAction().In(0.2f);
                break;
            case "another fade node":
                new FadeScreenAction().FadeOut(0.2f, Color.Black);
                break;
            default:
                Fader.FadeOut(Color.Black, 0.2f, null, false);
                break;
        }

        // No frame is stepped after the replacement, so the old block must go back within the
        // replacing call. With another fade node the count is 1, its own block; 2 would mean the
        // first one was left behind.
        Assert.Equal(blocksAfter, Blocks);
        // One second outlasts each replacement, which runs 0.2 s, so a late event or a leftover
        // block would show by now.
        Tw.StepSeconds(1f);
        Assert.Equal(0, heard);
        Assert.Equal(0, Blocks);
        Tw.AssertNoErrors();
    }

    [Fact]
    public void A_screen_flash_is_full_white_at_half_its_time_and_clear_at_its_end_and_holds_no_input()
    {
        var flash = new ScreenFlashAction();
        flash.In(1f);
        Assert.Equal((1f, 0), (flash.Duration, Blocks));

        // Half of the one-second flash is its peak. The range allows for rounding in the stepped
        // time, and the 0.55 s below ends at 1.05 s, just past the flash.
        Tw.StepSeconds(0.5f);
        Assert.InRange(Fader.CurrentAlpha, 0.999f, 1f);
        Assert.Equal((1f, 1f, 1f), (Fader.FadeColor.r, Fader.FadeColor.g, Fader.FadeColor.b));
        Tw.StepSeconds(0.55f);
        Assert.Equal((0f, FadeManager.eState.FadedIn), (Fader.CurrentAlpha, Fader.State));
        Assert.Equal(0, Blocks);
    }

    [Fact]
    public void Show_text_cycles_its_texts_in_order_queues_behind_the_line_showing_and_an_empty_list_clears_the_queue()
    {
        var text = new ShowTextAction();
        var line = TextManager.Instance!;
        string[] keys = ["TXT_A", "TXT_B", "TXT_C"];
        var shown = new List<int>();

        for (var i = 0; i < 4; i++)
        {
            // Read before In, so it notes the index about to be used. Four calls over three texts
            // give 0, 1, 2 and wrap to 0.
            shown.Add(text.NextTextToUse);
            text.In(keys, false, false, 0f, false);
        }
        Assert.Equal([0, 1, 2, 0], shown);
        // The first text stays on show while later calls overwrite the one queued place: TXT_B,
        // then TXT_C, then TXT_A again.
        Assert.Equal(("TXT_A", "TXT_A", 2f), (line.CurrentString, line.NextString, line.ShowTime));
        // The index now stands at 1, so TXT_B is queued. With the third argument true the given 4
        // s is taken as the show time; with false the line had 2 s.
        text.In(keys, false, true, 4f, true);
        Assert.Equal(("TXT_B", 4f), (line.NextString, line.ShowTime));

        text.In([], false, false, 0f, false);
        Assert.Null(line.NextString);
    }

    [Fact]
    public void Random_text_never_shows_the_same_text_twice_running_and_shows_each_in_time()
    {
        var text = new ShowTextAction();
        string[] keys = ["TXT_A", "TXT_B", "TXT_C"];
        var shown = new List<int>();
        for (var i = 0; i < 60; i++)
        {
            shown.Add(text.NextTextToUse);
            text.In(keys, true, false, 0f, false);
        }

        // Pairs each pick with the one after it, so two equal neighbours anywhere in the 60 picks
        // fail the test.
        Assert.All(shown.Zip(shown.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        Assert.Equal([0, 1, 2], shown.Distinct().Order());
        // With a single text there is no other to move to, so the index must stay at 0 even in
        // random order.
        var single = new ShowTextAction();
        single.In(["TXT_A"], true, false, 0f, false);
        Assert.Equal(0, single.NextTextToUse);
    }

    [Fact]
    public void A_message_box_node_hears_its_box_dismissed_once()
    {
        var node = new ShowMessageBoxAction();
        var dismissed = 0;
        node.OnDismissed += (_, _) => dismissed++;

        node.In(InventoryLevel.HeldMessage, 0.2f, MessageBox.BoxPosition.Top);
        Assert.Equal(MessageBox.BoxPosition.Top, level.Box.Position);
        // Waits longer than the 0.2 passed to the node before tapping, and steps on after the tap
        // before the dismissals are counted.
        Tw.StepSeconds(0.4f);
        Tw.Tap(new Vector2(512f, 400f));
        Tw.StepSeconds(0.5f);

        Assert.Equal(1, dismissed);
        level.AssertQuiet();
    }

    [Fact]
    public void Flashing_the_hud_lights_the_slot_of_a_held_item_only_and_clearing_stops_every_flash()
    {
        var flashes = level.Slots.Select(s => s.GetComponent<Flash>()!).ToArray();
        var flash = new FlashHUDAction();

        // Coin is not held yet, so it has no slot to light.
        flash.In(true, level.Item("Coin"), false, false, "");
        Assert.All(flashes, f => Assert.False(f.Enabled));

        // Key is added before Coin, which puts Coin in the second slot; the expected pattern below
        // depends on this order.
        level.Item("Key").AddToInventory(null, SuppressMessage: true);
        level.Item("Coin").AddToInventory(null, SuppressMessage: true);
        flash.In(false, level.Item("Coin"), true, true, "Red");
        Assert.Equal([false, true, false, false], flashes.Select(f => f.Enabled));

        new ClearFlashHUDAction().In();
        Assert.All(flashes, f => Assert.False(f.Enabled));
        Tw.AssertNoErrors();
    }

    [Fact]
    public void An_audio_source_node_plays_and_stops_its_source_and_without_one_warns_and_goes_on()
    {
        var source = Tw.Create<AudioSource>("Radio");
        source.Clip = new AudioClip("Song", 10f);
        var node = new ControlAudioSource();

        node.Play(source);
        Assert.True(source.IsPlaying);
        node.Stop(source);
        Assert.False(source.IsPlaying);
        // A null source is not an error: Play and Stop each log the same warning, hence the count
        // of 2, and Out still reads true.
        node.Play(null);
        node.Stop(null);

        Assert.True(node.Out);
        Assert.Equal(2, Tw.Warnings.Count(w => w == "ControlAudioSource: no Source given, so nothing was done"));
        Tw.AssertNoErrors();
    }

    [Fact]
    public void The_ambience_nodes_switch_the_music_managers_ambience_and_the_second_stops_the_others()
    {
        var musicObject = Tw.Create("MusicManager");
        // The object is kept inactive while the manager is added and its ambiences filled in, so
        // the list is complete when the object is switched on.
        musicObject.SetActive(false);
        var music = musicObject.AddComponent<MusicManager>();
        music.Ambiences.Add(new MusicManager.Ambient { Name = "Light", Clip = new AudioClip("LightLoop", 10f) });
        music.Ambiences.Add(new MusicManager.Ambient { Name = "Dark", Clip = new AudioClip("DarkLoop", 10f) });
        musicObject.SetActive(true);
        // Source 0 is started by hand to tell the nodes apart: the switch to "Dark", index 1,
        // leaves it playing, while the second node stops it.
        music.AmbientSources[0].Play();

        new SwitchAmbientMoodAction().In("Dark");
        Assert.Equal((1, MusicManager.eMusicMode.Ambient), (music.CurrentAmbient, music.MusicMode));
        Assert.True(music.AmbientSources[0].IsPlaying);
        new StopCurrentAndFadeInAmbientAction().In("Dark");
        Assert.False(music.AmbientSources[0].IsPlaying);
    }
}

