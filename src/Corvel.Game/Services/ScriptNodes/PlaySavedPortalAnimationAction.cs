using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>
/// Flies the camera through a portal along an animated camera and raises <see cref="Finished"/> from its per-frame
/// step once the fly-through has ended, optionally holding the player's input until then. Like the saved-animation
/// node it holds at most one count of the input block and gives it back on any call that will not hold one.
/// </summary>
[FriendlyName("Play Portal Saved Animation"), NodeCategory(ScriptNodeCategory.Actions)]
public sealed class PlaySavedPortalAnimationAction : ScriptNode, IPerFrameNode
{
    private SceneObject? m_SceneObject;
    private PortalCameraAnimator? m_CameraAnimator;
    private InputHold BlockedInput;

    public bool Out => true;

    public event GraphEventHandler? Finished;

    /// <summary><paramref name="ShouldSave"/> has no effect: a fly-through leaves nothing to restore.</summary>
    [FriendlyName("In")]
    public void In(PortalCameraAnimator? CameraAnimator, SceneObject? AnimatedObject, string Animation, Transform? EndPortalTransform,
        float BlendSpeed, bool BlockInput, bool ShouldSave)
    {
        m_SceneObject = null;
        m_CameraAnimator = CameraAnimator.Live();
        var animated = AnimatedObject.Live();
        if (animated is null || m_CameraAnimator is null)
        {
            Warn("The specified Target " + (AnimatedObject?.Name ?? "") + " doesn't contain animation " + Animation);
            BlockedInput.Set(false);
            return;
        }
        if (animated.GetComponent<Animation>()?[Animation] is null)
        {
            BlockedInput.Set(false);
            return;
        }
        BlockedInput.Set(BlockInput);
        m_SceneObject = animated;
        m_CameraAnimator.Play(animated, Animation, EndPortalTransform, BlendSpeed);
    }

    /// <summary>The graph's per-frame step: the fly-through has ended, or its camera is gone.</summary>
    public void Update()
    {
        if (m_SceneObject is null) return;
        if (m_CameraAnimator.Live() is { IsPlaying: true }) return;
        BlockedInput.Set(false);
        m_SceneObject = null;
        Finished?.Invoke(this, EventArgs.Empty);
    }

}
