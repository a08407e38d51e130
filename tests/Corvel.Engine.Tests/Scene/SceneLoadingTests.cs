using Corvel.Engine;
using Corvel.Testing;

namespace Corvel.Engine.Tests;

public sealed class SceneLoadingTests : IDisposable
{
    private readonly TestWorld tw = new();
    private readonly List<string> journal = new();

    public SceneLoadingTests()
    {
        tw.World.Scenes.Register("Menu", b => b.Add<Recorder>(b.Object("Menu Root"), r => Init(r, "Menu")));
        tw.World.Scenes.Register("Level", b =>
        {
            var root = b.Object("Level Root");
            b.Add<Recorder>(root, r => Init(r, "Level"));
            b.Add<Recorder>(b.Object("Door", root), r => Init(r, "Door"));
        });
    }

    public void Dispose() => tw.Dispose();

    private void Init(Recorder r, string label)
    {
        r.Label = label;
        r.Journal = journal;
    }

    [Fact]
    public void An_asynchronous_load_is_polled_until_done_and_its_scene_starts_before_its_first_frame()
    {
        var op = tw.World.Scenes.LoadAsync("Level");
        Assert.False(op.IsDone);
        tw.Step();
        Assert.False(op.IsDone);
        Assert.InRange(op.Progress, 0.1f, 0.9f);
        Assert.Empty(journal);
        tw.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(["Level.Create", "Level.Enable", "Door.Create", "Door.Enable"], journal);
        journal.Clear();
        tw.Step();
        Assert.Equal(["Level.Start", "Door.Start"], journal.Take(2));
        Assert.Equal("Level", tw.World.Scenes.ActiveScene.Name);
        Assert.Equal(1, tw.World.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void A_single_load_tears_down_the_old_scene_but_keeps_objects_kept_across_loads()
    {
        tw.World.Scenes.Load("Menu");
        var manager = tw.Create("StateManager");
        var kept = manager.AddComponent<Recorder>();
        Init(kept, "Kept");
        tw.World.DontDestroyOnLoad(manager);
        var menuRoot = tw.World.Find("Menu Root")!;
        tw.Step();

        journal.Clear();
        tw.World.Scenes.LoadAsync("Level");
        tw.Step(2);
        string[] transitions = ["Create", "Enable", "Disable", "Destroy"];
        Assert.Equal(["Menu.Disable", "Menu.Destroy", "Level.Create", "Level.Enable", "Door.Create", "Door.Enable"],
            journal.Where(j => transitions.Any(j.EndsWith)));
        Assert.True(menuRoot.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Same(manager, tw.World.Find("StateManager"));
        Assert.Equal(0f, tw.Time.TimeSinceLevelLoad);
    }

    [Fact]
    public void An_additive_load_keeps_both_scenes_and_look_ups_search_both()
    {
        tw.World.Scenes.Load("Level");
        var op = tw.World.Scenes.LoadAsync("Menu", LoadSceneMode.Additive);
        tw.RunUntil(() => op.IsDone, 1f);
        Assert.Equal(2, tw.World.Scenes.LoadedScenes.Count);
        Assert.NotNull(tw.World.Find("Menu Root"));
        Assert.NotNull(tw.World.Find("Door"));
        Assert.Equal("Level", tw.World.Scenes.ActiveScene.Name);
        Assert.Equal(3, tw.World.FindObjectsOfType<Recorder>().Count);
    }

    [Fact]
    public void The_scene_loaded_notification_follows_the_start_pass_and_reaches_components_made_in_it()
    {
        var seen = new List<string>();
        tw.World.Scenes.SceneLoaded += (scene, mode) => seen.Add($"{scene.Name}/{mode}/{journal.Contains("Door.Start")}");
        tw.World.Scenes.LoadAsync("Level");
        tw.Step(2);
        Assert.Empty(seen);
        tw.Step();
        Assert.Equal(["Level/Single/True"], seen);
    }

    [Fact]
    public void Unknown_scenes_and_asset_unloading_are_reported()
    {
        var op = tw.World.Scenes.LoadAsync("Nowhere");
        Assert.True(op.IsDone);
        Assert.Equal("Scene 'Nowhere' couldn't be loaded because it is not in the scene list", Assert.Single(tw.Errors));
        tw.World.Scenes.UnloadUnusedAssets();
        tw.Step();
        Assert.Equal(1, tw.World.Scenes.UnloadUnusedAssetsCount);
    }
}
