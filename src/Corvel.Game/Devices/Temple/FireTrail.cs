using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The fire effects of the temple's effigy and fire trough, switched on and off a group at a time. Nothing in the
/// code calls it: the fire run's animation and cutscene events call its operations by name, and the spread of the
/// fire along the trough lives in the animations and particle systems it starts. An animation on its own object
/// is the caller's and is left alone. It keeps no state; what it shows is kept by the visibility savers.
/// </summary>
public class FireTrail : SceneComponent
{
    /// <summary>Designer-set: the trough fire's objects, shown and hidden with it.</summary>
    public List<VisibilitySaver?> TroughVisibilitySavers = new();

    /// <summary>Designer-set: the trough fire's animations, restarted and stopped with it.</summary>
    public List<Animation?> TroughAnimations = new();

    /// <summary>Designer-set: the trough fire's particle systems.</summary>
    public List<ParticleSystem?> TroughParticles = new();

    /// <summary>Designer-set: the trough fire's lights, switched on and off with it.</summary>
    public List<Light?> TroughLights = new();

    /// <summary>Designer-set: the effigy fire's objects, shown and hidden with it.</summary>
    public List<VisibilitySaver?> EffigyVisibilitySavers = new();

    /// <summary>Designer-set: the effigy fire's animations, restarted and stopped with it.</summary>
    public List<Animation?> EffigyAnimations = new();

    /// <summary>Designer-set: the effigy fire's particle systems.</summary>
    public List<ParticleSystem?> EffigyParticles = new();

    /// <summary>Designer-set: the effigy fire's lights, switched on and off with it.</summary>
    public List<Light?> EffigyLights = new();

    /// <summary>Designer-set: the effigy's renderer, which shows it burnt once its fire is out.</summary>
    public Renderer? EffigyRenderer;

    /// <summary>Designer-set: the burnt effigy's materials; none keeps the effigy as it is.</summary>
    public Material?[] BurntEffigyMaterials = [];

    /// <summary>Designer-set: played when the effigy catches fire.</summary>
    public AudioClip? AudioOnPlay;

    public void PlayEffigyFire()
    {
        Utils.PlayAudioClip2D(AudioOnPlay, 1f);
        Play(EffigyParticles, EffigyLights, EffigyAnimations, EffigyVisibilitySavers);
    }

    public void PlayTroughFire() => Play(TroughParticles, TroughLights, TroughAnimations, TroughVisibilitySavers);

    public void StopTroughFire() => Stop(TroughParticles, TroughLights, TroughAnimations, TroughVisibilitySavers);

    public void StopEffigyFire()
    {
        Stop(EffigyParticles, EffigyLights, EffigyAnimations, EffigyVisibilitySavers);
        if (BurntEffigyMaterials.Length > 0 && EffigyRenderer.Live() is { } effigy) effigy.Materials = BurntEffigyMaterials;
    }

    private void Play(List<ParticleSystem?> particles, List<Light?> lights, List<Animation?> animations, List<VisibilitySaver?> savers)
    {
        foreach (var system in particles) system.Live()?.Play();
        foreach (var light in lights)
        {
            if (light.Live() is { } on) on.Enabled = true;
        }
        foreach (var animation in animations)
        {
            if (OnOtherObject(animation) is not { } other) continue;
            other.Rewind();
            other.Play();
        }
        foreach (var saver in savers) saver.Live()?.SetVisibility(true);
    }

    private void Stop(List<ParticleSystem?> particles, List<Light?> lights, List<Animation?> animations, List<VisibilitySaver?> savers)
    {
        foreach (var system in particles) system.Live()?.Stop();
        foreach (var light in lights)
        {
            if (light.Live() is { } off) off.Enabled = false;
        }
        foreach (var animation in animations) OnOtherObject(animation)?.Stop();
        foreach (var saver in savers) saver.Live()?.SetVisibility(false);
    }

    /// <summary>The animation when it lives on another object than the fire trail's.</summary>
    private Animation? OnOtherObject(Animation? animation) =>
        animation.Live() is { } live && live.SceneObject != SceneObject ? live : null;
}
