namespace Corvel.Engine;

public sealed partial class World
{
    private WebSystem? web;

    /// <summary>HTTPS downloads, polled each frame.</summary>
    public WebSystem Web => web ??= AddSystem(new WebSystem(this));
}
