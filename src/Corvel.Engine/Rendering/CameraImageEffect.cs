namespace Corvel.Engine;

/// <summary>
/// Implemented by a component on a camera's object that works on the camera's finished image. Each time the
/// camera renders, its switched-on effects are called in component order: the first gets the camera's image as
/// <c>source</c>, each later one the previous one's <c>destination</c>, and the last one writes the camera's
/// target texture, or the screen when <c>destination</c> is null. The intermediate textures belong to the camera
/// system and are reused after the call.
/// </summary>
public interface ICameraImageEffect
{
    void OnRenderImage(RenderTexture source, RenderTexture? destination);
}
