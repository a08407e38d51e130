/*
 * Drives the use-item graph through mouse input rather than by calling its nodes. Open adds the
 * graph's host and a test clip to the scene, loads it and gives the player the key and the coin.
 * DragFromSlot then feeds the mouse frame by frame and records in Heard, after each leg, the
 * dragged image's alpha and how often the clip has played. The test checks these samples, then the
 * graph's variables and what the strip still shows.
 */
using Corvel.Engine;
using Corvel.Game;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Testing;

namespace Corvel.Levels.Tests.TestLevel;

/// <summary>The shared test level with its use-item graph, played with the mouse: items dragged from the HUD's strip onto the receiver.</summary>
public sealed class UseKeyTests : WorldTest
{
    private const string Strip = "/HUD UI Root (2D)/InventoryStrip";

    /// <summary>
    /// Made for this test and given to the panel in Open, so ValidPlays can pick out its plays by
    /// comparing the clip.
    /// </summary>
    private readonly AudioClip valid = new("DragValid", 0.2f);
    private TestLevel_UseKey graph = null!;

    private Game.Corvel Controller => Game.Corvel.Instance!;
    private InventoryPanel Panel => Find<InventoryPanel>(Strip);
    private UiTexture DragImage => Panel.DragTexture!;
    private Camera HudCamera => HudManager.Instance!.HudCam!;

    private T Find<T>(string path) where T : class => Tw.World.FindByPath(path)!.GetComponent<T>()!;

    private void Open()
    {
        GameContent.Register(Tw.World);
        Tw.ExtendDocumentScene(TestLevelRun.SceneName, b =>
        {
            b.Add<TestLevel_UseKey_Component>(TestWorld.ObjectAt(b, "/TestGraph"));
            TestWorld.ObjectAt(b, Strip).GetComponent<InventoryPanel>()!.DraggedItemValidClip = valid;
        });
        Tw.World.Scenes.Load(TestLevelRun.SceneName);
        Tw.Step(2);
        graph = Find<TestLevel_UseKey_Component>("/TestGraph").ExposedVariables!;
        // The order matters: the key takes slot 0, and once it is placed the coin stands there, so
        // both drags start from slot 0.
        new AddToInventoryAction().In([Tw.World.FindByPath("/InventoryManager/Key"), Tw.World.FindByPath("/InventoryManager/Coin")], true);
    }

    private Vector2 ScreenPoint(SceneObject obj, Camera camera)
    {
        var p = camera.WorldToScreenPoint(obj.GetComponent<Collider>()?.Bounds.center ?? obj.Transform.Position);
        return new Vector2(p.x, p.y);
    }

    /// <summary>The mouse presses on the strip's slot and moves, four frames per leg, through the points, then lets go at the last.</summary>
    private void DragFromSlot(int slot, params Vector2[] points)
    {
        var at = ScreenPoint(Tw.World.FindByPath($"{Strip}/Slot{slot}")!, HudCamera);
        Tw.InputFeed.MousePosition = at;
        Tw.InputFeed.MouseButtonDown(0);
        Tw.Step();
        foreach (var point in points)
        {
            for (var i = 1; i <= 4; i++)
            {
                // The fraction runs 0.25, 0.5, 0.75, 1, so the fourth frame lands on the point; a
                // point given twice holds the mouse still for four frames.
                Tw.InputFeed.MousePosition = Vector2.Lerp(at, point, i / 4f);
                Tw.Step();
            }
            at = point;
            // One sample per point, taken while the button is still down.
            Heard.Add((DragImage.Alpha, ValidPlays()));
        }
        Tw.InputFeed.MouseButtonUp(0);
        Tw.Step();
    }

    private List<(float Alpha, int Plays)> Heard { get; } = new();

    private int ValidPlays() => Tw.World.Audio.Log.Count(e => e.Kind == AudioLogKind.Play && e.Clip == valid);

    private string[] StripShows() => Panel.Items.Select(s => s.name).ToArray();

    [Fact]
    public void The_key_dragged_from_the_strip_shows_over_the_receiver_and_the_graph_places_it_while_the_coin_is_the_wrong_item()
    {
        Open();
        var receiver = Find<PuzzleItemReceiveInventory>("/PuzzleItems/Receiver");
        var over = ScreenPoint(receiver.SceneObject, Tw.World.Cameras.Main!);
        var aside = over + new Vector2(-200f, 60f);

        Tw.Step("drag the key over the scenery, onto the receiver, stay and let go", () => DragFromSlot(0, aside, over, over));
        // The image is faint over the scenery and full over the receiver. The count stays at 1
        // while the key rests there, so the clip plays on entering and not on each frame.
        Assert.Equal([(0.35f, 0), (1f, 1), (1f, 1)], Heard);
        Assert.True(graph.KeyPlaced);
        Assert.True(receiver.IsSolved());
        Assert.Equal(["Coin"], StripShows());

        Heard.Clear();
        Tw.Step("drag the coin onto the receiver", () => DragFromSlot(0, over));
        // ValidPlays counts over the whole log, which Heard.Clear does not touch, so this 1 is
        // still the key's play; the coin adds none and stays faint even over the receiver.
        Assert.Equal([(0.35f, 1)], Heard);
        Assert.Equal(1, graph.WrongItems);
        Assert.Equal(["Coin"], StripShows());

        Assert.Equal(0, Controller.InputBlockCount);
        Assert.False(Controller.ControlManager!.IsHijacked());
        Assert.Empty(Controller.ControlManager.mTouchArray);
        Tw.AssertNoErrors();
    }
}
