namespace Corvel.Engine;

public sealed partial class World
{
    private AnimationSystem? animations;

    /// <summary>The system that plays every animation component of this world.</summary>
    public AnimationSystem Animations => animations ??= AddSystem(new AnimationSystem(this));

    private void AddAnimationLoaders() => Resources.AddLoader(path => AnimationClipFile.Load(path, Log));
}
