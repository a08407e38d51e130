using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The depth-of-field effect's switch, as the camera rig drives it: on only while both the camera and the
/// performance settings allow it, faded out on the camera's word. The effect's image work and its eyepiece
/// rule come with the effect itself.
/// </summary>
public class SimpleDofCircle : SceneComponent
{
    /// <summary>Designer-set: seconds the effect takes to fade out.</summary>
    public float FadeTime = 0.5f;

    /// <summary>The focus distance the effect eases toward, in world units.</summary>
    public float TargetFocusDist = 1f;

    /// <summary>The focus range the effect eases toward, in world units.</summary>
    public float TargetFocusRange = 0.5f;

    public bool EnabledByCamera;

    public bool ShouldBeEnabledByCamera;

    public bool EnabledByPerformanceSettings = true;

    /// <summary>How strong the effect is now, 0..1.</summary>
    public float Strength;

    public void SetEnabledByCamera(bool enabled)
    {
        EnabledByCamera = enabled;
        ShouldBeEnabledByCamera = enabled;
        Refresh();
    }

    /// <summary>Fades the effect out and then switches it off; an effect already off just forgets the camera's wish.</summary>
    public void FadeOutByCamera()
    {
        if (!Enabled)
        {
            EnabledByCamera = false;
            ShouldBeEnabledByCamera = false;
            return;
        }
        ShouldBeEnabledByCamera = false;
    }

    public void SetEnabledByPerformanceSettings(bool enabled)
    {
        EnabledByPerformanceSettings = enabled;
        Refresh();
    }

    protected override void Update()
    {
        if (ShouldBeEnabledByCamera) return;
        Strength = FadeTime > 0f ? MathF.Max(0f, Strength - World.Time.DeltaTime / FadeTime) : 0f;
        if (Strength > 0f) return;
        EnabledByCamera = false;
        Enabled = false;
    }

    private void Refresh()
    {
        Enabled = EnabledByCamera && ShouldBeEnabledByCamera && EnabledByPerformanceSettings;
        if (Enabled) Strength = 1f;
    }
}
