/*
 * Checks that a LabBugArranger places the visible bugs, picks the icon camera and words the jar
 * according to how many bugs are showing. Load builds the scene and fills the level, arranger and
 * bugs fields; GiveTheJar then puts the jar in the inventory, and CollectBug shows one bug and has
 * the arranger catch up. The reload test runs Load a second time on the saved slot. The last test
 * skips Load and builds a bare arranger to see its error reports.
 */
using Corvel.Engine;
using Corvel.Game.Services.ScriptNodes;
using Corvel.Game.Tests.Foundation;
using Corvel.Game.Tests.Services;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Lab;

/// <summary>
/// The inventory level with the bug jar's examine set: on it the jar's item "Bugs", the arranger, three hidden bugs
/// ("Bug0" to "Bug2", each with a visibility saver), the places for one, two and three bugs, and an icon camera for
/// each count. The cabinet gives the jar, shows a bug and asks the arranger to lay out and describe the jar.
/// </summary>
public sealed class LabBugArrangerTests : IDisposable
{
    private readonly SaveWorld sw = new();
    private InventoryLevel level = null!;
    private LabBugArranger arranger = null!;
    private Renderer[] bugs = [];

    public LabBugArrangerTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    private TestWorld Tw => sw.Tw;

    /// <summary>
    /// The reload test passes false for newGame and makes no separate call to load the save, yet
    /// expects the saved bugs to be back when this method returns.
    /// </summary>
    private void Load(bool newGame = true)
    {
        sw.EnterLevel("Lab", newGame);
        level = InventoryLevel.Load(Tw, sceneName: "Lab", items: ["Key"], configure: (l, b) =>
        {
            var set = ItemViewerSet.Add((n, p) => b.Object(n, p), "BugsViewer", new Vector3(0f, 200f, 0f));
            var viewer = set.SceneObject;
            b.Add<InventoryItem>(b.Object("Bugs", Vector3.Zero, viewer), i => (i.Viewer, i.TextDescription) = (set, "BUG_JAR"));
            bugs = Enumerable.Range(0, 3).Select(i =>
            {
                // The bugs start at x = 5, 6 and 7, far from the places between -0.4 and 0.4, so a
                // bug found at a place must have been moved there.
                var bug = b.Object("Bug" + i, new Vector3(5f + i, 0f, 0f), viewer);
                bug.Layer = LayerTable.Inventory;
                var renderer = b.Add<MeshRenderer>(bug);
                // Hidden at the start, so the number of showing bugs is zero until CollectBug
                // turns one on.
                b.Add<VisibilitySaver>(bug, v => v.VisibleAtStart = false);
                return (Renderer)renderer;
            }).ToArray();
            Transform Place(string name, float x) => b.Object(name, new Vector3(x, 0f, 0f), viewer).Transform;
            Camera IconCamera(int n) => b.Add<Camera>(b.Object(n + "BugCamera", Vector3.Zero, viewer));
            arranger = b.Add<LabBugArranger>(viewer, a =>
            {
                a.SingleBugPosition = Place("One", 0f);
                a.DoubleBugPositions = [Place("TwoA", -0.2f), Place("TwoB", 0.2f)];
                a.TripleBugPositions = [Place("ThreeA", -0.4f), Place("ThreeB", 0f), Place("ThreeC", 0.4f)];
                a.BugRenderers = [.. bugs];
                (a.OneBugCamera, a.TwoBugCamera, a.ThreeBugCamera) = (IconCamera(1), IconCamera(2), IconCamera(3));
                (a.SingleBugDescription, a.MultipleBugDescription) = ("BUG_ONE", "BUG_MANY");
            });
        });
        // Comes after the level is built, because the visibility savers on the bugs are only
        // created by the configure callback above.
        sw.Saves.RegisterSavers();
    }

    private void GiveTheJar() => new AddToInventoryAction().In([level.Item("Bugs").SceneObject], true);

    /// <summary>
    /// The arranger is not told which bug was collected; it goes by what is showing. The bug
    /// therefore has to be turned on before the two arranger calls, or the layout and wording would
    /// lag one bug behind.
    /// </summary>
    private void CollectBug(int index)
    {
        new ToggleVisibility().TurnOn([bugs[index].SceneObject]);
        arranger.ArrangeBugs();
        arranger.UpdateBugDescription();
    }

    /// <summary>
    /// Gives the local x of the bugs in the order asked for, rounded to three decimals so that the
    /// float arrays can be compared exactly.
    /// </summary>
    private float[] BugPlaces(params int[] shown) => shown.Select(i => MathF.Round(bugs[i].Transform.LocalPosition.x, 3)).ToArray();

    [Fact]
    public void Each_bug_collected_lays_the_jar_out_anew_with_the_icon_camera_and_description_for_that_many()
    {
        Load();
        GiveTheJar();
        Assert.False(arranger.OneBugCamera!.Enabled || arranger.TwoBugCamera!.Enabled || arranger.ThreeBugCamera!.Enabled);
        var jar = level.Item("Bugs");

        // The bugs are collected in the order 2, 0, 1 to show that places go by a bug's position
        // in BugRenderers and not by when it was found.
        CollectBug(2);
        Assert.Equal((arranger.OneBugCamera, "BUG_ONE"), (arranger.Viewer!.InventoryIconRenderCamera, jar.TextDescription));
        Assert.Equal([0f], BugPlaces(2));
        CollectBug(0);
        Assert.Equal((arranger.TwoBugCamera, "BUG_MANY"), (arranger.Viewer.InventoryIconRenderCamera, jar.TextDescription));
        // Bug 0 was found second but takes the left place at -0.2, which moves bug 2 from 0 to
        // 0.2.
        Assert.Equal([-0.2f, 0.2f], BugPlaces(0, 2));
        CollectBug(1);
        Assert.Equal((arranger.ThreeBugCamera, "BUG_MANY"), (arranger.Viewer.InventoryIconRenderCamera, jar.TextDescription));
        // Bug 1 now takes the middle, pushing bug 0 from -0.2 to -0.4 and bug 2 from 0.2 to 0.4.
        Assert.Equal([-0.4f, 0f, 0.4f], BugPlaces(0, 1, 2));
        level.AssertQuiet();
    }

    [Fact]
    public void A_reload_lays_the_saved_bugs_out_and_words_the_jar_for_them()
    {
        Load();
        GiveTheJar();
        CollectBug(1);
        CollectBug(2);
        sw.SaveAndWait(0);

        Load(newGame: false);
        // Neither ArrangeBugs nor UpdateBugDescription is called by the test after the reload, so
        // loading alone has to bring about the layout and the wording.
        Assert.Equal((arranger.TwoBugCamera, "BUG_MANY"), (arranger.Viewer!.InventoryIconRenderCamera, level.Item("Bugs").TextDescription));
        Assert.Equal([-0.2f, 0.2f], BugPlaces(1, 2));
        Assert.False(bugs[0].Enabled);
        level.AssertQuiet();
    }

    [Fact]
    public void An_arranger_without_its_places_viewer_and_item_says_what_is_missing_and_arranges_nothing()
    {
        // The arranger gets one bug renderer and nothing else, and its object is not under a
        // viewer, so each of the five reports below has its cause.
        sw.LoadLevel("Lab", b => arranger = b.Add<LabBugArranger>(b.Object("Jar"), a => a.BugRenderers = [b.Add<MeshRenderer>(b.Object("Bug"))]));
        Assert.Equal(["Missing position!", "Double bug positions problem", "Triple bug positions problem",
            "Failed to find inventory viewer for bugs", "Failed to find inventory item for bugs"], Tw.Errors);
        arranger.ArrangeBugs();
        arranger.UpdateBugDescription();
        // Still five, so the two calls neither threw nor reported the same faults again.
        Assert.Equal(5, Tw.Errors.Count);
    }
}
