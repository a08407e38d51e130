using Corvel.Engine;
using Corvel.Game.Services.Cutscenes;
using Corvel.Game.Services.ScriptNodes;

namespace Corvel.Game;

/// <summary>
/// The controller of one level, on the object "GameController". It owns the level's touch manager and routes
/// each touch to a puzzle item or the camera, attaches the camera rig and keeps the current face, counts input
/// blocks, switches to an inventory item's viewer and back, plays cutscenes one at a time, completes the load on
/// its first frame and raises the level start, ends the level, and lets the save manager save after every
/// per-frame update.
/// </summary>
public partial class Corvel : SceneComponent, IPhysicalInputBlock
{
    public delegate void ControlButtonDelegate(object sender, EventArgs e);

    public delegate void CurrentFaceChangedDelegate(Face? newFace);

    public delegate void CutsceneEndedAndEndFaceActiveCallback(Cutscene? cutscene);

    private const string UnknownScene = "UnknownScene";
    private const int LevelFrameRate = 30;
    private const float LevelCompleteFadeTime = 1f;

    public static Corvel? Instance;

    /// <summary>Designer-set: the main camera rig (its object carries the <see cref="CameraController"/>).</summary>
    public Transform? MainCamControl;

    /// <summary>Designer-set: the face the camera shows when the level starts.</summary>
    public Face? InitialFace;

    /// <summary>Designer-set: layer mask of the level's puzzle items; 0 means the layer "MainObject".</summary>
    public int InGamePuzzleLayers;

    /// <summary>Designer-set: layer mask of the items in the inventory viewer; 0 means the layer "Inventory".</summary>
    public int InventoryPuzzleLayers;

    /// <summary>Designer-set: this level's scene name, as the level list writes it.</summary>
    public string SceneName = UnknownScene;

    /// <summary>Designer-set: the music ambience started with the level.</summary>
    public string InitialAmbience = "Light";

    /// <summary>Designer-set: this level's level-complete menu; the last level has a game-complete menu instead.</summary>
    public LevelCompleteMenu? LevelComplete;

    /// <summary>Designer-set: the game-complete menu of the last level.</summary>
    public GameCompleteMenu? GameComplete;

    /// <summary>Designer-set: played when the camera zooms out to a parent face.</summary>
    public AudioClip? ZoomOutNoise;

    /// <summary>Designer-set: the music manager copied when none exists.</summary>
    public SceneObject? MusicManagerTemplate;

    /// <summary>Designer-set: the level-flow manager copied when the level is opened directly.</summary>
    public SceneObject? StateManagerTemplate;

    /// <summary>Designer-set: whether the control button works.</summary>
    public bool ControlButtonEnabled = true;

    /// <summary>Designer-set: whether touches that hit no item turn the camera.</summary>
    public bool EnableCameraControls = true;

    public ControlManagerBase? ControlManager;
    public CameraController? CurrentCamControl;
    public TouchInterface? CamTouchInterface;
    public TouchInterface? TouchInt;

    /// <summary>The face the camera is on, or flying to; its list decides which items may be touched.</summary>
    public Face? CurrentFace;

    /// <summary>The main rig's face, kept while an inventory viewer's rig is in use.</summary>
    public Face? MainCamCurrentFace;

    public InventoryManager? InvManager;
    public Goggles? GogglesComp;

    /// <summary>Input is blocked while above 0.</summary>
    public int InputBlockCount;

    public bool ControlButtonDown;
    public bool ContinuePressed;
    public bool IgnoreTouchEnd;
    public bool WaitingFirstUpdate;

    /// <summary>The level was opened directly, without the front end.</summary>
    public bool DebugMode;

    public AudioSource? InvViewerAudio;
    public bool IsViewingInventoryItem;

    /// <summary>Set by a component that follows the current face.</summary>
    public CurrentFaceChangedDelegate? OnCurrentFaceChanged;

    /// <summary>Called once when a cutscene has ended and its end face is current.</summary>
    public CutsceneEndedAndEndFaceActiveCallback? OnCutsceneEndedAndEndFaceActive;

    // The face the main rig flies to and its caller's callback, for the one arrival handler every flight shares.
    private Face? arrivalFace;
    private CameraController.TransitionFinishedDelegate? arrivalFinished;
    private CameraController.TransitionFinishedDelegate? arrivedAtFace;
    private CameraController.ZoomNotify? cameraZoomed;
    private CameraController.DoubleTapNotify? doubleTapped;

    /// <summary>Raised once, on the first frame, after the load has completed.</summary>
    public event ControlButtonDelegate? OnLevelStart;

    public event ControlButtonDelegate? OnControlButtonPressed;

    public event ControlButtonDelegate? OnControlButtonReleased;

    protected override void OnCreate()
    {
        if (InGamePuzzleLayers == 0) InGamePuzzleLayers = 1 << LayerTable.MainObject;
        if (InventoryPuzzleLayers == 0) InventoryPuzzleLayers = 1 << LayerTable.Inventory;
        DebugMode = false;
        if (!CorvelStateManager.Instance.IsAlive())
        {
            if (StateManagerTemplate.Live() is { } template) CreateFromTemplate(template);
            DebugMode = true;
        }
        Singleton.Claim(ref Instance, this);
        ControlManager = ControlManagerBase.AddForPlatform(SceneObject);
        KLDebug.Assert(ControlManager.IsAlive(), "Failed to create control manager");
        ControlManager.Live()?.SetTouchLayerFilter(0);
        KLDebug.Assert(SceneName != UnknownScene, "Scene name not set");
        KLDebug.Assert(LevelComplete.IsAlive() || GameComplete.IsAlive(), "LevelCompleteMenu not set");
        InvViewerAudio = SceneObject.AddComponent<AudioSource>();
        InvViewerAudio.Volume = 0f;
        InvViewerAudio.Loop = true;
        InvViewerAudio.PlayOnAwake = false;
        WaitingFirstUpdate = true;
        KLDebug.Assert(DelayAction.HasVestrelCustomisation, "The delay node lacks its input-blocking option");
        // Made with the level, so that its first flight, cutscene and touch make nothing.
        arrivedAtFace = ArrivedAtFace;
        cutsceneHandedBack = CutsceneHandedBack;
        cameraZoomed = OnCameraZoom;
        doubleTapped = OnDoubleTap;
        PrepareHitLists();
    }

    protected override void Start()
    {
        // Every rig of the level gets its dynamics for every kind of face camera now, rather than at its first flight to one.
        var limits = World.FindObjectsOfType<CameraLimits>(includeInactive: true);
        foreach (var rig in World.FindObjectsOfType<CameraController>(includeInactive: true))
        {
            foreach (var face in limits) rig.PrepareDynamicsFor(face);
        }
        var main = GetMainCamControl();
        if (main is not null) AttachCameraController(main);
        FocusOnFaceInstant(InitialFace.Live()?.SceneObject);
        InvManager = InventoryManager.Instance.Live();
        KLDebug.Assert(InvManager is not null, "Failed to find inventory manager in scene");
        GogglesComp = Goggles.Instance.Live();
        KLDebug.Assert(GogglesComp is not null, "Failed to find Goggles manager in scene");
        if (ControlManager.Live() is { } manager)
        {
            manager.SetHudDisableComponent(HudManager.Instance.Live()?.HudCam.Live()?.GetComponent<UiCamera>());
            manager.ShouldIgnoreTouch = ShouldIgnoreTouchCallback;
        }
        HudManager.Instance.Live()?.SetControlButtonEnabled(ControlButtonEnabled);
        World.Log.Info("Current language: " + Localization.instance.currentLanguage);
        FontManager.Instance?.JudgeCurLanguage();
        World.Time.TargetFrameRate = LevelFrameRate;
        FadeManager.CreateInstance();
        if (MusicManagerTemplate.Live() is { } music) MusicManager.CreateSceneObject(music);
        MusicManager.Instance.Live()?.SwitchToAmbient(InitialAmbience);
        PopulateDebugMenu();
        PlatformSettings.PopulateDebugMenu();
        foreach (var curve in World.FindObjectsOfType<Curve>()) curve.Enabled = false;
    }

    protected override void Update()
    {
        World.Time.TimeScale = PauseManager.Instance.Live() is { Paused: true } ? 0f : 1f;
        if (WaitingFirstUpdate) CompleteLoad();
        UpdateControlButton();
        ItemPrompt.ActionButtonHeld = true;
        UpdateViewerSound();
        if ((World.App.IsWindows || World.App.IsMac) && !IsInputBlocked() && World.Input.GetMouseButtonDown(1)) OnZoomOut();
    }

    /// <summary>Saving, then a pending level-complete transition, after every per-frame update.</summary>
    protected override void LateUpdate()
    {
        SaveManager.Instance.Live()?.UpdateSaving();
        if (!ContinuePressed || CorvelStateManager.Instance.Live() is not { } flow) return;
        flow.DoLevelCompleteTransition();
        ContinuePressed = false;
    }

    protected override void OnDestroy()
    {
        RemoveDebugMenu();
        Singleton.Release(ref Instance, this);
    }

    private void CompleteLoad()
    {
        if (CorvelStateManager.Instance.Live() is { } flow)
        {
            if (DebugMode) flow.SetDebugMode();
            flow.HandleGameLoadComplete();
        }
        WaitingFirstUpdate = false;
        OnLevelStart?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>A template kept out of play, or an inactive object of the scene, comes to life as its copy.</summary>
    private void CreateFromTemplate(SceneObject template)
    {
        var copy = World.Instantiate(template);
        copy.Name = template.Name;
        if (!copy.ActiveSelf) copy.SetActive(true);
    }

    // ---- faces ------------------------------------------------------------------------------------------------

    public Face? GetCurrentFace() => CurrentFace;

    public void SetCurrentFace(Face? face)
    {
        CurrentFace = face;
        OnCurrentFaceChanged?.Invoke(face);
    }

    public bool FocusOnFace(SceneObject? faceObject) => FocusOnFace(faceObject, null, false);

    public bool FocusOnFace(SceneObject? faceObject, bool fast) => FocusOnFace(faceObject, null, fast);

    /// <summary>Flies the main rig to the face; <paramref name="onFinished"/> runs when it arrives, or at once when it is there already.</summary>
    public bool FocusOnFace(SceneObject? faceObject, CameraController.TransitionFinishedDelegate? onFinished, bool fast) =>
        FocusOnFace(faceObject, onFinished, fast, null);

    /// <summary>
    /// As above; when a later camera move, jump or cutscene takes over before the rig arrives,
    /// <paramref name="onSuperseded"/> runs once in place of <paramref name="onFinished"/>.
    /// </summary>
    public bool FocusOnFace(SceneObject? faceObject, CameraController.TransitionFinishedDelegate? onFinished, bool fast,
        CameraController.TransitionFinishedDelegate? onSuperseded)
    {
        if (faceObject.Live()?.GetComponent<Face>() is not { } face) return false;
        var faceCamera = face.GetCameraLimitsCamera();
        var rig = GetMainCamControl();
        KLDebug.Assert(faceCamera is not null, "No target camera in Face", face);
        if (faceCamera is not null && rig is not null && ReferenceEquals(rig.CurrentTarget, faceCamera))
        {
            onFinished?.Invoke();
            return false;
        }
        if (faceCamera is null || rig is null) return false;
        rig.SetTargetCamera(faceCamera, fast, arrivedAtFace ??= ArrivedAtFace, onSuperseded);
        // Set once the rig has taken the flight, so a flight started from a superseded one's handler is overruled.
        arrivalFace = face;
        arrivalFinished = onFinished;
        CurrentFace.Live()?.OnUnFocus();
        face.OnFocus();
        SetCurrentFace(face);
        MainCamCurrentFace = face;
        return true;
    }

    /// <summary>The main rig has arrived at the face of the last flight it took from here: its caller's callback, then the face's.</summary>
    private void ArrivedAtFace()
    {
        var face = arrivalFace;
        var finished = arrivalFinished;
        arrivalFace = null;
        arrivalFinished = null;
        finished?.Invoke();
        face?.OnFocusFinished();
    }

    /// <summary>Snaps the main rig onto the face, which is focused and finished at once.</summary>
    public bool FocusOnFaceInstant(SceneObject? faceObject)
    {
        if (faceObject.Live()?.GetComponent<Face>() is not { } face || face.GetCameraLimitsCamera() is not { } faceCamera) return false;
        if (CurrentCamControl.Live() is { } inUse && ReferenceEquals(inUse.CurrentTarget, faceCamera)) return false;
        if (GetMainCamControl() is not { } rig) return false;
        rig.SetTargetCameraInstant(faceCamera);
        CurrentFace.Live()?.OnUnFocus();
        face.OnFocus();
        face.OnFocusFinished();
        SetCurrentFace(face);
        MainCamCurrentFace = face;
        return true;
    }

    /// <summary>Back to the parent face, unless it is locked.</summary>
    public void OnZoomOut()
    {
        if (CurrentFace.Live()?.ParentFace.Live() is not { Locked: false } parent) return;
        if (ZoomOutNoise is not null) Utils.PlayAudioClip2D(ZoomOutNoise, 1f);
        FocusOnFace(parent.SceneObject, null, fast: true);
    }

    // ---- input ------------------------------------------------------------------------------------------------

    public void BlockPhysicalInput() => InputBlockCount++;

    public void RemovePhysicalInputBlock()
    {
        InputBlockCount--;
        if (InputBlockCount >= 0) return;
        KLDebug.Assert(false, "Input block count below zero");
        InputBlockCount = 0;
    }

    public bool IsInputBlocked() => InputBlockCount > 0;

    public void SetCameraControlsEnabled(bool enable) => EnableCameraControls = enable;

    // ---- control button ---------------------------------------------------------------------------------------

    /// <summary>The HUD's button: every call raises the event, whatever the state.</summary>
    public void ControlButtonPressed()
    {
        ControlButtonDown = true;
        OnControlButtonPressed?.Invoke(this, EventArgs.Empty);
    }

    public void ControlButtonReleased()
    {
        ControlButtonDown = false;
        OnControlButtonReleased?.Invoke(this, EventArgs.Empty);
    }

    public void SetControlButtonEnabled(bool enable)
    {
        ControlButtonEnabled = enable;
        HudManager.Instance.Live()?.SetControlButtonEnabled(enable);
    }

    /// <summary>Away from phones and tablets the Left Control key drives the button, raising its events only on changes.</summary>
    private void UpdateControlButton()
    {
        if (!ControlButtonEnabled)
        {
            ControlButtonDown = false;
            return;
        }
        if (World.App.IsMobile) return;
        var held = World.Input.GetKey(KeyCode.LeftControl);
        if (held && !ControlButtonDown) ControlButtonPressed();
        else if (!held && ControlButtonDown) ControlButtonReleased();
    }

    // ---- camera rigs ------------------------------------------------------------------------------------------

    public CameraController? GetMainCamControl()
    {
        var rig = MainCamControl.Live()?.GetComponent<CameraController>();
        // Asked often: the message is made only when it is said.
        if (rig is null) KLDebug.Assert(false, "Failed to find camera controller in object " + MainCamControl.Live()?.Name);
        return rig;
    }

    public TouchInterface? GetCameraTouchInterface() => CamTouchInterface;

    /// <summary>Makes the rig the one in use: it gets the camera's touches, zoom and double taps, and its face becomes current.</summary>
    public void AttachCameraController(CameraController rig)
    {
        if (CurrentCamControl.Live() is { } old)
        {
            old.ZoomDelegateList -= cameraZoomed;
            old.DoubleTapDelegateList -= doubleTapped;
            old.SetEnabled(false);
        }
        CurrentCamControl = rig;
        rig.SetEnabled(true);
        rig.ZoomDelegateList += cameraZoomed ??= OnCameraZoom;
        rig.DoubleTapDelegateList += doubleTapped ??= OnDoubleTap;
        CamTouchInterface = rig.GetComponent<TouchInterface>();
        KLDebug.Assert(CamTouchInterface is not null, "No touch interface on camera");
        TouchInt = GetComponent<TouchInterface>();
        CurrentFace.Live()?.OnUnFocus();
        var isMain = ReferenceEquals(rig.Transform, MainCamControl.Live());
        var face = isMain && MainCamCurrentFace.Live() is { } kept ? kept : rig.GetComponent<Face>();
        SetCurrentFace(face);
        if (face is null) return;
        face.OnFocus();
        face.OnFocusFinished();
    }

    public void SetNewMainCamController(CameraController rig)
    {
        MainCamControl = rig.Transform;
        MainCamCurrentFace = null;
        AttachCameraController(rig);
    }

    // ---- inventory viewer -------------------------------------------------------------------------------------

    public bool GetIsViewingInventoryItem() => IsViewingInventoryItem;

    /// <summary>Switches to the item's viewer rig, or back to the main rig with the face it showed before (none).</summary>
    public void ViewInventoryItem(InventoryItem? item)
    {
        if (item.Live()?.Viewer.Live() is not { } viewer)
        {
            if (GetMainCamControl() is { } main) AttachCameraController(main);
            IsViewingInventoryItem = false;
            return;
        }
        if (ReferenceEquals(CurrentCamControl, GetMainCamControl())) MainCamCurrentFace = CurrentFace;
        var rig = viewer.CamController.Live();
        KLDebug.Assert(rig is not null, "Failed to find camera controller for inventory viewer");
        if (rig is not null)
        {
            rig.SetTargetCameraInstant(rig.theCamera);
            AttachCameraController(rig);
        }
        if (item!.ViewerAudioLoop is { } loop && InvViewerAudio.Live() is { } audio)
        {
            audio.Clip = loop;
            audio.Volume = 0f;
            audio.Play();
        }
        IsViewingInventoryItem = true;
    }

    /// <summary>A viewer's sound loop fades in over a second while its rig is in use, and out once the main rig is back.</summary>
    private void UpdateViewerSound()
    {
        if (InvViewerAudio.Live() is not { IsPlaying: true } audio) return;
        var dt = World.Time.DeltaTime;
        if (CurrentCamControl.Live() is { } inUse && !ReferenceEquals(inUse.Transform, MainCamControl))
        {
            audio.Volume = MathF.Min(1f, audio.Volume + dt);
            return;
        }
        audio.Volume -= dt;
        if (audio.Volume <= 0f) audio.Stop();
    }

    // ---- level end --------------------------------------------------------------------------------------------

    /// <summary>Records the progress, fades to black and shows the level-complete menu; the last level hands over to the game-complete menu.</summary>
    public void MarkLevelComplete()
    {
        if (!LevelComplete.IsAlive())
        {
            GameComplete.Live()?.OnGameComplete();
            return;
        }
        CorvelStateManager.Instance.Live()?.MarkLevelComplete();
        if (FadeManager.Instance.Live() is { } fader) fader.FadeOut(Color.Black, LevelCompleteFadeTime, () => LevelComplete.Live()?.OnLevelComplete(), false);
        else LevelComplete.Live()?.OnLevelComplete();
    }

    /// <summary>The level-complete menu's continue; the transition starts after the frame's updates.</summary>
    public void OnContinuePressed() => ContinuePressed = true;
}
