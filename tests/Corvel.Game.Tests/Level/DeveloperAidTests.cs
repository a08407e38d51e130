/*
 * Checks three developer aids by what they do to other objects: one button click reaches the
 * level's controller, one aid pokes a typewriter when switched on, and one records the object
 * under the mouse. The first two are observed through a private probe component placed on the
 * receiving object, which logs each message by name. Each test builds its objects, steps the world
 * so that the aid has started, and only then acts.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Game.Tests.Level;

public sealed class DeveloperAidTests : WorldTest
{
    [Fact]
    public void A_click_on_the_complete_level_button_sends_the_controller_object_its_message()
    {
        var level = TwoFaceLevel.Load(Tw, PointerKind.Mouse);
        var hud = HudRig.Build(Tw);
        var heard = level.Controller.SceneObject.AddComponent<MessageProbe>();
        var button = Tw.CreateWidget("Complete", hud.Hud.SceneObject, new Vector2(0f, 300f), new Vector2(100f, 40f));
        button.SceneObject.Layer = LayerTable.Hud;
        var aid = Tw.Create<Help_CompleteLevel>("DevAid");
        aid.btnComplete = button.SceneObject.AddComponent<UiButton>();
        Tw.Step();

        Tw.Tap(hud.PointOf(button), pointer: PointerKind.Mouse);

        Assert.Equal(["MarkLevelComplete"], heard.Heard);
        QuietPoint.Check(Tw);
    }

    [Fact]
    public void The_typewriter_poke_only_finds_the_typewriter_at_first_and_sends_one_message_per_later_activation()
    {
        var typewriter = Tw.Create<PuzzleItemTypewriter>("Typewriter");
        var heard = typewriter.SceneObject.AddComponent<MessageProbe>();
        var aid = Tw.Create<Help_SeanceType>("Poke");
        Tw.Step();
        // The first step only looks up the typewriter and switches the aid off again; it sends no
        // message.
        Assert.Same(typewriter.SceneObject, aid.target);
        Assert.False(aid.SceneObject.ActiveSelf);
        Assert.Empty(heard.Heard);

        // Three calls in a row with no step between them give three messages, so the aid must
        // switch itself off inside each activation. Were it still active, the second call would
        // change nothing and send nothing.
        aid.SceneObject.SetActive(true);
        aid.SceneObject.SetActive(true);
        aid.SceneObject.SetActive(true);

        Assert.Equal(["TestInputInfinity", "TestInputInfinity", "TestInputInfinity"], heard.Heard);
        Assert.False(aid.SceneObject.ActiveSelf);
        Tw.AssertNoErrors();
    }

    [Fact]
    public void The_pointer_aid_keeps_the_object_last_found_under_the_mouse()
    {
        TwoFaceLevel.Load(Tw, PointerKind.Mouse);
        var crate = Tw.Create("Crate");
        crate.Transform.Position = new Vector3(0f, 0f, -2f);
        crate.AddComponent<BoxCollider>().Size = Vector3.One;
        var aid = Tw.Create<HelpCurrentPointerObject>("Pointer");
        // The crate stands on the middle axis, and (512, 384) is the middle of a 1024 by 768
        // screen.
        Tw.InputFeed.MousePosition = new Vector2(512f, 384f);
        Tw.Step();
        Assert.Same(crate, aid.hitObject);

        Tw.InputFeed.MousePosition = new Vector2(5f, 5f);
        Tw.Step();
        Assert.Same(crate, aid.hitObject);
    }

    /// <summary>Hears the messages the aids send.</summary>
    private sealed class MessageProbe : SceneComponent
    {
        /// <summary>
        /// The entries are the names of the methods called, in order of arrival, with repeats kept.
        /// </summary>
        public readonly List<string> Heard = new();

        public void MarkLevelComplete() => Heard.Add(nameof(MarkLevelComplete));

        public void TestInputInfinity() => Heard.Add(nameof(TestInputInfinity));
    }
}
