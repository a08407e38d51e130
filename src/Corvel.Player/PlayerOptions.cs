using System.Globalization;

namespace Corvel.Player;

/// <summary>The player's command line.</summary>
internal sealed class PlayerOptions
{
    public const string Usage = """
        Usage: Corvel.Player [options]

        Plays Corvel headless: frames are simulated at the game's frame rate and the log is printed.

          --frames N     stop after N frames
          --seconds S    stop after S seconds of play
          --data DIR     keep saves and settings under DIR (default: the user's data directory)
          --script FILE  play the steps of FILE (taps, drags, arcs, pinches, tilts, keys, typed text, waits,
                         expectations; see content/README.md)
                         as fast as the game can run, then stop; a step that fails stops the player with exit code 1
          --help         show this text
        """;

    public int? Frames { get; private set; }

    public double? Seconds { get; private set; }

    public string? DataRoot { get; private set; }

    public bool ShowHelp { get; private set; }

    public string? ScriptPath { get; private set; }

    /// <summary>Reads the arguments; a fault gives a one-line message in <paramref name="error"/>.</summary>
    public static PlayerOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new PlayerOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? Value()
            {
                if (i + 1 < args.Count) return args[++i];
                return null;
            }
            switch (arg)
            {
                case "--help" or "-h":
                    o.ShowHelp = true;
                    break;
                case "--frames":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                    {
                        error = $"--frames needs a positive whole number, not '{v ?? ""}'";
                        return null;
                    }
                    o.Frames = n;
                    break;
                }
                case "--seconds":
                {
                    var v = Value();
                    if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s > 0) || double.IsInfinity(s))
                    {
                        error = $"--seconds needs a positive number, not '{v ?? ""}'";
                        return null;
                    }
                    o.Seconds = s;
                    break;
                }
                case "--data":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v))
                    {
                        error = "--data needs a directory";
                        return null;
                    }
                    o.DataRoot = v;
                    break;
                }
                case "--script":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v))
                    {
                        error = "--script needs a file";
                        return null;
                    }
                    o.ScriptPath = v;
                    break;
                }
                default:
                    error = $"unknown option '{arg}' (see --help)";
                    return null;
            }
        }
        return o;
    }
}
