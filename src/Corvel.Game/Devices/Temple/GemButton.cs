using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A gem button of the temple's flint door: a push button that each press turns on or off, showing which by the
/// material in one slot of its renderer. The gem panel over it reads and resets the state. The on state is not
/// saved: only the button's puzzle-item record is.
/// </summary>
public class GemButton : PuzzleItemButton
{
    /// <summary>Designer-set: the material the slot shows while the gem is on.</summary>
    public Material? PressedMaterial;

    /// <summary>Designer-set: which of the renderer's material slots shows the state, from 0.</summary>
    public int MaterialIndexToOverride;

    /// <summary>The slot's material on start, shown while the gem is off.</summary>
    public Material? InitialMaterial;

    public bool TurnedOnInternal;

    private Renderer? gemRenderer;

    public bool TurnedOn
    {
        get => TurnedOnInternal;
        set
        {
            TurnedOnInternal = value;
            UpdateMaterial();
        }
    }

    protected override void Start()
    {
        base.Start();
        ButtonPressedList += TempleButtonPressed;
        gemRenderer = GetComponent<Renderer>();
        if (gemRenderer is null || MaterialIndexToOverride < 0 || MaterialIndexToOverride >= gemRenderer.MaterialCount)
        {
            KLDebug.Assert(false, "Gem button " + Name + " has no material slot " + MaterialIndexToOverride + " on its renderer to show its state in; it shows none");
            gemRenderer = null;
            return;
        }
        InitialMaterial = gemRenderer.SharedMaterials[MaterialIndexToOverride];
    }

    /// <summary>The button's own pressed event, at touch start.</summary>
    public void TempleButtonPressed(object sender, EventArgs e)
    {
        TurnedOnInternal = !TurnedOnInternal;
        UpdateMaterial();
    }

    /// <summary>Swaps the slot's material; the materials are the scene's own, so nothing is copied.</summary>
    public void UpdateMaterial()
    {
        if (gemRenderer.Live() is not { } renderer) return;
        var materials = renderer.SharedMaterials;
        materials[MaterialIndexToOverride] = TurnedOnInternal ? PressedMaterial : InitialMaterial;
        renderer.SharedMaterials = materials;
    }
}
