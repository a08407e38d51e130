using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Corvel.Game;

/// <summary>
/// Reads and writes one field marked <see cref="SaveableAttribute"/> in its saved form. The build makes one for
/// every marked field it can reach (the game's generator registers them when their assembly loads), so a save
/// reads no field by reflection and boxes nothing once its entries hold their values: a number is written into
/// the box the entry already holds. A field the build could not reach is read by reflection, with the same
/// result.
/// </summary>
public abstract partial class MarkedFieldAccessor
{
    private static readonly ConcurrentDictionary<(Type Owner, string Name), MarkedFieldAccessor> Registered = new();

    /// <summary>Reads a field of <typeparamref name="TOwner"/> by reference.</summary>
    public delegate ref T FieldRef<in TOwner, T>(TOwner owner);

    protected MarkedFieldAccessor(Type owner, string name, Type fieldType)
    {
        Owner = owner;
        Name = name;
        FieldType = fieldType;
        Kind = SaveableComponent.KindOf(fieldType);
    }

    /// <summary>The class that declares the field.</summary>
    public Type Owner { get; }

    public string Name { get; }

    public Type FieldType { get; }

    public SaveableComponent.SaveableFieldKind Kind { get; }

    /// <summary>Called by the generated registrations, once per field when its assembly loads.</summary>
    public static void Register(MarkedFieldAccessor accessor) => Registered[(accessor.Owner, accessor.Name)] = accessor;

    /// <summary>The generated accessor of a field, or one that reflects when the build made none.</summary>
    internal static MarkedFieldAccessor For(SaveableComponent.SaveableFieldInfo info)
    {
        var field = info.Field;
        var owner = field.DeclaringType!;
        // The registrations run when their module initialises, which reading a field's type alone does not do.
        RuntimeHelpers.RunModuleConstructor(owner.Module.ModuleHandle);
        return Registered.TryGetValue((owner, field.Name), out var accessor) && accessor.FieldType == field.FieldType
            ? accessor
            : Reflecting(info);
    }

    /// <summary>An accessor that reads and writes the field by reflection.</summary>
    internal static MarkedFieldAccessor Reflecting(SaveableComponent.SaveableFieldInfo info) => new Reflected(info);

    /// <summary>Whether the build made this accessor; a reflecting one is not.</summary>
    public bool IsGenerated => this is not Reflected;

    /// <summary>
    /// Puts the field's saved form into <paramref name="cell"/>, reusing the box it holds where the value is a number
    /// of the same kind; false, leaving the cell alone, when the field holds nothing to save.
    /// </summary>
    internal abstract bool Save(object owner, [NotNullWhen(true)] ref object? cell);

    /// <summary>Assigns a stored value to the field; a value that does not fit it leaves the field as it is.</summary>
    internal abstract void Load(object target, object? stored);

    /// <summary>The field's current value, as a sub-object field is read.</summary>
    internal abstract object? GetObject(object owner);

    /// <summary>Writes a number into the box <paramref name="cell"/> holds when it boxes that kind, else boxes it once.</summary>
    protected static void Overwrite<T>([NotNull] ref object? cell, T value) where T : struct
    {
        if (cell is not null && cell.GetType() == typeof(T)) Unsafe.Unbox<T>(cell) = value;
        else cell = value;
    }

    /// <summary>The field read and written by reflection, for a field the build made no accessor for.</summary>
    private sealed class Reflected(SaveableComponent.SaveableFieldInfo info)
        : MarkedFieldAccessor(info.Field.DeclaringType!, info.Name, info.Field.FieldType)
    {
        internal override bool Save(object owner, [NotNullWhen(true)] ref object? cell)
        {
            var value = SaveableComponent.GetSerializedFieldValueByReflection(info, owner, cell);
            if (value is null) return false;
            cell = value;
            return true;
        }

        internal override void Load(object target, object? stored) => SaveableComponent.SetFieldValueByReflection(info, target, stored);

        internal override object? GetObject(object owner) => info.Field.GetValue(owner);
    }
}
