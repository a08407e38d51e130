/*
 * Checks how scenes registered in code load: at once, over several frames, in place of the current
 * scene or beside it. The constructor registers two scenes whose Recorder components write to one
 * shared journal, so a test proves order by comparing that list. Tests step the world by hand and
 * clear the journal before the part they measure. Level, registered second, is expected at build
 * index 1.
 */
using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Engine.Tests.Scene;

public sealed class SceneLoadingTests : WorldTest
{
    private readonly List<string> journal = new();

    public SceneLoadingTests()
    {
        // Init has to run before the creation hook, because the tests expect Create entries that
        // already carry the label.
        Tw.World.Scenes.Register("Menu", b => b.Add<Recorder>(b.Object("Menu Root"), r => Init(r, "Menu")));
        Tw.World.Scenes.Register("Level", b =>
        {
            var root = b.Object("Level Root");
            b.Add<Recorder>(root, r => Init(r, "Level"));
            b.Add<Recorder>(b.Object("Door", root), r => Init(r, "Door"));
        });
    }

    private void Init(Recorder r, string label)
    {
        r.Label = label;
        r.Journal = journal;
    }

    [Fact]
    public void An_asynchronous_load_is_polled_until_done_and_its_scene_starts_before_its_first_frame()
    {
        var op = Tw.World.Scenes.LoadAsync("Level");
        Assert.False(op.IsDone);
        // The first step leaves the load pending and builds nothing, the second completes it with
        // Create and Enable, and Start waits for the third.
        Tw.Step();
        Assert.False(op.IsDone);
        Assert.InRange(op.Progress, 0.1f, 0.9f);
        Assert.Empty(journal);
        Tw.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(["Level.Create", "Level.Enable", "Door.Create", "Door.Enable"], journal);
        journal.Clear();
        Tw.Step();
        Assert.Equal(["Level.Start", "Door.Start"], journal.Take(2));
        Assert.Equal("Level", Tw.World.Scenes.ActiveScene.Name);
        Assert.Equal(1, Tw.World.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void A_single_load_tears_down_the_old_scene_but_keeps_objects_kept_across_loads()
    {
        Tw.World.Scenes.Load("Menu");
        var manager = Tw.Create("StateManager");
        var kept = manager.AddComponent<Recorder>();
        Init(kept, "Kept");
        Tw.World.DontDestroyOnLoad(manager);
        var menuRoot = Tw.World.Find("Menu Root")!;
        Tw.Step();

        journal.Clear();
        Tw.World.Scenes.LoadAsync("Level");
        Tw.Step(2);
        // Drops other entries such as Start, yet a Kept.Disable or Kept.Destroy would pass this
        // filter and break the comparison, so the kept object is proven untouched.
        string[] transitions = ["Create", "Enable", "Disable", "Destroy"];
        Assert.Equal(["Menu.Disable", "Menu.Destroy", "Level.Create", "Level.Enable", "Door.Create", "Door.Enable"],
            journal.Where(j => transitions.Any(j.EndsWith)));
        Assert.True(menuRoot.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Same(manager, Tw.World.Find("StateManager"));
        Assert.Equal(0f, Tw.Time.TimeSinceLevelLoad);
    }

    [Fact]
    public void An_additive_load_keeps_both_scenes_and_look_ups_search_both()
    {
        Tw.World.Scenes.Load("Level");
        var op = Tw.World.Scenes.LoadAsync("Menu", LoadSceneMode.Additive);
        Tw.RunUntil(() => op.IsDone, 1f);
        Assert.Equal(2, Tw.World.Scenes.LoadedScenes.Count);
        Assert.NotNull(Tw.World.Find("Menu Root"));
        Assert.NotNull(Tw.World.Find("Door"));
        Assert.Equal("Level", Tw.World.Scenes.ActiveScene.Name);
        // Level brings two recorders, its root and the door, and Menu brings one.
        Assert.Equal(3, Tw.World.FindObjectsOfType<Recorder>().Count);
    }

    [Fact]
    public void The_scene_loaded_notification_follows_the_start_pass_and_reaches_components_made_in_it()
    {
        var seen = new List<string>();
        // The journal is read when the event fires, so the last part tells whether Door had
        // started by then.
        Tw.World.Scenes.SceneLoaded += (scene, mode) => seen.Add($"{scene.Name}/{mode}/{journal.Contains("Door.Start")}");
        Tw.World.Scenes.LoadAsync("Level");
        Tw.Step(2);
        Assert.Empty(seen);
        Tw.Step();
        Assert.Equal(["Level/Single/True"], seen);
    }

    [Fact]
    public void Unknown_scenes_and_asset_unloading_are_reported()
    {
        // An unknown name yields an operation that is done at once, so a caller polling IsDone
        // doesn't wait forever; the failure appears as a logged error.
        var op = Tw.World.Scenes.LoadAsync("Nowhere");
        Assert.True(op.IsDone);
        Assert.Equal("Scene 'Nowhere' couldn't be loaded because it is not in the scene list", Assert.Single(Tw.Errors));
        Tw.World.Scenes.UnloadUnusedAssets();
        Tw.Step();
        Assert.Equal(1, Tw.World.Scenes.UnloadUnusedAssetsCount);
    }
}
