/*
 * Turns the command line into checked options and holds the help text. Parse goes through the
 * arguments once from left to right, and its local function takes the value that follows an
 * option. The first fault ends the reading with null and a message, so a caller gets either
 * complete options or an error. Program.Run answers a null with exit code 2, before it loads a
 * script or makes a world.
 */
using System.Globalization;

namespace Corvel.Player;

/// <summary>The player's command line.</summary>
internal sealed class PlayerOptions
{
    /// <summary>The text of --help, naming the data folder a run without --data uses.</summary>
    public static string Usage(string defaultDataRoot) => $"""
        Usage: ./corvel run [options]

        Plays Corvel headless and prints its log. A plain run is paced in real time at the game's frame rate and
        goes on until Ctrl-C, unless --frames or --seconds ends it; a script runs as fast as the game runs and
        ends with its last step, or at --frames or --seconds when they come first.

          --frames N     stop after N frames
          --seconds S    stop after S seconds of play
          --data DIR     keep saves and settings under DIR (default: {defaultDataRoot})
          --script FILE  play the steps of FILE: taps, drags, arcs, pinches, tilts, keys, typed text, waits and
                         expectations (the format is in content/README.md)
          --help         show this text

        Relative paths are taken from the folder the command is run in.

        Exit codes:
          0    the run ended: its frames or seconds are played, or the script's last step
          1    a script step failed (one line names the file, the line and why), or the game could not start
          2    a bad option, a script that cannot be read or is malformed, or a data folder that cannot be used
               (one line says why, before the game starts)
          130  stopped by Ctrl-C, once the save under way is written
        """;

    /// <summary>
    /// Null sets no limit, because RunLimit's comparison with null is false. A parsed value is at
    /// least 1.
    /// </summary>
    public int? Frames { get; private set; }

    /// <summary>
    /// Null or a finite number above zero. With Frames set as well, the run ends at whichever comes
    /// first.
    /// </summary>
    public double? Seconds { get; private set; }

    /// <summary>
    /// Kept as typed; Program.Run puts the default folder in place of null and makes the path
    /// absolute.
    /// </summary>
    public string? DataRoot { get; private set; }

    /// <summary>
    /// Does not stop the parsing, so a bad option after --help still gives an error instead of the
    /// help text.
    /// </summary>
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
            // Moves the loop's own index on, so the value is not read again as an option: for
            // '--frames 60' it returns '60' and leaves i on it. At the end of the list it returns
            // null, which the callers' checks refuse.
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
                    // NumberStyles.None takes digits only, so signs, spaces and separators fail,
                    // as do a missing value and a number too large for int.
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
                    // NaN is neither above nor below zero, so !(s > 0) refuses it where s <= 0
                    // would not. Infinity passes that test and needs its own.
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
