using Corvel.Engine;

namespace Corvel.Game;

/// <summary>Switches its object's renderer between a set of materials and keeps which one it shows.</summary>
public class SwitchMaterialSaver : SaveableComponent
{
    /// <summary>Designer-set: the materials to switch between, by index.</summary>
    public Material?[] Materials = [];

    /// <summary>Designer-set: the index of the material shown from the start.</summary>
    public int InitialMaterial;

    /// <summary>The index of the material shown now.</summary>
    public int CurrentMaterial;

    /// <summary>Shows <see cref="Materials"/>[index]; an index outside the array changes nothing.</summary>
    public void SetMaterial(int index)
    {
        if (index < 0 || index >= Materials.Length || SaverChecks.Target<Renderer>(this) is not { } renderer) return;
        renderer.SharedMaterial = Materials[index];
        CurrentMaterial = index;
    }

    public override ComponentSaveBase CreateSaveData() => new SwitchMaterialSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        if (SaverChecks.OwnRecord<SwitchMaterialSaveData>(this, record) is { } data) data.CurrentMaterial = CurrentMaterial;
    }

    public override void LoadData(ComponentSaveBase record, int version)
    {
        if (SaverChecks.OwnRecord<SwitchMaterialSaveData>(this, record) is { } data) Show(data.CurrentMaterial);
    }

    protected override void Start() => Show(InitialMaterial);

    // The index is kept even outside the array; the renderer then keeps the material the scene gave it.
    private void Show(int index)
    {
        CurrentMaterial = index;
        SetMaterial(index);
    }

    public class SwitchMaterialSaveData : ComponentSaveBase
    {
        public int CurrentMaterial;
    }
}
