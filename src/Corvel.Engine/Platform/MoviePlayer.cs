namespace Corvel.Engine;

/// <summary>What a full-screen movie offers the player while it plays.</summary>
public enum MovieControls
{
    /// <summary>No controls; touches are ignored until the movie has ended.</summary>
    None = 0,

    /// <summary>No controls, but a touch ends the movie.</summary>
    CancelOnTouch = 1,
}

/// <summary>How a full-screen movie is fitted to the screen.</summary>
public enum MovieScaling
{
    None = 0,
    AspectFit = 1,
    AspectFill = 2,

    /// <summary>Stretched to fill the screen.</summary>
    Fill = 3,
}

/// <summary>One movie the game asked the platform to show.</summary>
public readonly record struct MoviePlay(string Path, Color Background, MovieControls Controls, MovieScaling Scaling);

/// <summary>
/// The platform's full-screen movie player. A movie shows over the game and hands control back when it ends or
/// is cancelled; headless there is nothing to show, so each movie is noted and control comes back at once.
/// </summary>
public sealed class MoviePlayer
{
    private readonly List<MoviePlay> played = new();

    internal MoviePlayer()
    {
    }

    /// <summary>The movies asked for, in order.</summary>
    public IReadOnlyList<MoviePlay> Played => played;

    /// <summary>Shows the movie at <paramref name="path"/> (relative to the platform's movie location) and returns when it is over.</summary>
    public void PlayFullScreen(string path, Color background, MovieControls controls, MovieScaling scaling) =>
        played.Add(new MoviePlay(path ?? "", background, controls, scaling));
}
