/*
 * Presses gem buttons by tapping them in a simulated level, then checks the material names they
 * show and how often their panel is solved. Each test begins with Load, which builds a new level
 * and fills the fields that Press and Looks work on. The save world is made once per test and
 * outlives a reload, so a test can save, build the level again and read the slot back.
 */
using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Game.Tests.Puzzle;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Temple;

/// <summary>
/// The flint door's gem panel "TMP_NewBox_FlintDoor_01" on a mechanism face over three gem buttons in a row,
/// ruby, opal and jade, solved by the ruby and the opal. Each gem's renderer has a gold frame in slot 0 and the
/// dull gem in slot 1, the slot that shows its state; lit, it shows "LitGem".
/// </summary>
public sealed class GemButtonTests : IDisposable
{
    private readonly SaveWorld sw = new();
    private readonly Shader shader = new("Scene");
    private readonly Material lit;
    private MechanismLevel level = null!;
    private ButtonPuzzleItem panel = null!;
    private readonly Dictionary<string, GemButton> gems = new();
    private int panelSolved;

    public GemButtonTests()
    {
        lit = new Material(shader) { Name = "LitGem" };
        sw.ActivateNewSlot("Ada");
    }

    public void Dispose() => sw.Dispose();

    private TestWorld Tw => sw.Tw;

    /// <summary>
    /// The slot becomes each gem's material index. Slot 1 is the dull gem; slot 2 lies past the end
    /// of the two-material array, for the test of a missing slot.
    /// </summary>
    private void Load(int slot = 1)
    {
        gems.Clear();
        level = MechanismLevel.Load(Tw, (b, face) =>
        {
            var x = -1f;
            // Looks lists the gems in the order they are added here, so the expected strings read
            // ruby, opal, jade.
            foreach (var name in new[] { "Ruby", "Opal", "Jade" })
            {
                gems[name] = MechanismLevel.Item<GemButton>(b, face, "Gem_" + name, new Vector3(x, 0f, -0.5f), g =>
                {
                    (g.SolveOnPress, g.PressedMaterial, g.MaterialIndexToOverride) = (false, lit, slot);
                    b.Add<MeshRenderer>(g.SceneObject, r => r.SharedMaterials = [new Material(shader) { Name = "Gold" }, new Material(shader) { Name = "Dull" + name }]);
                });
                x += 1f;
            }
            // The panel comes after the loop because its lists take the finished gem buttons.
            panel = b.Add<ButtonPuzzleItem>(b.Object("TMP_NewBox_FlintDoor_01", new Vector3(0f, 1f, 0f), face.SceneObject), p =>
            {
                p.PuzzleState = PuzzleItemBase.PuzzleStates.Active;
                p.ExtraChildren.AddRange(gems.Values);
                p.CorrectButtons.AddRange([gems["Ruby"], gems["Opal"]]);
            });
        }, sceneName: "Temple");
        sw.Saves.RegisterSavers();
        // The count starts again with each level, and the handler is attached before a test loads
        // a save, so a solve raised by that load would be counted.
        panelSolved = 0;
        panel.SolvedEventHandler += (_, _) => panelSolved++;
    }

    private void Press(string gem)
    {
        Tw.TapObject(gems[gem].SceneObject);
        Tw.Step();
    }

    /// <summary>What each gem shows, in order: its two slots' material names.</summary>
    private string Looks() => string.Join(" ", gems.Values.Select(g => string.Join("/", g.GetComponent<Renderer>()!.SharedMaterials.Select(m => m!.Name))));

    [Fact]
    public void Each_press_turns_a_gem_on_or_off_and_its_state_slot_shows_the_lit_or_its_own_material()
    {
        Load();
        Press("Jade");
        Assert.True(gems["Jade"].TurnedOn);
        Assert.Equal("Gold/DullRuby Gold/DullOpal Gold/LitGem", Looks());
        Press("Jade");
        Assert.False(gems["Jade"].TurnedOn);
        Assert.Equal("Gold/DullRuby Gold/DullOpal Gold/DullJade", Looks());
        level.AssertQuiet();
    }

    [Fact]
    public void A_wrong_pair_turns_every_gem_off_showing_its_own_material_and_the_right_pair_solves_the_panel_also_after_a_reload()
    {
        Load();
        Press("Ruby");
        // Two gems are lit, as many as the answer has, but jade is not in it, so both go dark.
        Press("Jade");
        Assert.Equal("Gold/DullRuby Gold/DullOpal Gold/DullJade", Looks());
        Assert.Equal(0, panelSolved);

        // Opal goes first here, the reverse of the order in CorrectButtons: the order of presses
        // does not matter.
        Press("Opal");
        Press("Ruby");
        Assert.Equal(1, panelSolved);
        Assert.Equal("Gold/LitGem Gold/LitGem Gold/DullJade", Looks());
        sw.SaveAndWait(0);

        // The gems' lights are not saved; the panel's solve is.
        Load();
        sw.Saves.LoadMainSave();
        Tw.Step();
        Assert.True(panel.IsSolved());
        Assert.Equal("Gold/DullRuby Gold/DullOpal Gold/DullJade", Looks());
        // Restoring the solved state raises no solved event.
        Assert.Equal(0, panelSolved);
        level.AssertQuiet();
    }

    [Fact]
    public void A_gem_whose_renderer_has_no_such_slot_says_so_once_and_still_counts_its_presses()
    {
        Load(slot: 2);
        Press("Ruby");
        Press("Opal");

        // Jade is listed though it was never pressed, so the report does not depend on a press.
        // The presses add no second one.
        Assert.Equal(["Gem button Gem_Ruby has no material slot 2 on its renderer to show its state in; it shows none",
            "Gem button Gem_Opal has no material slot 2 on its renderer to show its state in; it shows none",
            "Gem button Gem_Jade has no material slot 2 on its renderer to show its state in; it shows none"], Tw.Errors);
        Assert.Equal(1, panelSolved);
        Assert.Equal("Gold/DullRuby Gold/DullOpal Gold/DullJade", Looks());
    }
}
