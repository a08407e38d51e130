using System.Collections;

namespace Corvel.Engine;

/// <summary>
/// A checked value for one designer field, made into the field's value once every object of the scene exists:
/// a constant, a reference to an object or component of the same document, a list or array of these, or a plain
/// record made of them.
/// </summary>
internal abstract class PlannedValue
{
    /// <summary>The value to set, given the scene's objects in document order.</summary>
    public abstract object? Resolve(SceneObject[] objects);

    public sealed class Constant(object? value) : PlannedValue
    {
        public static readonly Constant Null = new(null);

        public object? Value { get; } = value;

        public override object? Resolve(SceneObject[] objects) => Value;
    }

    /// <summary>An object by its path, or one of its components when <see cref="Class"/> is set.</summary>
    public sealed class Reference(FieldPlace place, string targetPath, Type? componentClass) : PlannedValue
    {
        /// <summary>Where the reference is written, for the error when it names nothing.</summary>
        public FieldPlace Place { get; } = place;

        public string TargetPath { get; } = targetPath;

        public Type? Class { get; } = componentClass;

        /// <summary>The target's place in the document, set when the references are checked.</summary>
        public int Target { get; set; } = -1;

        public override object? Resolve(SceneObject[] objects)
        {
            var obj = objects[Target];
            return Class is null ? obj : obj.GetComponent(Class);
        }
    }

    public sealed class Collection(Type collectionType, Type elementType, PlannedValue[] items) : PlannedValue
    {
        public override object? Resolve(SceneObject[] objects)
        {
            if (collectionType.IsArray)
            {
                var array = Array.CreateInstance(elementType, items.Length);
                for (var i = 0; i < items.Length; i++) array.SetValue(items[i].Resolve(objects), i);
                return array;
            }
            var list = (IList)Activator.CreateInstance(collectionType)!;
            foreach (var item in items) list.Add(item.Resolve(objects));
            return list;
        }
    }

    /// <summary>A new record of the class with its listed fields set.</summary>
    public sealed class Record(Type recordType, (DesignerMember Member, PlannedValue Value)[] fields) : PlannedValue
    {
        public override object? Resolve(SceneObject[] objects)
        {
            var record = Activator.CreateInstance(recordType)!;
            foreach (var (member, value) in fields) member.Set(record, value.Resolve(objects));
            return record;
        }
    }
}
