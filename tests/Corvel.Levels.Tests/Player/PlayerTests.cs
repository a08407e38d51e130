using Corvel.Engine;

namespace Corvel.Levels.Tests.Player;

public sealed class PlayerTests : IDisposable
{
    private readonly string dataRoot = Path.Combine(Path.GetTempPath(), "corvel-player-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dataRoot)) Directory.Delete(dataRoot, recursive: true);
    }

    private (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = Corvel.Player.Program.Run(args, output, errors, paced: false);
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

    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--seconds", "-1")]
    [InlineData("--data")]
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
        foreach (var option in new[] { "--frames", "--seconds", "--data", "--help" }) Assert.Contains(option, output);
    }
}
