using System.Globalization;
using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The base of every component whose state survives a save. It gives the component a key unique within its
/// level, a record that the component fills and reads back, and the automatic saving of its fields marked
/// <see cref="SaveableAttribute"/>. The save manager registers it after a level load, asks it for its record at
/// each save and hands the record back when a save is loaded.
/// </summary>
public abstract partial class SaveableComponent : SceneComponent
{
    public enum ESaveType
    {
        Save = 0,
        DontSave = 1,
    }

    /// <summary>Designer-set: whether the component takes part in saving.</summary>
    public ESaveType SaveType = ESaveType.Save;

    /// <summary>The component's record: made at each registration, then reset and refilled by every save.</summary>
    public ComponentSaveBase? Data;

    /// <summary>The field cache of the component's own class, shared by every component of that class.</summary>
    public SaveableFieldCache? LocalSaveableFieldCache;

    // The automatically saved entries of the last save, one per cache entry, refilled by the next.
    private SerializableField?[]? savedEntries;

    /// <summary>Set once the save manager found the record's class among those a slot file may hold.</summary>
    internal bool RecordClassKnown;

    public virtual ComponentSaveBase CreateSaveData() => new();

    public virtual void SaveData(ComponentSaveBase record)
    {
    }

    public virtual void LoadData(ComponentSaveBase record, int version)
    {
    }

    public virtual bool ShouldSave() => SaveType == ESaveType.Save;

    /// <summary>Registers the component with the save manager and gives it a fresh record, when it saves at all.</summary>
    public void OnRegisterSavers()
    {
        if (!ShouldSave()) return;
        SaveManager.Instance.Live()?.RegisterSaver(this);
        LocalSaveableFieldCache = CollectSaveableFields(GetType());
        Data = CreateSaveData();
        RecordClassKnown = false;
        Data.Key = GetUniqueKey();
    }

    /// <summary>The component's own record, refilled with its current state; none when it was never registered.</summary>
    public ComponentSaveBase? GetSaveData()
    {
        KLDebug.Assert(ShouldSave(), "Calling GetSaveData on object that shouldn't save");
        if (Data is null) return null;
        Data.Reset();
        SaveData(Data);
        SaveAttributeData(Data);
        return Data;
    }

    /// <summary>
    /// The object's name and the class name, then the component's place among the object's components of its
    /// class (derived classes included) from the second on: Door, DoorVisibilitySaver2, DoorVisibilitySaver3.
    /// </summary>
    public string GetUniqueKey()
    {
        var type = GetType();
        var index = 0;
        foreach (var c in SceneObject.Components)
        {
            if (ReferenceEquals(c, this)) break;
            if (!c.IsDestroyed && type.IsInstanceOfType(c)) index++;
        }
        var key = SceneObject.Name + type.Name;
        return index >= 1 ? key + (index + 1).ToString(CultureInfo.InvariantCulture) : key;
    }
}
