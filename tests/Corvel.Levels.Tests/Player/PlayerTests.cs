/*
 * Calls the player's entry point inside the test process with captured output and error writers,
 * and checks its contract: exit codes, log lines, one-line error messages and the save files left
 * behind. Both Run overloads end in the same call; the longer one also hands over a callback that
 * can change the world, for instance its level list or a seeded slot. Tests that look at saves
 * open a test world on the same data folder after the run has returned. Exit code 0 stands for a
 * run that ended as asked, 1 for a script step that failed in the game, and 2 for input that was
 * refused.
 */
using System.Globalization;
using Corvel.Engine;
using Corvel.Levels.Tests.Kit;
using Corvel.Testing;

namespace Corvel.Levels.Tests.Player;

public sealed class PlayerTests : IDisposable
{
    /// <summary>
    /// Unique to each test instance, and not created here: a test that puts files in it before the
    /// run must make it first.
    /// </summary>
    private readonly string dataRoot = Path.Combine(Path.GetTempPath(), "corvel-player-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Runs that are refused, or that only print help, may leave no folder, and deleting a
        // missing one would throw.
        if (Directory.Exists(dataRoot)) Directory.Delete(dataRoot, recursive: true);
    }

    /// <summary>
    /// The null picks the overload with the callback, since an array can't stand as one of the
    /// strings in the params list.
    /// </summary>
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
        // The game steps 30 frames for each second of play, so 300 frames are the 10 s in the last
        // expected line.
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
        // Each entry is the position of a step's first occurrence, or -1 when it is missing.
        // Missing steps are ruled out first, so that the comparison with the sorted positions then
        // speaks only of order.
        var at = steps.Select(step => output.IndexOf(step, StringComparison.Ordinal)).ToArray();
        Assert.All(at, i => Assert.True(i >= 0, "a step is missing:\n" + output));
        Assert.Equal(at.Order(), at);
        Assert.DoesNotContain("[error]", output);
        Assert.True(Directory.Exists(Path.Combine(dataRoot, "data")));
        // The current world is static state, and other tests in this process make worlds of their
        // own, so a finished run must leave none behind.
        Assert.Null(World.CurrentOrNull);
    }

    [Fact]
    public void It_stops_after_the_given_seconds_of_play()
    {
        var (code, output, _) = Run("--seconds", "2", "--data", dataRoot);
        Assert.Equal(0, code);
        // 2 s at 30 frames a second.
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
        // The block closes the reading world before the player runs again in this process on the
        // same folder.
        using (var reader = new TestWorld(o => o.DataRoot = dataRoot))
        {
            var file = Path.Combine(reader.World.App.PersistentDataPath, Game.SaveManager.GetSlotFileName(0));
            Assert.Equal(Game.SaveManager.DeserialiseResult.Success, Game.SaveManager.DeserialisePlayerSlotFromFile(file, out var profile));
            // The tutorial is the only level in the list given above, so its index is 0.
            Assert.Equal(("Zoë", 0), (profile!.SlotName, profile.CurrentLevel));
        }

        // Played again in the same folder, the menu opens the profile the first run made instead of the slot list.
        (code, _, errors) = Run(world => TestLevelList.Use(world, ("Tutorial", "Tutorial")), "--script", script, "--data", dataRoot);
        // The same script now fails while playing: its fourth line waits for a slot list that
        // doesn't appear, which gives 1 and not 2. The message adds a hint about the profile that
        // was already there.
        Assert.Equal(1, code);
        Assert.Equal($"Corvel.Player: {script}, line 4 (wait-for /Menu UI Root/SelectSlot/Slot1 20): /Menu UI Root/SelectSlot/Slot1 is not active after 20 s"
            + " (the data folder held a profile before this run: a script that makes one needs a fresh data folder)", errors.TrimEnd());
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
        // The log writes a step as "Script line N: " and its text, so the colon before the kind
        // ties the match to a step. A script that lost one of these kinds would fail here, even if
        // it still played to its end.
        foreach (var kind in new[] { "arc", "pinch", "tilt", "hold", "drag strip", "wait-for active", "wait-for solved", "wait-for checkpoint", "expect active", "expect solved", "expect checkpoint" })
            Assert.Contains(": " + kind + " ", output);
        using var reader = new TestWorld(o => o.DataRoot = dataRoot);
        Assert.Equal(Game.SaveManager.DeserialiseResult.Success, Game.SaveManager.DeserialisePlayerSlotFromFile(
            Path.Combine(reader.World.App.PersistentDataPath, Game.SaveManager.GetSlotFileName(0)), out var profile));
        // The slot file keeps hashes and not names, so the expected names go through the same
        // hash.
        Assert.Equal([Game.SlotManager.GetCheckpointHash(KitLevel_Root.DialTurned), Game.SlotManager.GetCheckpointHash(KitLevel_Root.KeyPlaced)],
            profile!.CheckpointsReached);
    }

    /// <summary>
    /// The rows with 1 are well-formed steps that the game can't fulfil; those with 2 can't be read
    /// as a step at all. The row with a tab shows that a tab separates words as a space does.
    /// </summary>
    [Theory]
    [InlineData("expect checkpoint Nowhere", 1, "checkpoint Nowhere not reached")]
    [InlineData("wait-for solved /Nowhere 1", 1, "no object at /Nowhere after 1 s")]
    [InlineData("drag strip 0 to 10 10", 1, "no inventory strip in the HUD")]
    [InlineData("tap /No/Such/Thing", 1, "no object at /No/Such/Thing")]
    [InlineData("tap\t/No/Such/Thing", 1, "no object at /No/Such/Thing")]
    [InlineData("tap /Menu UI Root/CreateSlot/NameField", 1, "/Menu UI Root/CreateSlot/NameField is not active")]
    [InlineData("wait-for /Menu UI Root/CreateSlot/NameField 1", 1, "/Menu UI Root/CreateSlot/NameField is not active after 1 s")]
    [InlineData("arc /Dial 90", 2, "an arc is 'arc PLACE by DEGREES', then as it needs 'then DEGREES', 'radius PIXELS', 'from DEGREES' and 'over SECONDS'")]
    [InlineData("expect solved", 2, "an expectation is 'expect' and 'active /Path', 'solved /Path' or 'checkpoint NAME'")]
    [InlineData("jump 3", 2, "'jump' is no step (device, tap, drag, hold, arc, pinch, tilt, key, type, pointer, wait, wait-for, expect)")]
    [InlineData("drag 1 2 3 4", 2, "a drag is 'drag FROM to TO', each a pixel 'X Y', an object's path or 'strip N'")]
    [InlineData("key warp", 2, "'warp' names no key")]
    public void A_failing_step_or_a_malformed_line_is_one_error_line_naming_the_file_and_the_line(string step, int exitCode, string fault)
    {
        Directory.CreateDirectory(dataRoot);
        // The faulty step is always the second line, which is the number the message must name;
        // the first line brings the game to a known screen.
        var script = Path.Combine(dataRoot, "script.txt");
        // The slot list shows: the menu's other screens are there, not active.
        File.WriteAllLines(script, ["wait-for /Menu UI Root/SelectSlot/Slot1 20", step, "wait 1"]);
        var (code, _, errors) = Run("--script", script, "--data", dataRoot);
        Assert.Equal(exitCode, code);
        // The message shows a tab as a backslash and a t, so the expected text replaces it the
        // same way.
        Assert.Equal($"Corvel.Player: {script}, line 2 ({step.Replace("\t", "\\t")}): {fault}", errors.TrimEnd());
    }

    /// <summary>
    /// A constant, because attribute arguments must be; the test fills in the path later.
    /// </summary>
    private const string NoSteps = "the script '{0}' has no steps: it holds only blank lines and '#' comments";

    /// <summary>
    /// In the messages {0} is the path given to the player and {1} the escaped first line of the
    /// binary file.
    /// </summary>
    [Theory]
    [InlineData("a missing script", "cannot read the script '{0}': Could not find file '{0}'.")]
    [InlineData("an empty script", NoSteps)]
    [InlineData("a script of comments", NoSteps)]
    [InlineData("a folder for a script", "cannot read the script '{0}': it is a directory")]
    [InlineData("a binary script", "{0}, line 1 ({1}): '{1}' is no step (device, tap, drag, hold, arc, pinch, tilt, key, type, pointer, wait, wait-for, expect)")]
    [InlineData("a file for the data folder", "the data folder '{0}' cannot be used: it is a file")]
    [InlineData("a data folder under a file", "the data folder '{0}/saves' cannot be used: '{0}' is a file")]
    [InlineData("a data folder that cannot be written", "the data folder '/sys' cannot be used: Access to the path '/sys/data' is denied.")]
    public void A_script_or_a_data_folder_that_cannot_be_used_is_one_line_and_exit_code_2_before_the_game_starts(string what, string message)
    {
        // The given path lies in this folder, so the folder must be there before a case can put a
        // file or a folder at that path.
        Directory.CreateDirectory(dataRoot);
        var path = Path.Combine(dataRoot, "given");
        string[] args = ["--script", path, "--data", dataRoot];
        // "a missing script" has no case of its own: nothing is created, and the arguments above
        // point at a path that doesn't exist.
        switch (what)
        {
            case "an empty script":
                File.WriteAllText(path, "");
                break;
            case "a script of comments":
                File.WriteAllLines(path, ["# nothing to play yet", "", "   # indented", "\t"]);
                break;
            case "a folder for a script":
                Directory.CreateDirectory(path);
                break;
            case "a binary script":
                // The newline near the end closes the first line, so the two bytes after it belong
                // to a second line that the message doesn't show.
                File.WriteAllBytes(path, [0, 1, (byte)'E', (byte)'L', (byte)'F', 2, 1, 1, .. new byte[40], 0x1b, (byte)'[', (byte)'2', (byte)'J', 3, 0, (byte)'\n', 7, 0]);
                break;
            case "a file for the data folder":
                File.WriteAllText(path, "");
                // These last three cases drop the script, so that the data folder is the only
                // thing that can be refused.
                args = ["--data", path];
                break;
            case "a data folder under a file":
                File.WriteAllText(path, "");
                args = ["--data", Path.Combine(path, "saves")];
                break;
            case "a data folder that cannot be written":
                // On Linux the system refuses new folders here. The denied path in the message is
                // /sys/data, the subfolder the player tries to make.
                args = ["--data", "/sys"];
                break;
        }
        var (code, output, errors) = Run(args);
        // Empty standard output shows that the refusal came before the game logged anything.
        Assert.Equal((2, ""), (code, output));
        // The binary file's first line, escaped and cut after 200 characters.
        var binary = @"\u0000\u0001ELF\u0002\u0001\u0001" + string.Concat(Enumerable.Repeat(@"\u0000", 28)) + "...";
        // The expected cut text has 33 characters before the run of zeros and 28 escapes of six,
        // 201 in all, so it ends on a whole escape. Templates without {1} ignore the second
        // argument.
        Assert.Equal("Corvel.Player: " + string.Format(CultureInfo.InvariantCulture, message, path, binary), errors.TrimEnd());
    }

    [Theory]
    [InlineData("--frames", "10", "stopped after 10 frames (0.33 s)")]
    [InlineData("--seconds", "1", "stopped after 30 frames (1 s)")]
    public void Frames_or_seconds_cap_a_script_run_which_then_ends_with_its_line_and_exit_code_0(string option, string value, string stopped)
    {
        Directory.CreateDirectory(dataRoot);
        var script = Path.Combine(dataRoot, "long.txt");
        // 600 s would be 18000 frames, far beyond either cap. The second step could only fail, so
        // reaching it would also change the exit code.
        File.WriteAllLines(script, ["wait 600", "expect checkpoint Never"]);
        var (code, output, errors) = Run("--script", script, "--data", dataRoot, option, value);
        // Being stopped by the cap counts as a normal end, even with the script unfinished.
        Assert.Equal((0, ""), (code, errors));
        Assert.Contains("Script stopped at line 1", output);
        // 10 frames at 30 a second are 0.33 s, rounded to two decimals.
        Assert.EndsWith("[info] Corvel player: " + stopped, output.TrimEnd());
        Assert.DoesNotContain("Script line 2", output);
    }

    [Fact]
    public void A_settings_file_that_cannot_be_read_is_reported_in_the_printed_log()
    {
        // The settings file lives in the data subfolder, which must be made by hand because the
        // file has to be there before the player starts.
        Directory.CreateDirectory(Path.Combine(dataRoot, "data"));
        File.WriteAllText(Path.Combine(dataRoot, "data", SettingsStore.FileName), "{ not settings");
        var (code, output, _) = Run("--frames", "1", "--data", dataRoot);
        // The broken file costs only a warning: the run goes on with empty settings and ends
        // normally.
        Assert.Equal(0, code);
        Assert.Contains("[warning] Settings could not be read and start empty: ", output);
    }

    /// <summary>
    /// The rows cover an option without its value, a zero, a word for a number, a negative number
    /// and an unknown option.
    /// </summary>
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
        // Without its final newline the text must split into one piece, so a stack trace or a
        // usage text after the message would fail.
        Assert.Single(errors.TrimEnd().Split('\n'));
        Assert.StartsWith("Corvel.Player: ", errors);
    }

    [Fact]
    public void Help_lists_the_options_the_default_data_folder_the_pacing_and_every_exit_code()
    {
        var (code, output, _) = Run("--help");
        Assert.Equal(0, code);
        foreach (var option in new[] { "--frames", "--seconds", "--data", "--script", "--help" }) Assert.Contains(option, output);
        // The default is worked out by the same method the test calls, so the check holds on
        // machines with different home folders.
        Assert.Contains($"(default: {WorldOptions.DefaultDataRoot()})", output);
        Assert.Contains("A plain run is paced in real time", output);
        Assert.Contains("goes on until Ctrl-C", output);
        Assert.Contains("a script runs as fast as the game runs", output);
        // The line break and indent before the code tie it to the start of its row; without them
        // "0  " would also be found inside "130  ".
        foreach (var exit in new[] { "0  ", "1  ", "2  ", "130  " }) Assert.Contains("\n  " + exit, output);
    }
}
