using Corvel.Engine;

namespace Corvel.Game.Tests.Level;

/// <summary>Runs a check after every per-frame update, so a test can watch a value through a scripted gesture.</summary>
public sealed class FrameProbe : SceneComponent
{
    public Action? Check;

    protected override void LateUpdate() => Check?.Invoke();
}
