using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The boat level's water: its texture scrolls sideways on its own, and vertically with the island's travel (the
/// boat handle sets that offset each physics step), so the water seems to pass the boat as the island comes in.
/// </summary>
public class BoatWater : SceneComponent
{
    /// <summary>Designer-set: sideways scroll, texture widths per second.</summary>
    public float XSpeed;

    /// <summary>Designer-set: vertical texture offset per unit of island offset.</summary>
    public float YSpeed;

    /// <summary>The water renderer's own material, taken on start.</summary>
    public Material? WaterMat;

    public float CurrentXOffset;

    public float CurrentYOffset;

    protected override void Start() => WaterMat = GetComponent<Renderer>()?.Material;

    protected override void Update()
    {
        if (WaterMat.Live() is not { } material) return;
        CurrentXOffset += XSpeed * World.Time.DeltaTime;
        if (CurrentXOffset > 1f) CurrentXOffset -= 1f;
        material.SetFloat("_XOffset", CurrentXOffset);
    }

    /// <summary>The vertical offset follows <paramref name="yOffset"/>, the island's offset along its way in.</summary>
    public void SetYOffset(float yOffset)
    {
        CurrentYOffset = YSpeed * yOffset;
        WaterMat.Live()?.SetFloat("_YOffset", CurrentYOffset);
    }
}
