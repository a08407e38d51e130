namespace Corvel.Engine;

/// <summary>How a state's pose combines with the others.</summary>
public enum AnimationBlendMode
{
    /// <summary>Shares the pose with the other states by weight.</summary>
    Blend,

    /// <summary>Adds its change from the clip's first frame on top of the blended pose.</summary>
    Additive,
}
