using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A viewpoint onto one part of the contraption. Its object carries the colliders the player touches or pinches
/// to zoom there; below it sit the target cameras with their limits, of which it picks one. It knows which faces
/// may be selected from it, which puzzle items may be used on it (only once the camera has arrived), where a
/// zoom-out returns to, whether it is locked, and the hints it offers until the player has been there.
/// </summary>
public class Face : SaveableComponent, IHintInfo
{
    public delegate void FocussedOnFaceDelegate(object sender, EventArgs e);

    private const float NoDistortion = 1f;

    /// <summary>Designer-set: faces whose colliders are touchable while this face is current.</summary>
    public List<Transform?> ClickableFaces = new();

    /// <summary>Designer-set: puzzle items usable on this face.</summary>
    public List<Transform?> InteractiveObjects = new();

    /// <summary>Designer-set: on creation, every other face on this object's layer is clickable from here.</summary>
    public bool AllFacesClickable;

    /// <summary>Designer-set: every puzzle item is usable on this face, at any time.</summary>
    public bool AllObjectsInteractive;

    /// <summary>Designer-set: the face may be selected even when its camera faces away from the current view.</summary>
    public bool AllowSelectionFromAnyAngle;

    /// <summary>Designer-set: the eyepiece's chromatic distortion while this face is focused.</summary>
    public float ChromaticDistortionOverride = 1f;

    /// <summary>Designer-set: where a zoom-out from this face goes.</summary>
    public Face? ParentFace;

    /// <summary>Designer-set: text keys of this face's hints, one per step.</summary>
    [TextKey]
    public List<string> Hints = new();

    /// <summary>Designer-set: the hints are still to be offered.</summary>
    public bool HintAvailable = true;

    /// <summary>Designer-set: priority given to the hint manager (higher first).</summary>
    public int HintPriority;

    /// <summary>Designer-set: how soon the hint manager offers the hint.</summary>
    public HintManager.eHintSpeed HintSpeed = HintManager.eHintSpeed.Medium;

    /// <summary>Designer-set: visiting the face spends its hint only while the eyepiece is worn.</summary>
    public bool RequireGogglesToDismissHint;

    /// <summary>Designer-set: a locked face cannot be selected or zoomed out to and offers no hint.</summary>
    public bool Locked = true;

    public CameraLimits? FaceCameraLimits;

    public Collider[]? FaceColliders;

    /// <summary>The camera has arrived on this face; its items are interactive from then on.</summary>
    public bool FocusHasFinished;

    public event FocussedOnFaceDelegate? OnFocussed;

    public event FocussedOnFaceDelegate? OnUnfocussed;

    public CameraLimits? GetCameraLimits() => FaceCameraLimits;

    /// <summary>The face's target camera: the camera on the chosen limits' object.</summary>
    public Camera? GetCameraLimitsCamera() => FaceCameraLimits.Live()?.GetComponent<Camera>();

    protected override void OnCreate()
    {
        ChooseCameraLimits();
        // A face is not touchable until a face that lists it becomes current.
        FaceColliders = GetComponents<Collider>();
        foreach (var collider in FaceColliders) collider.Enabled = false;
        if (AllFacesClickable)
        {
            ClickableFaces.Clear();
            foreach (var face in World.FindObjectsOfType<Face>())
            {
                if (face != this && face.SceneObject.Layer == SceneObject.Layer) ClickableFaces.Add(face.Transform);
            }
        }
    }

    private void ChooseCameraLimits()
    {
        var all = GetComponentsInChildren<CameraLimits>();
        if (all.Length == 0)
        {
            KLDebug.Assert(false, "Face has no children with camera limits - this is bad on " + Name);
            return;
        }
        if (all.Length == 1)
        {
            FaceCameraLimits = all[0];
            return;
        }
        foreach (var limits in all) limits.SceneObject.SetActive(false);
        var mobile = PlatformSettings.GetRecommendedSettings().useMobileCameras;
        var chosen = Array.Find(all, l => l.MobileCamera == mobile);
        KLDebug.Assert(chosen is not null, "Face has multiple child cameras but none of correct type - reverting to first camera on " + Name);
        FaceCameraLimits = chosen ?? all[0];
        FaceCameraLimits.SceneObject.SetActive(true);
    }

    protected override void Start()
    {
        // The per-frame step runs only while the face is current; the controller may have focused it before this start.
        Enabled = ReferenceEquals(Corvel.Instance.Live()?.CurrentFace, this);
        if (HintManager.Instance.Live() is not { } hints) return;
        hints.RegisterHintItem(this);
        if (!Locked && HintAvailable && Hints.Count > 0) hints.AddHintItem(this);
    }

    /// <summary>Being on a face spends its hint (with the eyepiece on, where the face asks for that).</summary>
    protected override void Update()
    {
        KLDebug.Assert(Corvel.Instance.Live()?.CurrentFace == this, "Face is updating when it's not the current face");
        if (!HintAvailable || Hints.Count == 0) return;
        if (RequireGogglesToDismissHint && Goggles.Instance.Live() is not { Active: true }) return;
        HintManager.Instance.Live()?.RemoveHintItem(this);
        HintAvailable = false;
    }

    /// <summary>The face becomes the focus, at the start of the camera move or at a snap.</summary>
    public void OnFocus()
    {
        SetClickableFacesEnabled(true);
        OnFocussed?.Invoke(this, EventArgs.Empty);
        Goggles.Instance.Live()?.SetChromaticDistortion(ChromaticDistortionOverride);
        FocusHasFinished = false;
        Enabled = true;
    }

    /// <summary>The camera has arrived: the face's items hear that they have the focus.</summary>
    public void OnFocusFinished()
    {
        FocusHasFinished = true;
        NotifyPuzzlesOfFocus(true);
    }

    public void OnUnFocus()
    {
        SetClickableFacesEnabled(false);
        NotifyPuzzlesOfFocus(false);
        OnUnfocussed?.Invoke(this, EventArgs.Empty);
        Goggles.Instance.Live()?.SetChromaticDistortion(NoDistortion);
        FocusHasFinished = false;
        Enabled = false;
    }

    public bool IsItemInteractive(SceneObject? obj)
    {
        if (AllObjectsInteractive) return true;
        return obj is not null && FocusHasFinished && InteractiveObjects.Contains(obj.Transform);
    }

    public void NotifyPuzzlesOfFocus(bool focussed)
    {
        foreach (var entry in InteractiveObjects)
        {
            if (entry.Live() is not { } item)
            {
                KLDebug.Assert(false, "Empty item found in InteractiveObjects list of " + Name);
                continue;
            }
            item.GetComponent<PuzzleItemBase>()?.SetFaceHasFocus(focussed);
        }
    }

    public void SetClickableFacesEnabled(bool enable)
    {
        foreach (var entry in ClickableFaces)
        {
            if (entry.Live() is not { } target)
            {
                KLDebug.Assert(false, "Empty object found in Clickable Faces list of " + Name);
                continue;
            }
            if (target.GetComponent<Face>() is not { } face)
            {
                KLDebug.Assert(false, "Non-face object found in clickable faces list of " + Name);
                continue;
            }
            if (face.FaceColliders is not { } colliders)
            {
                KLDebug.Assert(false, "Null facecolliders on " + face.Name);
                continue;
            }
            foreach (var collider in colliders)
            {
                if (collider.Live() is { } live) live.Enabled = enable;
                else KLDebug.Assert(false, "Face has null collider on " + face.Name);
            }
        }
    }

    public void SetParentFace(Face? parentFace) => ParentFace = parentFace;

    public void Lock()
    {
        Locked = true;
        if (Hints.Count > 0) HintManager.Instance.Live()?.RemoveHintItem(this);
    }

    /// <summary>Offers the hint again even when the face was already unlocked.</summary>
    public void Unlock()
    {
        Locked = false;
        if (Hints.Count > 0 && HintAvailable) HintManager.Instance.Live()?.AddHintItem(this);
    }

    public void SetHintAvailable(bool available)
    {
        if (available == HintAvailable || Hints.Count == 0) return;
        HintAvailable = available;
        if (Locked || HintManager.Instance.Live() is not { } hints) return;
        if (available) hints.AddHintItem(this);
        else hints.RemoveHintItem(this);
    }

    public void GetHintInfo(HintManager.HintInfoQuery query)
    {
        if (Hints.Count == 0) return;
        KLDebug.Assert(!query.HasBeenFilledIn, "Hints already filled in!");
        query.Hints = Hints;
        query.Speed = HintSpeed;
        query.Priority = HintPriority;
        query.HasBeenFilledIn = true;
    }

    public override ComponentSaveBase CreateSaveData() => new FaceSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        if (record is not FaceSaveData data) return;
        data.Locked = Locked;
        data.HintAvailable = HintAvailable;
        data.ParentFace = GetComponentPath(ParentFace);
    }

    /// <summary>The hint manager restores what it offers from its own record, after this one.</summary>
    public override void LoadData(ComponentSaveBase record, int version)
    {
        if (record is not FaceSaveData data) return;
        Locked = data.Locked;
        HintAvailable = data.HintAvailable;
        ParentFace = GetComponentFromPath(data.ParentFace) as Face;
    }

    public class FaceSaveData : ComponentSaveBase
    {
        public bool Locked;

        public bool HintAvailable;

        public string? ParentFace;
    }
}
