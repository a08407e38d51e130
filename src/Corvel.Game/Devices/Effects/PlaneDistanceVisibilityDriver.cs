namespace Corvel.Game;

/// <summary>Drives a plane into the targets' plane-distance-visibility materials, which hide what lies beyond it.</summary>
public class PlaneDistanceVisibilityDriver : PlaneDriver
{
    public const string ShaderName = "Custom/PlaneDistanceVisibility";

    protected override string PlaneShader => ShaderName;
}
