using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The null element: once enabled, the world flickers between the main world and the hidden hub world. A jump
/// changes what the main camera draws (its culling mask), hidden behind a burst of the eyepiece's noise frames
/// and a transition sound; the flicker animation beside it calls the jumps. While enabled, the eyepiece is in
/// null-element mode. Nothing is saved: every level starts with it disabled in the main world.
/// </summary>
public class NullElement : SceneComponent
{
    public enum NullState
    {
        MainWorld = 0,
        HubWorldFadingIn = 1,
        HubWorld = 2,
        HubWorldFadingOut = 3,
    }

    /// <summary>Designer-set: the layers the main camera draws in the hub world.</summary>
    public int NullElementCullingMask;

    /// <summary>Designer-set: the objects shown and hidden together by <see cref="ShowObjects"/> and <see cref="HideObjects"/>.</summary>
    public List<VisibilitySaver?> TogglingVisibilityObjects = new();

    /// <summary>Designer-set: the transition sounds, one picked at random per jump.</summary>
    public AudioClip?[] HubworldTransitionAudio = [];

    /// <summary>The layers the main camera draws in the main world, read from it on start and on enabling.</summary>
    public int DefaultCullingMask;

    public bool NullElementEnabled;

    public NullState CurrentNULLState = NullState.MainWorld;

    /// <summary>The flicker animation on this object, taken on start.</summary>
    public Animation? HubworldFlickerAnimation;

    private Goggles? subscribed;

    protected override void Start()
    {
        DefaultCullingMask = MainCamera()?.CullingMask ?? 0;
        if (Goggles.Instance.Live() is { } goggles)
        {
            subscribed = goggles;
            goggles.OnGogglesNULLNoiseComplete += OnGogglesNULLNoiseComplete;
        }
        else
        {
            KLDebug.Assert(false, "NullElement - Goggles Instance is NULL, bad things will happen when NULLElement enabled", SceneObject);
        }
        HubworldFlickerAnimation = GetComponent<Animation>();
        KLDebug.Assert(HubworldFlickerAnimation is not null, "NullElement - Hubworld flicker animation missing");
        KLDebug.Assert(HubworldTransitionAudio.Length > 0, "NullElement - HubworldTransitionAudio clips missing");
    }

    protected override void OnDestroy()
    {
        if (subscribed is { } goggles) goggles.OnGogglesNULLNoiseComplete -= OnGogglesNULLNoiseComplete;
    }

    public void EnableNULL(bool enable)
    {
        if (enable) DefaultCullingMask = MainCamera()?.CullingMask ?? DefaultCullingMask;
        NullElementEnabled = enable;
        Goggles.Instance.Live()?.SetNullElementModeEnabled(enable);
    }

    public void EnableHUBWorldFlicker(bool enable)
    {
        if (HubworldFlickerAnimation.Live() is { } flicker)
        {
            if (enable) flicker.Play();
            else flicker.Stop();
        }
        if (!enable && CurrentNULLState != NullState.MainWorld) JumpStraightToMainWorld();
    }

    public void JumpToHUBWorldWithNoise(int numGoggleNoiseFrames)
    {
        if (!EnabledForJumpToHub()) return;
        Goggles.Instance.Live()?.TriggerGogglesNoise(numGoggleNoiseFrames);
        CurrentNULLState = NullState.HubWorldFadingIn;
    }

    public void JumpToMainWorldNoise(int numGoggleNoiseFrames)
    {
        if (!EnabledForJumpToMain()) return;
        Goggles.Instance.Live()?.TriggerGogglesNoise(numGoggleNoiseFrames);
        CurrentNULLState = NullState.HubWorldFadingOut;
    }

    public void JumpStraightToHUBWorld()
    {
        if (!EnabledForJumpToHub()) return;
        ArriveIn(NullState.HubWorld, NullElementCullingMask);
    }

    public void JumpStraightToMainWorld()
    {
        if (!EnabledForJumpToMain()) return;
        ArriveIn(NullState.MainWorld, DefaultCullingMask);
    }

    public void ShowObjects() => SetObjectsVisible(true);

    public void HideObjects() => SetObjectsVisible(false);

    /// <summary>The eyepiece's noise run ended: the burst covered the moment before the switch.</summary>
    public void OnGogglesNULLNoiseComplete(object sender, EventArgs e)
    {
        switch (CurrentNULLState)
        {
            case NullState.HubWorldFadingOut:
                ArriveIn(NullState.MainWorld, DefaultCullingMask);
                break;
            case NullState.HubWorldFadingIn:
                ArriveIn(NullState.HubWorld, NullElementCullingMask);
                break;
            default:
                World.Log.Error("NullElement - OnGogglesNULLNoiseComplete called when unexpected");
                break;
        }
    }

    private bool EnabledForJumpToHub()
    {
        KLDebug.Assert(NullElementEnabled, "NullElement - Trying to JumpToHUBWorld with Null Elment disabled.");
        return NullElementEnabled;
    }

    private bool EnabledForJumpToMain()
    {
        KLDebug.Assert(NullElementEnabled, "NullElement - Trying to JumpToMainWorld with Null Elment disabled.");
        return NullElementEnabled;
    }

    private void ArriveIn(NullState state, int cullingMask)
    {
        if (MainCamera() is { } camera) camera.CullingMask = cullingMask;
        CurrentNULLState = state;
        PlayTransitionSound();
    }

    private void PlayTransitionSound()
    {
        if (HubworldTransitionAudio.Length == 0)
        {
            KLDebug.Assert(false, "NullElement - Trying to play HubworldTransitionAudio with 0 clips", SceneObject);
            return;
        }
        var clip = HubworldTransitionAudio[World.Random.Range(0, HubworldTransitionAudio.Length)];
        if (clip.Live() is null)
        {
            KLDebug.Assert(false, "NullElement - HubworldTransitionAudio NULL index on " + Name);
            return;
        }
        Utils.PlayAudioClip2D(clip, 1f);
    }

    private void SetObjectsVisible(bool visible)
    {
        foreach (var saver in TogglingVisibilityObjects) saver.Live()?.SetVisibility(visible);
    }

    private Camera? MainCamera() => World.Cameras.Main;
}
