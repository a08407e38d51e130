using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Xml.Serialization;
using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The XML serializers of the slot file's two documents. Enumeration values are written as their integers, as
/// the file format gives them (a record's state field reads "2", not "Solved"), and read back from integers.
/// </summary>
internal static class SaveSerializers
{
    private static readonly Type[] ValueTypes =
        [typeof(Vector2), typeof(Vector3), typeof(Quaternion), typeof(Color), typeof(SaveableComponent.SerializableList)];

    private static readonly object LevelDataGate = new();
    private static readonly Lazy<XmlSerializer> PlayerSlotSerializer = new(() => Build(typeof(SlotManager.PlayerSlot), []));
    private static XmlSerializer? levelData;
    private static int levelDataVersion = -1;

    public static XmlSerializer PlayerSlot => PlayerSlotSerializer.Value;

    /// <summary>The level-data serializer for the registered record classes, rebuilt when more are registered.</summary>
    public static XmlSerializer LevelData
    {
        get
        {
            lock (LevelDataGate)
            {
                var version = SaveRecordRegistry.Version;
                if (levelData is null || levelDataVersion != version)
                {
                    levelData = Build(typeof(SaveManager.SerialiseData), [.. ValueTypes, .. SaveRecordRegistry.RecordTypes]);
                    levelDataVersion = version;
                }
                return levelData;
            }
        }
    }

    /// <summary>
    /// Builds both serializers and runs each once both ways on a sample of every record class and value kind, so
    /// that neither the first save nor the first load builds or compiles them. The save thread does this when it
    /// starts; a thread that needs a serializer meanwhile waits for it rather than building a second.
    /// </summary>
    public static void WarmUp()
    {
        var sample = new SaveableComponent.ComponentSaveBase { Key = "" };
        object[] kinds = [0, 0f, false, "", default(Vector2), default(Vector3), default(Quaternion), default(Color), new SaveableComponent.SerializableList(new List<object?> { 0 })];
        foreach (var kind in kinds) sample.SaveableFields.Add(new SaveableComponent.SerializableField("", kind));
        var level = new SaveManager.SerialiseData { SceneName = "", Components = [sample] };
        foreach (var type in SaveRecordRegistry.RecordTypes) level.Components.Add((SaveableComponent.ComponentSaveBase)Activator.CreateInstance(type)!);
        RoundTrip(LevelData, level);
        RoundTrip(PlayerSlot, new SlotManager.PlayerSlot("") { CheckpointsReached = [0] });
    }

    private static void RoundTrip(XmlSerializer serializer, object value)
    {
        using var buffer = new MemoryStream();
        using (var writer = SafeXml.CreateDocumentWriter(buffer)) serializer.Serialize(writer, value);
        buffer.Position = 0;
        using var reader = SafeXml.CreateReader(buffer);
        serializer.Deserialize(reader);
    }

    private static XmlSerializer Build(Type root, Type[] extraTypes) =>
        new(root, EnumsAsIntegers([root, .. extraTypes]), extraTypes, null, null);

    /// <summary>Names every member of every enumeration the documents can hold by its integer value.</summary>
    private static XmlAttributeOverrides EnumsAsIntegers(IEnumerable<Type> roots)
    {
        var overrides = new XmlAttributeOverrides();
        var seen = new HashSet<Type>();
        var pending = new Stack<Type>(roots);
        while (pending.TryPop(out var type))
        {
            type = Nullable.GetUnderlyingType(type) ?? type;
            if (!seen.Add(type)) continue;
            if (type.IsEnum)
            {
                foreach (var member in type.GetFields(BindingFlags.Public | BindingFlags.Static))
                {
                    var number = Convert.ToInt64(member.GetRawConstantValue(), CultureInfo.InvariantCulture);
                    overrides.Add(type, member.Name, new XmlAttributes { XmlEnum = new XmlEnumAttribute(number.ToString(CultureInfo.InvariantCulture)) });
                }
                continue;
            }
            if (type.IsArray)
            {
                pending.Push(type.GetElementType()!);
                continue;
            }
            if (type.IsPrimitive || type == typeof(string) || type == typeof(object)) continue;
            if (type.IsGenericType && typeof(IEnumerable).IsAssignableFrom(type))
            {
                foreach (var argument in type.GetGenericArguments()) pending.Push(argument);
                continue;
            }
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance)) pending.Push(field.FieldType);
            foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                if (property.CanRead && property.CanWrite) pending.Push(property.PropertyType);
            }
            if (type.BaseType is { } baseType) pending.Push(baseType);
        }
        return overrides;
    }
}
