namespace Corvel.Game;

/// <summary>Drives a plane into the targets' materials of a shader the designer names.</summary>
public class ShaderPlaneDriver : PlaneDriver
{
    /// <summary>Designer-set: the shader name that selects the materials, exactly.</summary>
    public string TargetShader = "";

    protected override string PlaneShader => TargetShader;
}
