namespace Corvel.Engine;

public sealed partial class World
{
    private InputSource? input;

    /// <summary>This world's input: the host feeds it before a frame and the game reads it during one.</summary>
    public InputSource Input => input ??= AddSystem(new InputSource(this));
}
