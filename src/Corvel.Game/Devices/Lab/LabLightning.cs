using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A double lightning strike, started by scene data (an animation or cutscene event calls <see cref="DoLightning"/>):
/// for a few frames the lights flare and the lightning geometry shows in place of what it hides, then a short dark
/// gap, a second flash, and the lights fade back to their own intensities over a curve; each strike has its thunder.
/// It sets the lights' own intensities; the eyepiece's dimming lies over them apart and is left alone.
/// </summary>
public class LabLightning : SceneComponent
{
    public enum LightningState
    {
        Off = 0,
        FirstFlash = 1,
        WaitFor2ndFlash = 2,
        SecondFlash = 3,
        FadeLights = 4,
    }

    /// <summary>Designer-set: the lightning geometry, shown during a flash.</summary>
    public List<VisibilitySaver?> ObjectsToEnable = new();

    /// <summary>Designer-set: objects hidden during a flash; those hidden already stay hidden.</summary>
    public List<VisibilitySaver?> ObjectsToDisable = new();

    /// <summary>Designer-set: the lights that flare.</summary>
    public List<Light?> LightsToModify = new();

    /// <summary>Designer-set: the factor a flare multiplies each light's intensity by.</summary>
    public float LightMultiplier = 5f;

    /// <summary>Designer-set: the share of the flare left (1 flared, 0 the light's own intensity), over the fade's time taken as 0..1.</summary>
    public AnimationCurve? LightFadeOff;

    /// <summary>Designer-set: thunder, one per strike, played in turn.</summary>
    public List<AudioClip?> ThunderClips = new();

    /// <summary>The entries of <see cref="ObjectsToDisable"/> that were visible when the strike began.</summary>
    public List<VisibilitySaver?> ObjectsToReEnable = new();

    /// <summary>Each light's own intensity when the strike began, in the order of <see cref="LightsToModify"/>.</summary>
    public List<float> OriginalLightIntensity = new();

    /// <summary>Designer-set: frames each flash lasts.</summary>
    public int LightningFrames = 2;

    /// <summary>Designer-set: dark frames between the two flashes.</summary>
    public int FramesBetweenFlashes = 6;

    /// <summary>Designer-set: seconds the lights take to fade back.</summary>
    public float LightFadeTime = 0.2f;

    /// <summary>The frame number from which the current phase is over.</summary>
    public int FrameToDisable;

    /// <summary>Seconds of the fade still to run.</summary>
    public float LightFadeLeft;

    /// <summary>The thunder clip the next strike plays.</summary>
    public int NextThunderClip;

    public LightningState State;

    protected override void Start()
    {
        State = LightningState.Off;
        Enabled = false;
    }

    /// <summary>Starts a strike; one already under way is reported and goes on alone.</summary>
    public void DoLightning()
    {
        if (State != LightningState.Off)
        {
            KLDebug.Assert(false, "Can't do lightning while it's already in progress");
            return;
        }
        ObjectsToReEnable.Clear();
        foreach (var saver in ObjectsToDisable)
        {
            if (saver.Live() is { } s && s.IsVisible()) ObjectsToReEnable.Add(s);
        }
        State = LightningState.FirstFlash;
        ShowLightning();
        OriginalLightIntensity.Clear();
        foreach (var light in LightsToModify)
        {
            var own = light.Live()?.Intensity ?? 0f;
            OriginalLightIntensity.Add(own);
            if (light.Live() is { } l) l.Intensity = own * LightMultiplier;
        }
        FrameToDisable = World.Time.FrameCount + LightningFrames;
        if (ThunderClips.Count > 0)
        {
            Utils.PlayAudioClip2D(ThunderClips[NextThunderClip], 1f);
            NextThunderClip = (NextThunderClip + 1) % ThunderClips.Count;
        }
        Enabled = true;
    }

    protected override void Update()
    {
        var frame = World.Time.FrameCount;
        switch (State)
        {
            case LightningState.Off:
                Enabled = false;
                break;
            case LightningState.FirstFlash when frame >= FrameToDisable:
                HideLightning();
                RestoreLights();
                State = LightningState.WaitFor2ndFlash;
                FrameToDisable = frame + FramesBetweenFlashes;
                break;
            case LightningState.WaitFor2ndFlash when frame >= FrameToDisable:
                ShowLightning();
                for (var i = 0; i < LightsToModify.Count; i++)
                {
                    if (LightsToModify[i].Live() is { } light) light.Intensity *= LightMultiplier;
                }
                State = LightningState.SecondFlash;
                FrameToDisable = frame + LightningFrames;
                break;
            case LightningState.SecondFlash when frame >= FrameToDisable:
                // The lights stay flared: the fade takes them down.
                HideLightning();
                State = LightningState.FadeLights;
                LightFadeLeft = LightFadeTime;
                break;
            case LightningState.FadeLights:
                FadeLights();
                break;
        }
    }

    private void FadeLights()
    {
        LightFadeLeft -= World.Time.DeltaTime;
        var a = LightFadeOff?.Evaluate(1f - FloatMath.Clamp01(LightFadeLeft / LightFadeTime)) ?? 0f;
        for (var i = 0; i < LightsToModify.Count && i < OriginalLightIntensity.Count; i++)
        {
            var own = OriginalLightIntensity[i];
            if (LightsToModify[i].Live() is { } light) light.Intensity = FloatMath.Lerp(own, own * LightMultiplier, a);
        }
        if (LightFadeLeft > 0f) return;
        RestoreLights();
        ObjectsToReEnable.Clear();
        OriginalLightIntensity.Clear();
        LightFadeLeft = 0f;
        State = LightningState.Off;
    }

    private void RestoreLights()
    {
        for (var i = 0; i < LightsToModify.Count && i < OriginalLightIntensity.Count; i++)
        {
            if (LightsToModify[i].Live() is { } light) light.Intensity = OriginalLightIntensity[i];
        }
    }

    private void ShowLightning()
    {
        SetAll(ObjectsToReEnable, false);
        SetAll(ObjectsToEnable, true);
    }

    private void HideLightning()
    {
        SetAll(ObjectsToReEnable, true);
        SetAll(ObjectsToEnable, false);
    }

    private static void SetAll(List<VisibilitySaver?> savers, bool visible)
    {
        foreach (var saver in savers) saver.Live()?.SetVisibility(visible);
    }
}
