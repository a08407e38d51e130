using Corvel.Engine;

namespace Corvel.Game;

/// <summary>The level's controller on the object "GameController": it knows its scene and drives saving each frame.</summary>
public class Corvel : SceneComponent
{
    public delegate void ControlButtonDelegate(object sender, EventArgs e);

    public static Corvel? Instance;

    /// <summary>This level's scene name, as the level list writes it.</summary>
    public string SceneName = "UnknownScene";

    /// <summary>The face the camera is on, or flying to; its list decides which items may be touched.</summary>
    public Face? CurrentFace;

    /// <summary>Designer-set: the main camera rig, which carries a <see cref="CameraController"/>.</summary>
    public Transform? MainCamControl;

    /// <summary>Input is blocked while above 0; blocks are taken and given back in pairs.</summary>
    public int InputBlockCount;

    public bool ControlButtonDown;

    public event ControlButtonDelegate? OnControlButtonPressed;

    public event ControlButtonDelegate? OnControlButtonReleased;

    protected override void OnCreate() => Singleton.Claim(ref Instance, this);

    /// <summary>Saving runs after every per-frame update of a level frame.</summary>
    protected override void LateUpdate() => SaveManager.Instance.Live()?.UpdateSaving();

    protected override void OnDestroy() => Singleton.Release(ref Instance, this);

    public void BlockPhysicalInput() => InputBlockCount++;

    public void RemovePhysicalInputBlock()
    {
        InputBlockCount--;
        KLDebug.Assert(InputBlockCount >= 0, "Input block count below zero");
        if (InputBlockCount < 0) InputBlockCount = 0;
    }

    public bool IsInputBlocked() => InputBlockCount > 0;

    public CameraController? GetMainCamControl()
    {
        var rig = MainCamControl.Live()?.GetComponent<CameraController>();
        KLDebug.Assert(rig is not null, "Failed to find camera controller in object " + (MainCamControl.Live()?.Name ?? "(null)"));
        return rig;
    }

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
}
