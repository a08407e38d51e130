namespace Corvel.Game;

/// <summary>
/// The record classes a level-data document may hold, known by their short names (the nested class name alone,
/// which is what a document's xsi:type carries). The writer and the reader know these and no other type.
/// </summary>
public static class SaveRecordRegistry
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Type> ByName = new(StringComparer.Ordinal);
    private static Type[] snapshot = [];
    private static int version;

    static SaveRecordRegistry()
    {
        // Each subsystem adds its record classes here as it is built.
        Type[] gameRecords =
        [
            typeof(HintManager.HintManagerSaveData),
            typeof(GraphStateSaver.GraphStateSaveData),
            typeof(Face.FaceSaveData),
            typeof(PuzzleItemBase.PuzzleItemSaveData),
        ];
        foreach (var type in gameRecords) Register(type);
    }

    /// <summary>The registered classes, in registration order.</summary>
    public static IReadOnlyList<Type> RecordTypes
    {
        get
        {
            lock (Gate) return snapshot;
        }
    }

    /// <summary>Changes whenever a class is added, so that serializers built for the old set are rebuilt.</summary>
    public static int Version
    {
        get
        {
            lock (Gate) return version;
        }
    }

    /// <summary>
    /// Adds a record class (or the element class of a record's list); refuses a type that cannot be one and a
    /// short name that another class already has.
    /// </summary>
    public static bool Register(Type recordType)
    {
        if (!recordType.IsClass || recordType.IsAbstract || recordType.IsGenericType || !recordType.IsVisible)
        {
            KLDebug.Assert(false, "Not a save record class: " + recordType.Name);
            return false;
        }
        lock (Gate)
        {
            if (ByName.TryGetValue(recordType.Name, out var known))
            {
                KLDebug.Assert(known == recordType, "Save record name already taken: " + recordType.Name);
                return known == recordType;
            }
            ByName.Add(recordType.Name, recordType);
            snapshot = [.. snapshot, recordType];
            version++;
            return true;
        }
    }

    /// <summary>True for the base record and for every registered record class.</summary>
    public static bool IsKnown(Type recordType)
    {
        if (recordType == typeof(SaveableComponent.ComponentSaveBase)) return true;
        lock (Gate) return ByName.TryGetValue(recordType.Name, out var known) && known == recordType;
    }
}
