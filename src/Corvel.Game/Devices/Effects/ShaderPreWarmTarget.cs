using Corvel.Engine;

namespace Corvel.Game;

/// <summary>Marks a renderer whose materials the scene's shader pre-warm renders once at start.</summary>
public class ShaderPreWarmTarget : SceneComponent
{
    /// <summary>Designer-set: pre-warm every material of the renderer.</summary>
    public bool PreWarmAllShaders;

    /// <summary>Designer-set: the renderer's material indices to pre-warm when not all of them are.</summary>
    public int[] MaterialIndices = [];
}
