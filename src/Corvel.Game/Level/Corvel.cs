using Corvel.Engine;

namespace Corvel.Game;

/// <summary>The level's controller on the object "GameController": it knows its scene and drives saving each frame.</summary>
public class Corvel : SceneComponent
{
    public delegate void CurrentFaceChangedDelegate(Face? face);

    public static Corvel? Instance;

    /// <summary>Called with the new face each time the controller sets the current face; listeners add and remove themselves.</summary>
    public CurrentFaceChangedDelegate? OnCurrentFaceChanged;

    /// <summary>This level's scene name, as the level list writes it.</summary>
    public string SceneName = "UnknownScene";

    /// <summary>The face the camera is on, or flying to; its list decides which items may be touched.</summary>
    public Face? CurrentFace;

    protected override void OnCreate() => Singleton.Claim(ref Instance, this);

    /// <summary>Saving runs after every per-frame update of a level frame.</summary>
    protected override void LateUpdate() => SaveManager.Instance.Live()?.UpdateSaving();

    protected override void OnDestroy() => Singleton.Release(ref Instance, this);
}
