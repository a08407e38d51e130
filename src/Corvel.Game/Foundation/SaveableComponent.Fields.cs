using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Corvel.Engine;

namespace Corvel.Game;

public abstract partial class SaveableComponent
{
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    // Field discovery is done once per class and kept for the life of the application.
    private static readonly ConcurrentDictionary<Type, SaveableFieldCache> ClassFieldCaches = new();
    private static readonly ConcurrentDictionary<(Type, string), FieldInfo?> FieldsByName = new();
    private static readonly ConcurrentDictionary<FieldInfo, SaveableFieldInfo> Descriptors = new();

    /// <summary>How a field's value travels in a record.</summary>
    public enum SaveableFieldKind
    {
        /// <summary>Saved as it is: numbers, booleans, strings, vectors, quaternions, colours.</summary>
        Value,
        Enum32,
        SceneObject,
        Component,
        List,

        /// <summary>A field of another class: its own marked fields are saved under "Field@Subfield".</summary>
        SubObject,
    }

    /// <summary>One field as the automatic saving sees it.</summary>
    public sealed class SaveableFieldInfo
    {
        internal SaveableFieldInfo(FieldInfo field)
        {
            Field = field;
            Kind = KindOf(field.FieldType);
            Accessor = MarkedFieldAccessor.For(this);
            if (Kind == SaveableFieldKind.List)
            {
                ElementType = field.FieldType.GetGenericArguments()[0];
                ElementKind = KindOf(ElementType) switch
                {
                    SaveableFieldKind.SceneObject => SaveableFieldKind.SceneObject,
                    SaveableFieldKind.Component => SaveableFieldKind.Component,
                    SaveableFieldKind.Enum32 => SaveableFieldKind.Enum32,
                    _ => SaveableFieldKind.Value,
                };
            }
        }

        public FieldInfo Field { get; }

        public string Name => Field.Name;

        public SaveableFieldKind Kind { get; }

        /// <summary>For a list field: the element type and how each element travels.</summary>
        public Type? ElementType { get; }

        public SaveableFieldKind ElementKind { get; }

        /// <summary>Reads and writes the field in its saved form: made by the build, or reflecting where it made none.</summary>
        public MarkedFieldAccessor Accessor { get; }
    }

    /// <summary>How a field of this type travels in a record.</summary>
    internal static SaveableFieldKind KindOf(Type type)
    {
        if (type == typeof(SceneObject)) return SaveableFieldKind.SceneObject;
        if (typeof(SceneComponent).IsAssignableFrom(type)) return SaveableFieldKind.Component;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return SaveableFieldKind.List;
        if (type == typeof(string)) return SaveableFieldKind.Value;
        if (type.IsEnum && Enum.GetUnderlyingType(type) == typeof(int)) return SaveableFieldKind.Enum32;
        return type.IsClass ? SaveableFieldKind.SubObject : SaveableFieldKind.Value;
    }

    /// <summary>A class's directly saved fields, and the directly saved fields of each of its sub-object fields.</summary>
    public sealed class SaveableFieldCache
    {
        private SavedEntry[]? entries;

        public List<SaveableFieldInfo> SaveableFields { get; } = new();

        public OrderedDictionary<SaveableFieldInfo, SaveableFieldCache> SubObjectFields { get; } = new();

        /// <summary>Every entry a save writes, in order: the direct fields, then each sub-object's as "Object@Field".</summary>
        internal SavedEntry[] Entries => entries ??=
        [
            .. SaveableFields.Select(f => new SavedEntry(f, null, f.Name)),
            .. SubObjectFields.SelectMany(s => s.Value.SaveableFields.Select(f => new SavedEntry(f, s.Key, s.Key.Name + "@" + f.Name))),
        ];
    }

    /// <summary>One automatically saved entry: its field, the sub-object field that holds it (if any) and its name.</summary>
    internal sealed record SavedEntry(SaveableFieldInfo Field, SaveableFieldInfo? SubObject, string Name);

    /// <summary>The field cache of a class, built at its first use.</summary>
    public static SaveableFieldCache CollectSaveableFields(Type type) => ClassFieldCaches.GetOrAdd(type, static t =>
    {
        var subObjects = new List<SaveableFieldInfo>();
        var cache = new SaveableFieldCache();
        cache.SaveableFields.AddRange(GetDirectSaveableFields(t, subObjects));
        foreach (var sub in subObjects)
        {
            var subCache = new SaveableFieldCache();
            // Only one level of sub-objects is followed.
            subCache.SaveableFields.AddRange(GetDirectSaveableFields(sub.Field.FieldType, new List<SaveableFieldInfo>()));
            if (subCache.SaveableFields.Count > 0) cache.SubObjectFields.Add(sub, subCache);
        }
        return cache;
    });

    /// <summary>
    /// The marked instance fields of a class in declaration order, its own before each base class's (a base
    /// class's private fields are not seen). Fields of other classes go to <paramref name="subObjectFields"/>.
    /// </summary>
    public static List<SaveableFieldInfo> GetDirectSaveableFields(Type type, List<SaveableFieldInfo> subObjectFields)
    {
        var direct = new List<SaveableFieldInfo>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var declared = t.GetFields(InstanceFields | BindingFlags.DeclaredOnly);
            Array.Sort(declared, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var field in declared)
            {
                if (t != type && field.IsPrivate) continue;
                if (!field.IsDefined(typeof(SaveableAttribute), inherit: false)) continue;
                var info = Describe(field);
                if (info.Kind == SaveableFieldKind.SubObject) subObjectFields.Add(info);
                else direct.Add(info);
            }
        }
        return direct;
    }

    /// <summary>A field's value as it is written into a record; null when the field holds nothing to save.</summary>
    public static object? GetSerializedFieldValue(SaveableFieldInfo field, object owner)
    {
        object? value = null;
        return field.Accessor.Save(owner, ref value) ? value : null;
    }

    /// <summary>
    /// The saved form by reflection, for a field the build made no accessor for, reusing what the field's entry held
    /// after the last save where that serves: the boxed integer of an unchanged enumeration, the saved form of a list.
    /// </summary>
    internal static object? GetSerializedFieldValueByReflection(SaveableFieldInfo field, object owner, object? previous)
    {
        var value = field.Field.GetValue(owner);
        switch (field.Kind)
        {
            case SaveableFieldKind.SceneObject:
                return GetSceneObjectPath(value as SceneObject);
            case SaveableFieldKind.Component:
                return GetComponentPath(value as SceneComponent);
            case SaveableFieldKind.Enum32:
                if (value is null) return null;
                var number = Convert.ToInt32(value, null);
                return previous is int same && same == number ? previous : number;
            case SaveableFieldKind.List:
                if (value is not IList list) return null;
                var saved = previous as SerializableList ?? new SerializableList();
                if (saved.Objects is null || saved.Objects.Length != list.Count) saved.Objects = new object?[list.Count];
                saved.Count = list.Count;
                for (var i = 0; i < list.Count; i++)
                {
                    saved.Objects[i] = field.ElementKind switch
                    {
                        SaveableFieldKind.SceneObject => GetSceneObjectPath(list[i] as SceneObject),
                        SaveableFieldKind.Component => GetComponentPath(list[i] as SceneComponent),
                        SaveableFieldKind.Enum32 => Convert.ToInt32(list[i], null),
                        _ => list[i],
                    };
                }
                return saved;
            default:
                return value;
        }
    }

    /// <summary>
    /// Writes the marked fields into the record's automatically saved fields. The entries are the component's own,
    /// refilled by every save like the record itself.
    /// </summary>
    public void SaveAttributeData(ComponentSaveBase record)
    {
        record.SaveableFields.Clear();
        var cache = LocalSaveableFieldCache ??= CollectSaveableFields(GetType());
        var entries = cache.Entries;
        if (savedEntries is null || savedEntries.Length != entries.Length) savedEntries = new SerializableField?[entries.Length];
        for (var i = 0; i < entries.Length; i++)
        {
            var entry = entries[i];
            var owner = entry.SubObject is null ? this : entry.SubObject.Accessor.GetObject(this);
            if (owner is null) continue;
            var saved = savedEntries[i];
            var value = saved?.Data;
            if (!entry.Field.Accessor.Save(owner, ref value))
            {
                ReportNoValue(entry.Field);
                continue;
            }
            SerializableField.CheckKind(value);
            saved ??= savedEntries[i] = new SerializableField { Name = entry.Name };
            saved.Name = entry.Name;
            saved.Data = value;
            record.SaveableFields.Add(saved);
        }
    }

    /// <summary>Restores the fields named in the record's automatically saved fields; <paramref name="version"/> is not used.</summary>
    public void LoadAttributeData(ComponentSaveBase record, int version)
    {
        foreach (var entry in record.SaveableFields)
        {
            object target = this;
            var name = entry.Name;
            var at = name.IndexOf('@');
            if (at >= 0)
            {
                var subField = FindInstanceField(GetType(), name[..at]);
                if (subField is not null)
                {
                    var subObject = Describe(subField).Accessor.GetObject(this);
                    if (subObject is null) continue;
                    target = subObject;
                    name = name[(at + 1)..];
                }
            }
            var field = FindInstanceField(target.GetType(), name);
            if (field is null) continue;
            SetFieldValueFromSerialized(Describe(field), target, entry.Data);
        }
    }

    /// <summary>
    /// Assigns a stored value to a field. A value whose kind does not fit the field (a field whose type changed
    /// since the file was written) leaves the field as it is, like a name that no longer exists.
    /// </summary>
    public static void SetFieldValueFromSerialized(SaveableFieldInfo field, object target, object? stored) => field.Accessor.Load(target, stored);

    /// <summary>The assignment by reflection, for a field the build made no accessor for.</summary>
    internal static void SetFieldValueByReflection(SaveableFieldInfo field, object target, object? stored)
    {
        var type = field.Field.FieldType;
        switch (field.Kind)
        {
            case SaveableFieldKind.SceneObject:
                field.Field.SetValue(target, GetSceneObjectFromPath(stored as string));
                return;
            case SaveableFieldKind.Component:
                var component = GetComponentFromPath(stored as string);
                if (component is null || type.IsInstanceOfType(component)) field.Field.SetValue(target, component);
                return;
            case SaveableFieldKind.Enum32:
                if (stored is int number) field.Field.SetValue(target, Enum.ToObject(type, number));
                return;
            case SaveableFieldKind.List:
                if (stored is SerializableList saved) RefillList(field, target, saved);
                return;
            default:
                if (Fits(type, stored)) field.Field.SetValue(target, stored);
                return;
        }
    }

    private static void RefillList(SaveableFieldInfo field, object target, SerializableList saved)
    {
        var count = Math.Clamp(saved.Count, 0, saved.Objects?.Length ?? 0);
        var elementType = field.ElementType!;
        var entries = new object?[count];
        for (var i = 0; i < count; i++)
        {
            var entry = saved.Objects![i];
            entries[i] = field.ElementKind switch
            {
                SaveableFieldKind.SceneObject => GetSceneObjectFromPath(entry as string),
                SaveableFieldKind.Component => GetComponentFromPath(entry as string),
                SaveableFieldKind.Enum32 when entry is int number => Enum.ToObject(elementType, number),
                _ => entry,
            };
            if (!Fits(elementType, entries[i])) return;
        }
        if (field.Field.GetValue(target) is not IList list)
        {
            list = (IList)Activator.CreateInstance(field.Field.FieldType)!;
            field.Field.SetValue(target, list);
        }
        new SerializableList { Count = count, Objects = entries }.CopyTo(list);
    }

    private static bool Fits(Type type, object? value) =>
        value is null ? !type.IsValueType || Nullable.GetUnderlyingType(type) is not null : type.IsInstanceOfType(value);

    private void ReportNoValue(SaveableFieldInfo field)
    {
        if (field.Field.FieldType == typeof(string))
        {
            KLDebug.Assert(false, "SaveAttributeData: Trying to save a string that is null. Set it to string.Empty instead. Field:"
                + field.Name + ", SceneObject:" + SceneObject.Name, SceneObject);
        }
        else
        {
            KLDebug.Assert(false, string.Format(null, "SaveAttributeData: Null value returned from GetSerializedFieldValue. Field:{0}, Type:{1}, SceneObject:{2}",
                field.Name, field.Field.FieldType.Name, SceneObject.Name), SceneObject);
        }
    }

    internal static SaveableFieldInfo Describe(FieldInfo field) => Descriptors.GetOrAdd(field, static f => new SaveableFieldInfo(f));

    private static FieldInfo? FindInstanceField(Type type, string name) =>
        FieldsByName.GetOrAdd((type, name), static key => key.Item1.GetField(key.Item2, InstanceFields));
}
