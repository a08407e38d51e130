using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The place of a missing wheel in a cog train. A valid cog dropped on it from the inventory becomes the wheel on
/// the receiver's own object, switched into the train and shown; a touch takes it back out into the inventory.
/// It marks nothing solved: the level graph does once the train's purpose is reached.
/// </summary>
public class CogReceiver : PuzzleItemReceiveInventory
{
    public delegate void OnCogChanged();

    /// <summary>Designer-set: the inventory items that fit this receiver.</summary>
    public List<InventoryItem?> ValidCogs = new();

    /// <summary>Designer-set: placing a cog switches the receiver's wheel into the train.</summary>
    public bool EnableCogWhenPlaced = true;

    /// <summary>Designer-set: played when the cog is taken out.</summary>
    public AudioClip? CogRemovedAudio;

    /// <summary>The cog in place, or none.</summary>
    public InventoryItem? CurrentCog;

    /// <summary>The wheel the placed cog becomes.</summary>
    public DrivenCog? CogComp;

    /// <summary>Shows or hides that wheel.</summary>
    public VisibilitySaver? VisSaver;

    public event OnCogChanged? CogPlaced;

    public event OnCogChanged? CogRemoved;

    protected override void Start()
    {
        CogComp = GetComponent<DrivenCog>();
        KLDebug.Assert(CogComp is not null, "Failed to find cog on cog receiver");
        VisSaver = GetComponent<VisibilitySaver>();
        KLDebug.Assert(VisSaver is not null, "Failed to find VisibilitySaver for " + Name);
        base.Start();
    }

    /// <summary>Takes a valid cog while none is in place; anything else changes nothing.</summary>
    public override void ReceiveItem(SceneObject item, Vector3 screenPosition)
    {
        if (CurrentCog.Live() is not null || item.Live()?.GetComponent<InventoryItem>() is not { } cog || !ValidCogs.Contains(cog)) return;
        if (EnableCogWhenPlaced) CogComp.Live()?.SetCogEnabled(true);
        if (cog.AppliedSuccessNoise is not null) Utils.PlayAudioClip2D(cog.AppliedSuccessNoise, 1f);
        CurrentCog = cog;
        cog.RemoveFromInventory();
        VisSaver.Live()?.SetVisibility(true);
        CogPlaced?.Invoke();
    }

    /// <summary>A touch takes the cog in place back into the inventory; with none in place the receiver's own touch runs.</summary>
    public override void TouchStart(ControlManagerBase.TouchInfo touch)
    {
        if (CurrentCog.Live() is not { } cog)
        {
            base.TouchStart(touch);
            return;
        }
        CogComp.Live()?.SetCogEnabled(false);
        cog.AddToInventory(null, true);
        CurrentCog = null;
        VisSaver.Live()?.SetVisibility(false);
        if (CogRemovedAudio is not null) Utils.PlayAudioClip2D(CogRemovedAudio, 1f);
        CogRemoved?.Invoke();
    }

    public override ComponentSaveBase CreateSaveData() => new PuzzleItemCogReceiverSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        base.SaveData(record);
        if (record is not PuzzleItemCogReceiverSaveData data) return;
        data.CurrentCogName = CurrentCog.Live()?.SceneObject.Name;
    }

    /// <summary>Finds the saved cog by name; the wheel's switch and visibility come from their own records.</summary>
    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        if (record is not PuzzleItemCogReceiverSaveData data || string.IsNullOrEmpty(data.CurrentCogName)) return;
        var obj = World.Find(data.CurrentCogName);
        KLDebug.Assert(obj is not null, "Failed to find object " + data.CurrentCogName);
        var item = obj?.GetComponent<InventoryItem>();
        KLDebug.Assert(obj is null || item is not null, "Failed to find inventory item on item " + data.CurrentCogName);
        if (item is not null) CurrentCog = item;
    }

    public class PuzzleItemCogReceiverSaveData : PuzzleItemSaveData
    {
        public string? CurrentCogName;
    }
}
