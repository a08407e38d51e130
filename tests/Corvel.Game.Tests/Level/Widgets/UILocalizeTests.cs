/*
 * Checks how `UILocalize` puts the text of a key into the widget it sits on: a label, the default
 * text of an input field, or a sprite's name. The constructor loads the start-up scene and a UI
 * root before each test, since xUnit makes a new instance for each. Tests add the component, step
 * a frame so that it applies its text, and some then switch the language to see the text looked up
 * again. The last test reads the same table through the toolkit's `UiLocalized`.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Frontend;
using Corvel.Testing;

namespace Corvel.Game.Tests.Level.Widgets;

public sealed class UILocalizeTests : WorldTest
{
    private readonly SceneObject root;

    public UILocalizeTests() : base(ShippedContent.Use)
    {
        ShippedContent.LoadStartUpScene(Tw);
        root = Tw.Create<UiRoot>("UI Root").SceneObject;
    }

    [Fact]
    public void A_label_without_a_key_takes_its_own_text_as_the_key_once()
    {
        var label = Tw.Create<UiLabel>("Slot", root);
        label.Text = "FE_NEW_PROFILE";
        var localize = label.SceneObject.AddComponent<UILocalize>();
        Tw.Step();
        // The label's text has become the key and was then replaced by the translation. The Korean
        // text below depends on the key being kept: looking up the shown "New Profile" would find
        // no such key.
        Assert.Equal(("New Profile", "FE_NEW_PROFILE", "English"), (label.Text, localize.key, localize.mLanguage));

        Languages.SetLanguage("Korean");
        Assert.Equal("새 프로필", label.Text);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("mLanguage")]
    public void A_document_that_leaves_a_field_null_gets_one_line_naming_the_object_and_the_field_and_the_label_keeps_its_text(string field)
    {
        var folder = Path.Combine(Tw.DataRoot, "scenes");
        Directory.CreateDirectory(folder);
        // Double braces fill in values and single ones are plain JSON. In the `key` case the valid
        // key is left out so that the name does not occur twice; in the `mLanguage` case it is
        // there, so the null language is the only fault.
        File.WriteAllText(Path.Combine(folder, "Labels.json"), $$"""
            { "objects": [ { "name": "Title", "components": [
                { "class": "UiLabel", "Text": "Welcome" },
                { "class": "UILocalize", {{(field == "key" ? "" : "\"key\": \"FE_NEW_PROFILE\",")}} "{{field}}": null } ] } ] }
            """);
        Tw.World.Scenes.AddDocumentFolder(folder);

        Tw.World.Scenes.Load("Labels", LoadSceneMode.Additive);
        Tw.Step();
        var label = Tw.World.Find("Title")!.GetComponent<UiLabel>()!;
        // Switching the object off and on and then changing the language are further occasions to
        // translate. The text must survive them, and the error list must still hold just one line.
        label.SceneObject.SetActive(false);
        label.SceneObject.SetActive(true);
        Languages.SetLanguage("Korean");

        Assert.Equal("Welcome", label.Text);
        Assert.Equal([$"UILocalize on 'Title': its {field} is null; give it a text (empty takes the label's own); the label keeps its text"], Tw.Errors);
    }

    [Fact]
    public void The_label_of_an_input_field_gets_the_text_as_the_fields_default_text()
    {
        var field = Tw.Create<UiInput>("Name field", root);
        var label = Tw.Create<UiLabel>("Label", field.SceneObject);
        field.Label = label;
        label.SceneObject.AddComponent<UILocalize>().key = "FE_NEW_PROFILE";
        field.Text = "Ada";
        Tw.Step();
        // The translation goes to the field's default text, and what the player typed stays in the
        // label.
        Assert.Equal(("New Profile", "Ada"), (field.DefaultText, label.Text));

        // A label that the field above it does not use is an ordinary label.
        var caption = Tw.Create<UiLabel>("Caption", field.SceneObject);
        caption.SceneObject.AddComponent<UILocalize>().key = "FE_SLOT_UNAVAILABLE";
        Tw.Step();
        Assert.Equal(("Unavailable", "New Profile"), (caption.Text, field.DefaultText));
    }

    [Fact]
    public void A_localised_sprite_takes_the_text_as_its_sprite_name_at_its_native_size()
    {
        var atlas = new UiAtlas("Buttons");
        // The sprite is named after the translated text of `HINTS_ON`, not after the key, and its
        // 64 by 32 area is the size expected below.
        atlas.SetSprite("Hints: On", new Rect(0, 0, 64, 32));
        var sprite = Tw.Create<UiSprite>("Hints", root);
        sprite.Atlas = atlas;
        sprite.SceneObject.AddComponent<UILocalize>().key = "HINTS_ON";
        Tw.Step();
        Assert.Equal(("Hints: On", new Vector2(64, 32)), (sprite.SpriteName, sprite.Size));
    }

    [Fact]
    public void The_toolkits_own_localised_widgets_read_the_same_table()
    {
        var label = Tw.Create<UiLabel>("Toolkit label", root);
        label.SceneObject.AddComponent<UiLocalized>().Key = "HINTS_OFF";
        Tw.Step();
        Assert.Equal("Hints: Off", label.Text);
        Languages.SetLanguage("ChineseSimplified");
        Assert.Equal("提示：关闭", label.Text);
    }
}
