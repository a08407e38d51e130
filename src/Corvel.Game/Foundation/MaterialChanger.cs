using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// Gives its object's renderer one of a list of materials when a level graph asks, and keeps which. Until the
/// first change the renderer keeps the material the scene gave it.
/// </summary>
public class MaterialChanger : SaveableComponent
{
    /// <summary>Designer-set: the materials a level graph may choose by index.</summary>
    public List<Material?> Materials = new();

    /// <summary>The index of the material last set; -1 before the first change.</summary>
    public int MaterialIndex = -1;

    /// <summary>Sets the renderer's shared material to <see cref="Materials"/>[index]; an index outside the list changes nothing.</summary>
    public void ChangeObjectMaterial(int index)
    {
        if (index < 0 || index >= Materials.Count || SaverChecks.Target<Renderer>(this) is not { } renderer) return;
        renderer.SharedMaterial = Materials[index];
        MaterialIndex = index;
    }

    public override ComponentSaveBase CreateSaveData() => new MaterialChangerSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        if (SaverChecks.OwnRecord<MaterialChangerSaveData>(this, record) is { } data) data.MaterialIndex = MaterialIndex;
    }

    public override void LoadData(ComponentSaveBase record, int version)
    {
        if (SaverChecks.OwnRecord<MaterialChangerSaveData>(this, record) is not { } data) return;
        MaterialIndex = data.MaterialIndex;
        ChangeObjectMaterial(MaterialIndex);
    }

    /// <summary>Carries the puzzle item's fields as well, which this saver never writes.</summary>
    public class MaterialChangerSaveData : PuzzleItemBase.PuzzleItemSaveData
    {
        public int MaterialIndex = -1;
    }
}
