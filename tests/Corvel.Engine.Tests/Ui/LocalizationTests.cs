/*
 * Tests that UiLocalized fills labels and sprites from a text source and refreshes them when the
 * language changes. The constructor installs a Table as the world's text source; the tests change
 * it, broadcast OnLocalize to the UI roots and read the widgets.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Engine.Tests.Ui;

public sealed class LocalizationTests : WorldTest
{
    private readonly Table table = new();

    public LocalizationTests()
    {
        table.Texts["FE_NEW_PROFILE"] = "New profile";
        table.Texts["FLAG"] = "flag_en";
        Tw.World.Ui.TextSource = table;
    }

    private UiLabel Label(string name, string key, SceneObject parent)
    {
        // The key is set after the component is added, so the tests step a frame before they read
        // the text.
        var label = Tw.Create<UiLabel>(name, parent);
        label.SceneObject.AddComponent<UiLocalized>().Key = key;
        return label;
    }

    [Fact]
    public void A_label_re_localises_on_OnLocalize_sent_to_the_ui_roots()
    {
        var root = Tw.Create<UiRoot>("UI Root (2D)");
        var label = Label("Slot", "FE_NEW_PROFILE", root.SceneObject);
        var hidden = Label("Hidden", "FE_NEW_PROFILE", root.SceneObject);
        // Hidden before the first frame, so its text is still empty when the broadcast comes.
        hidden.SceneObject.SetActive(false);
        Tw.Step();
        Assert.Equal("New profile", label.Text);

        // The language has to change along with the text, because a broadcast in the language
        // already shown leaves a label alone.
        table.Language = "Japanese";
        table.Texts["FE_NEW_PROFILE"] = "新しいプロフィール";
        Tw.World.Ui.BroadcastToRoots("OnLocalize", table);
        Assert.Equal("新しいプロフィール", label.Text);
        Assert.Equal("Japanese", label.GetComponent<UiLocalized>()!.Language);
        Assert.Equal("", hidden.Text); // inactive objects get no message ...
        hidden.SceneObject.SetActive(true);
        Assert.Equal("新しいプロフィール", hidden.Text); // ... and catch up when enabled

        // The same language again changes nothing.
        label.Text = "typed over";
        Tw.World.Ui.BroadcastToRoots("OnLocalize", table);
        Assert.Equal("typed over", label.Text);
        Tw.AssertNoErrors();
    }

    [Fact]
    public void A_localised_sprite_takes_the_text_as_its_sprite_name_at_its_native_size()
    {
        var atlas = new UiAtlas("Flags");
        // The 32 by 24 rectangle is the native size that the sprite is expected to take.
        atlas.SetSprite("flag_en", new Rect(0, 0, 32, 24));
        var root = Tw.Create<UiRoot>("Root");
        var sprite = Tw.Create<UiSprite>("Flag", root.SceneObject);
        sprite.Atlas = atlas;
        sprite.SceneObject.AddComponent<UiLocalized>().Key = "FLAG";
        Tw.Step();
        Assert.Equal("flag_en", sprite.SpriteName);
        Assert.Equal(new Vector2(32, 24), sprite.Size);
    }

    private sealed class Table : IUiTextSource
    {
        public readonly Dictionary<string, string> Texts = new();

        public string Language { get; set; } = "English";

        /// <summary>
        /// An unknown key comes back as itself, so a missing text shows its key instead of failing.
        /// </summary>
        public string Get(string key) => Texts.TryGetValue(key, out var text) ? text : key;
    }
}
