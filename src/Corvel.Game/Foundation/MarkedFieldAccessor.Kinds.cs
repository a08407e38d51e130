using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Corvel.Engine;
using static Corvel.Game.SaveableComponent;

namespace Corvel.Game;

// The accessors the generator makes, one class per shape of field. Each follows the saving rules of the
// reflecting path exactly, so a slot file is the same byte for byte whichever wrote it.
public abstract partial class MarkedFieldAccessor
{
    /// <summary>A field of a value type that is not an enumeration: a number, a flag, a vector, a colour.</summary>
    public sealed class ValueField<TOwner, T>(string name, FieldRef<TOwner, T> field) : MarkedFieldAccessor(typeof(TOwner), name, typeof(T))
        where TOwner : class
        where T : struct
    {
        internal override bool Save(object owner, [NotNullWhen(true)] ref object? cell)
        {
            Overwrite(ref cell, field((TOwner)owner));
            return true;
        }

        internal override void Load(object target, object? stored)
        {
            if (stored is T value) field((TOwner)target) = value;
        }

        internal override object? GetObject(object owner) => field((TOwner)owner);
    }

    /// <summary>An enumeration: saved as its integer when that is its underlying type, else as itself.</summary>
    public sealed class EnumField<TOwner, T>(string name, FieldRef<TOwner, T> field) : MarkedFieldAccessor(typeof(TOwner), name, typeof(T))
        where TOwner : class
        where T : struct, Enum
    {
        internal override bool Save(object owner, [NotNullWhen(true)] ref object? cell)
        {
            ref var value = ref field((TOwner)owner);
            if (Kind == SaveableFieldKind.Enum32) Overwrite(ref cell, Unsafe.As<T, int>(ref value));
            else Overwrite(ref cell, value);
            return true;
        }

        internal override void Load(object target, object? stored)
        {
            if (Kind == SaveableFieldKind.Enum32)
            {
                if (stored is int number) Unsafe.As<T, int>(ref field((TOwner)target)) = number;
            }
            else if (stored is T value)
            {
                field((TOwner)target) = value;
            }
        }

        internal override object? GetObject(object owner) => field((TOwner)owner);
    }

    /// <summary>A field of a class: a string, a scene object or component (saved as its path), or a sub-object.</summary>
    public sealed class ReferenceField<TOwner, T>(string name, FieldRef<TOwner, T?> field) : MarkedFieldAccessor(typeof(TOwner), name, typeof(T))
        where TOwner : class
        where T : class
    {
        internal override bool Save(object owner, [NotNullWhen(true)] ref object? cell)
        {
            var value = field((TOwner)owner);
            switch (Kind)
            {
                case SaveableFieldKind.SceneObject:
                    cell = GetSceneObjectPath(value as SceneObject);
                    return true;
                case SaveableFieldKind.Component:
                    cell = GetComponentPath(value as SceneComponent);
                    return true;
                default:
                    if (value is null) return false;
                    cell = value;
                    return true;
            }
        }

        internal override void Load(object target, object? stored)
        {
            ref var value = ref field((TOwner)target);
            switch (Kind)
            {
                case SaveableFieldKind.SceneObject:
                    value = GetSceneObjectFromPath(stored as string) as T;
                    return;
                case SaveableFieldKind.Component:
                    var component = GetComponentFromPath(stored as string);
                    if (component is null) value = null;
                    else if (component is T fits) value = fits;
                    return;
                default:
                    if (stored is null) value = null;
                    else if (stored is T fits) value = fits;
                    return;
            }
        }

        internal override object? GetObject(object owner) => field((TOwner)owner);
    }

    /// <summary>A list of a value type: each number written into the box its entry held at the last save.</summary>
    public sealed class ValueListField<TOwner, T>(string name, FieldRef<TOwner, List<T>?> field)
        : MarkedFieldAccessor(typeof(TOwner), name, typeof(List<T>))
        where TOwner : class
        where T : struct
    {
        private readonly bool enum32 = KindOf(typeof(T)) == SaveableFieldKind.Enum32;

        internal override bool Save(object owner, [NotNullWhen(true)] ref object? cell)
        {
            if (field((TOwner)owner) is not { } list) return false;
            var objects = SavedList(ref cell, list.Count);
            var values = CollectionsMarshal.AsSpan(list);
            for (var i = 0; i < values.Length; i++)
            {
                if (enum32) Overwrite(ref objects[i], Unsafe.As<T, int>(ref values[i]));
                else Overwrite(ref objects[i], values[i]);
            }
            return true;
        }

        internal override void Load(object target, object? stored)
        {
            if (stored is not SerializableList saved) return;
            var entries = StoredEntries(saved);
            foreach (var entry in entries)
            {
                if (!(enum32 ? entry is int or T : entry is T)) return;
            }
            var list = field((TOwner)target) ??= new List<T>(entries.Length);
            list.Clear();
            foreach (var entry in entries) list.Add(entry is int number && enum32 ? IntAs(number) : (T)entry!);
        }

        internal override object? GetObject(object owner) => field((TOwner)owner);

        private static T IntAs(int number) => Unsafe.As<int, T>(ref number);
    }

    /// <summary>A list of a class: strings as they are, scene objects and components as their paths.</summary>
    public sealed class ReferenceListField<TOwner, T>(string name, FieldRef<TOwner, List<T?>?> field)
        : MarkedFieldAccessor(typeof(TOwner), name, typeof(List<T>))
        where TOwner : class
        where T : class
    {
        private readonly SaveableFieldKind elementKind = KindOf(typeof(T));

        internal override bool Save(object owner, [NotNullWhen(true)] ref object? cell)
        {
            if (field((TOwner)owner) is not { } list) return false;
            var objects = SavedList(ref cell, list.Count);
            for (var i = 0; i < list.Count; i++)
            {
                objects[i] = elementKind switch
                {
                    SaveableFieldKind.SceneObject => GetSceneObjectPath(list[i] as SceneObject),
                    SaveableFieldKind.Component => GetComponentPath(list[i] as SceneComponent),
                    _ => list[i],
                };
            }
            return true;
        }

        internal override void Load(object target, object? stored)
        {
            if (stored is not SerializableList saved) return;
            var entries = StoredEntries(saved);
            var values = new T?[entries.Length];
            for (var i = 0; i < entries.Length; i++)
            {
                var entry = entries[i];
                object? value = elementKind switch
                {
                    SaveableFieldKind.SceneObject => GetSceneObjectFromPath(entry as string),
                    SaveableFieldKind.Component => GetComponentFromPath(entry as string),
                    _ => entry,
                };
                if (value is not null && value is not T) return;
                values[i] = (T?)value;
            }
            var list = field((TOwner)target) ??= new List<T?>(values.Length);
            list.Clear();
            list.AddRange(values);
        }

        internal override object? GetObject(object owner) => field((TOwner)owner);
    }

    /// <summary>The saved list the cell held at the last save, or a new one, with room for exactly <paramref name="count"/> entries.</summary>
    private static object?[] SavedList([NotNull] ref object? cell, int count)
    {
        var saved = cell as SerializableList ?? new SerializableList();
        if (saved.Objects is null || saved.Objects.Length != count) saved.Objects = new object?[count];
        saved.Count = count;
        cell = saved;
        return saved.Objects;
    }

    /// <summary>The first <see cref="SerializableList.Count"/> entries a saved list holds, as far as it holds them.</summary>
    private static ReadOnlySpan<object?> StoredEntries(SerializableList saved) =>
        saved.Objects.AsSpan(0, Math.Clamp(saved.Count, 0, saved.Objects?.Length ?? 0));
}
