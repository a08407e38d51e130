using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The level's eyepiece, as far as the touch path, the faces, the puzzle items and the HUD use it: whether it is
/// held and worn, the selected lens, the lens remap of touch points, and the chromatic distortion a face asks
/// for. Lens effects, sounds and events come with the eyepiece itself.
/// </summary>
public class Goggles : SceneComponent
{
    private const string ChromaticDistortionProperty = "_ChromaticDistortion";

    public static Goggles? Instance;

    /// <summary>True while the eyepiece is worn.</summary>
    public bool Active;

    /// <summary>Whether the player has collected the eyepiece; the HUD shows its button on start only then.</summary>
    public bool HasGoggles;

    /// <summary>The selected lens; -1 for none.</summary>
    public int CurrentLens = -1;

    /// <summary>Designer-set: how strongly the lens pushes points out from the screen centre (the first eyepiece effect's distortion).</summary>
    public float Distortion;

    /// <summary>Designer-set: the eyepiece's default material; without it the chromatic distortion is left alone.</summary>
    public Material? DefaultMaterial;

    /// <summary>Designer-set: the materials of the lenses.</summary>
    public List<Material> LensMaterials = new();

    protected override void OnCreate() => Singleton.Claim(ref Instance, this);

    protected override void Start()
    {
        if (ControlManagerBase.Instance.Live() is { } manager) manager.TouchProcessor = ProcessTouchPosition;
    }

    protected override void OnDestroy() => Singleton.Release(ref Instance, this);

    /// <summary>Where a touch point lands through the lens, in the same normalised space; unchanged while the eyepiece is off.</summary>
    public Vector2 ProcessTouchPosition(Vector2 point)
    {
        if (!Active) return point;
        var p = point - new Vector2(0.5f, 0.5f);
        var aspect = World.Cameras.Main?.Aspect ?? World.Screen.Aspect;
        var y = 2f * p.y;
        var x = 2f * p.x * aspect;
        var r = FloatMath.Clamp(3f * (y * y + x * x), 0f, 1.6f);
        return new Vector2(0.5f, 0.5f) + p * (1f + r * Distortion);
    }

    /// <summary>The HUD's eyepiece button: off when worn, else on.</summary>
    public void GogglesButtonClicked() => Active = !Active;

    /// <summary>The HUD's lens button: lens 0 when another lens is selected, else none.</summary>
    public void LensButtonClicked() => CurrentLens = CurrentLens != 0 ? 0 : -1;

    public void SetChromaticDistortion(float dist)
    {
        if (DefaultMaterial.Live() is not { } material) return;
        material.SetFloat(ChromaticDistortionProperty, dist);
        foreach (var lens in LensMaterials) lens.Live()?.SetFloat(ChromaticDistortionProperty, dist);
    }
}
