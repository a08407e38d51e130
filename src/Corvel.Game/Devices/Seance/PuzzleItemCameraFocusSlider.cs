using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The plate camera's focus lever: a limited free rotor whose place between its limits focuses the view through the
/// camera (the depth of field and field of view of a target camera, the zoom and blur of the lens). Solved at its
/// upper limit, it stays where it is.
/// </summary>
public class PuzzleItemCameraFocusSlider : PuzzleItemFreeRotateBetweenPoints
{
    /// <summary>Designer-set: the object with the camera and, optionally, its depth-of-field effect.</summary>
    public SceneObject? TargetCamera;

    /// <summary>Designer-set: the lens whose shared material takes "_Zoom" and "_BlurStrength".</summary>
    public Renderer? LensRenderer;

    /// <summary>Designer-set: the focus distance at the lower limit, world units.</summary>
    public float StartDofDistance = 1f;

    /// <summary>Designer-set: the focus distance at the upper limit, world units.</summary>
    public float EndDofDistance = 1f;

    /// <summary>Designer-set: the focus range at the lower limit, world units.</summary>
    public float StartDofRange = 1f;

    /// <summary>Designer-set: the focus range at the upper limit, world units.</summary>
    public float EndDofRange = 1f;

    /// <summary>Designer-set: the field of view at the lower limit, degrees.</summary>
    public float StartFOV = 1f;

    /// <summary>Designer-set: the field of view at the upper limit, degrees.</summary>
    public float EndFOV = 1f;

    /// <summary>Designer-set: the lens zoom at the lower limit.</summary>
    public float StartShaderZoom = 0.8f;

    /// <summary>Designer-set: the lens zoom at the upper limit.</summary>
    public float EndShaderZoom = 0.4f;

    /// <summary>The rotation last applied to the view.</summary>
    public float PreviousRotation = -1f;

    protected override void FixedUpdate()
    {
        if (IsSolved()) AngularVelocity = 0f;
        base.FixedUpdate();
        var rotation = GetAbsoluteRotation();
        if (rotation == PreviousRotation) return;
        PreviousRotation = rotation;
        var t = (rotation - MinAngle) / (MaxAngle - MinAngle);
        var limited = FloatMath.Clamp01(t);
        if (TargetCamera.Live() is { } target)
        {
            if (target.GetComponent<SimpleDofCircle>() is { } dof)
            {
                dof.TargetFocusDist = StartDofDistance + (EndDofDistance - StartDofDistance) * limited;
                dof.TargetFocusRange = StartDofRange + (EndDofRange - StartDofRange) * limited;
            }
            if (target.GetComponent<Camera>() is { } camera) camera.FieldOfView = StartFOV + (EndFOV - StartFOV) * limited;
        }
        if (LensRenderer.Live()?.SharedMaterial is { } lens)
        {
            lens.SetFloat("_Zoom", StartShaderZoom + (EndShaderZoom - StartShaderZoom) * limited);
            lens.SetFloat("_BlurStrength", 1f - t);
        }
    }
}
