using Corvel.Engine;

namespace Corvel.Game;

/// <summary>Puts layers into a camera's culling mask or takes them out, so that what lies on them is drawn or not.</summary>
internal static class CullingLayers
{
    public static void Set(Camera? camera, int layers, bool drawn)
    {
        if (camera.Live() is not { } cam) return;
        cam.CullingMask = drawn ? cam.CullingMask | layers : cam.CullingMask & ~layers;
    }
}
