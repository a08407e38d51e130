using Corvel.Engine;
using Corvel.Levels.Tests.Kit;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Player;

public sealed class PlayerTests : IDisposable
{
    private readonly string dataRoot = Path.Combine(Path.GetTempPath(), "corvel-player-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dataRoot)) Directory.Delete(dataRoot, recursive: true);
    }

    private (int Code, string Out, string Err) Run(params string[] args) => Run(null, args);

    private (int Code, string Out, string Err) Run(Action<World>? prepare, params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = Corvel.Player.Program.Run(args, output, errors, paced: false, prepare: prepare);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public void It_boots_the_start_up_scene_through_the_splash_to_the_menu_and_exits_cleanly()
    {
        var (code, output, errors) = Run("--frames", "300", "--data", dataRoot);
        Assert.Equal(0, code);
        Assert.Equal("", errors);
        Assert.Contains("loading scene 'StartUp'", output);
        string[] steps =
        [
            "Start-up: the maker's splash",
            "Start-up: the publisher's splash",
            "Start-up: the loading screen fades in",
            "Start-up: loading 'MainMenu' behind the loading screen",
            "Start-up: 'MainMenu' loaded; the loading screen fades out",
            "Main menu: the music starts",
            "Start-up: signing in to the games service",
            "Authenticate Success",
            "Start-up: done",
            "stopped after 300 frames (10 s)",
        ];
        var at = steps.Select(step => output.IndexOf(step, StringComparison.Ordinal)).ToArray();
        Assert.All(at, i => Assert.True(i >= 0, "a step is missing:\n" + output));
        Assert.Equal(at.Order(), at);
        Assert.DoesNotContain("[error]", output);
        Assert.True(Directory.Exists(Path.Combine(dataRoot, "data")));
        Assert.Null(World.CurrentOrNull);
    }

    [Fact]
    public void It_stops_after_the_given_seconds_of_play()
    {
        var (code, output, _) = Run("--seconds", "2", "--data", dataRoot);
        Assert.Equal(0, code);
        Assert.Contains("stopped after 60 frames (2 s)", output);
    }

    [Fact]
    public void The_shipped_script_boots_creates_a_profile_and_plays_the_tutorial_s_opening_leaving_a_real_slot_file()
    {
        var script = Path.Combine(AppContext.BaseDirectory, "content", "scripts", "NewGame.txt");
        // The script's new game starts the first level of the list; the test keeps it the tutorial, whatever else the list holds.
        var (code, output, errors) = Run(world => TestLevelList.Use(world, ("Tutorial", "Tutorial")), "--script", script, "--data", dataRoot);
        Assert.Equal("", errors);
        Assert.Equal(0, code);
        // The last step checks the swipe: the note it opened is solved.
        Assert.Contains("Script line 26: expect solved /Room/TUT_Letter_MoveableDummy", output);
        Assert.DoesNotContain("Script line 27", output);
        Assert.DoesNotContain("[error]", output);
        using var reader = new TestWorld(o => o.DataRoot = dataRoot);
        var file = Path.Combine(reader.World.App.PersistentDataPath, Game.SaveManager.GetSlotFileName(0));
        Assert.Equal(Game.SaveManager.DeserialiseResult.Success, Game.SaveManager.DeserialisePlayerSlotFromFile(file, out var profile));
        Assert.Equal(("Zoë", 0), (profile!.SlotName, profile.CurrentLevel));
    }

    [Fact]
    public void A_script_with_every_gesture_wait_and_expectation_plays_the_kit_level_from_a_seeded_slot_to_its_checkpoints()
    {
        var (code, output, errors) = Run(world =>
        {
            // What only the tests know: the fixture level, its place in the level list, and a profile standing at it.
            world.Scenes.AddDocumentFolder(KitLevelTests.SceneFolder);
            TestLevelList.Use(world, KitLevelTests.Levels);
            Playthrough.SeedStorySlot(0, "Ada", 1);
        }, "--script", KitLevelTests.Script, "--data", dataRoot);

        Assert.Equal("", errors);
        Assert.Equal(0, code);
        Assert.DoesNotContain("[error]", output);
        foreach (var kind in new[] { "arc", "pinch", "tilt", "hold", "drag strip", "wait-for active", "wait-for solved", "wait-for checkpoint", "expect active", "expect solved", "expect checkpoint" })
            Assert.Contains(": " + kind + " ", output);
        using var reader = new TestWorld(o => o.DataRoot = dataRoot);
        Assert.Equal(Game.SaveManager.DeserialiseResult.Success, Game.SaveManager.DeserialisePlayerSlotFromFile(
            Path.Combine(reader.World.App.PersistentDataPath, Game.SaveManager.GetSlotFileName(0)), out var profile));
        Assert.Equal([Game.SlotManager.GetCheckpointHash(KitLevel_Root.DialTurned), Game.SlotManager.GetCheckpointHash(KitLevel_Root.KeyPlaced)],
            profile!.CheckpointsReached);
    }

    [Theory]
    [InlineData("expect checkpoint Nowhere", 1, "script line 2 (expect checkpoint Nowhere): checkpoint Nowhere not reached")]
    [InlineData("wait-for solved /Nowhere 1", 1, "script line 2 (wait-for solved /Nowhere 1): no object at /Nowhere after 1 s")]
    [InlineData("drag strip 0 to 10 10", 1, "script line 2 (drag strip 0 to 10 10): no inventory strip in the HUD")]
    [InlineData("arc /Dial 90", 2, "line 2 (arc /Dial 90): an arc is 'arc PLACE by DEGREES', then as it needs 'then DEGREES', 'radius PIXELS', 'from DEGREES' and 'over SECONDS'")]
    [InlineData("expect solved", 2, "line 2 (expect solved): an expectation is 'expect' and 'active /Path', 'solved /Path' or 'checkpoint NAME'")]
    [InlineData("tap /No/Such/Thing", 1, "script line 2 (tap /No/Such/Thing): no active object at /No/Such/Thing")]
    [InlineData("wait-for /Menu UI Root/CreateSlot/NameField 1", 1, "script line 2 (wait-for /Menu UI Root/CreateSlot/NameField 1): /Menu UI Root/CreateSlot/NameField not active after 1 s")]
    [InlineData("jump 3", 2, "line 2 (jump 3): 'jump' is no step (device, tap, drag, hold, arc, pinch, tilt, key, type, pointer, wait, wait-for, expect)")]
    [InlineData("drag 1 2 3 4", 2, "line 2 (drag 1 2 3 4): a drag is 'drag FROM to TO', each a pixel 'X Y', an object's path or 'strip N'")]
    [InlineData("key warp", 2, "line 2 (key warp): 'warp' names no key")]
    public void A_failing_step_or_a_malformed_line_is_one_error_line_naming_it(string step, int exitCode, string message)
    {
        Directory.CreateDirectory(dataRoot);
        var script = Path.Combine(dataRoot, "script.txt");
        File.WriteAllLines(script, ["wait 1", step, "wait 1"]);
        var (code, _, errors) = Run("--script", script, "--data", dataRoot);
        Assert.Equal(exitCode, code);
        Assert.Single(errors.TrimEnd().Split('\n'));
        Assert.StartsWith("Corvel.Player: ", errors);
        Assert.EndsWith(message, errors.TrimEnd());
    }

    [Fact]
    public void A_missing_script_file_is_one_error_line_before_the_game_starts()
    {
        var (code, output, errors) = Run("--script", Path.Combine(dataRoot, "none.txt"), "--data", dataRoot);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Single(errors.TrimEnd().Split('\n'));
        Assert.StartsWith("Corvel.Player: cannot read the script ", errors);
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--seconds", "-1")]
    [InlineData("--data")]
    [InlineData("--script")]
    [InlineData("--fly")]
    public void Bad_options_give_one_line_and_exit_code_2(params string[] args)
    {
        var (code, output, errors) = Run(args);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Single(errors.TrimEnd().Split('\n'));
        Assert.StartsWith("Corvel.Player: ", errors);
    }

    [Fact]
    public void Help_lists_the_options()
    {
        var (code, output, _) = Run("--help");
        Assert.Equal(0, code);
        foreach (var option in new[] { "--frames", "--seconds", "--data", "--script", "--help" }) Assert.Contains(option, output);
    }
}
