namespace Corvel.Engine;

public sealed partial class World
{
    private MoviePlayer? movies;

    /// <summary>The full-screen movie player.</summary>
    public MoviePlayer Movies => movies ??= new MoviePlayer();
}
