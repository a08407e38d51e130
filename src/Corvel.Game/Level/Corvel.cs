using Corvel.Engine;
using Corvel.Game.Services.ScriptNodes;

namespace Corvel.Game;

/// <summary>The level's controller on the object "GameController": it knows its scene, counts input blocks and drives saving each frame.</summary>
public class Corvel : SceneComponent, IPhysicalInputBlock
{
    public delegate void CurrentFaceChangedDelegate(Face? face);

    public static Corvel? Instance;

    /// <summary>Called with the new face each time the controller sets the current face; listeners add and remove themselves.</summary>
    public CurrentFaceChangedDelegate? OnCurrentFaceChanged;

    /// <summary>This level's scene name, as the level list writes it.</summary>
    public string SceneName = "UnknownScene";

    /// <summary>The face the camera is on, or flying to; its list decides which items may be touched.</summary>
    public Face? CurrentFace;

    /// <summary>The touch receiver of the camera rig in use; touches that hit no item go there.</summary>
    public TouchInterface? CamTouchInterface;

    /// <summary>Input is blocked while this is above 0.</summary>
    public int InputBlockCount;

    protected override void OnCreate() => Singleton.Claim(ref Instance, this);

    public TouchInterface? GetCameraTouchInterface() => CamTouchInterface;

    public void BlockPhysicalInput() => InputBlockCount++;

    public void RemovePhysicalInputBlock()
    {
        InputBlockCount--;
        if (InputBlockCount >= 0) return;
        KLDebug.Assert(false, "Input block count below zero");
        InputBlockCount = 0;
    }

    public bool IsInputBlocked() => InputBlockCount > 0;

    /// <summary>Saving runs after every per-frame update of a level frame.</summary>
    protected override void LateUpdate() => SaveManager.Instance.Live()?.UpdateSaving();

    protected override void OnDestroy() => Singleton.Release(ref Instance, this);
}
