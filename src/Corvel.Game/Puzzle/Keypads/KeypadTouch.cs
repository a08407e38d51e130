using Corvel.Engine;
using static Corvel.Game.ControlManagerBase;

namespace Corvel.Game;

/// <summary>How the keypads test their own keys under a touch and give a touch that hits none back to the camera.</summary>
internal static class KeypadTouch
{
    /// <summary>The ray from the main camera through the touch's current pixel.</summary>
    public static bool RayOf(TouchInfo touch, out Ray ray)
    {
        ray = default;
        if (World.Current.Cameras.Main is not { } camera) return false;
        ray = camera.ScreenPointToRay(touch.pixelPosition);
        return true;
    }

    /// <summary>Whether the ray meets the key's own collider.</summary>
    public static bool Hits(Transform? key, Ray ray) =>
        key.Live()?.GetComponent<Collider>() is { } collider && collider.Raycast(ray, out _);

    /// <summary>Hands the touch from the keypad's receiver to the level camera's receiver.</summary>
    public static void GiveToCamera(TouchInterface? keypadReceiver, TouchInfo touch)
    {
        if (keypadReceiver.Live() is { } own && Corvel.Instance.Live()?.CamTouchInterface.Live() is { } camera) own.ReassignTouch(touch, camera);
    }
}
