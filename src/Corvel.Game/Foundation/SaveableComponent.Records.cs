using System.Collections;
using Corvel.Engine;

namespace Corvel.Game;

public abstract partial class SaveableComponent
{
    /// <summary>
    /// The base of every save record: the owner's key and its automatically saved fields. Each saved class nests
    /// a record derived from its parent class's record and adds plain data fields only.
    /// </summary>
    public class ComponentSaveBase
    {
        public string? Key;

        public List<SerializableField> SaveableFields = new();

        /// <summary>Empties the lists a derived record keeps, before the record is refilled.</summary>
        public virtual void OnReset()
        {
        }

        public void Reset()
        {
            SaveableFields.Clear();
            OnReset();
        }
    }

    /// <summary>One automatically saved value: the field's name (sub-object fields as "Object@Field") and its value.</summary>
    public class SerializableField
    {
        public string Name = "Uninitialised";

        public object? Data;

        public SerializableField()
        {
        }

        public SerializableField(string name, object? data)
        {
            if (data is not null) CheckKind(data);
            Name = name;
            // The file format holds an enumeration as its integer.
            Data = data is Enum && data.GetType().GetEnumUnderlyingType() == typeof(int) ? Convert.ToInt32(data, null) : data;
        }

        /// <summary>Reports a value of a kind a save file has no form for; the message is built only then.</summary>
        internal static void CheckKind(object value)
        {
            if (!IsSerializableKind(value)) KLDebug.Assert(false, "Trying to serialize a non-serializable type " + value.GetType().Name);
        }

        private static bool IsSerializableKind(object value)
        {
            var type = value.GetType();
            return type.IsPrimitive || type.IsEnum || value is string or decimal or SerializableList or ComponentSaveBase
                or Vector2 or Vector3 or Quaternion or Color;
        }
    }

    /// <summary>The saved form of a list field: its length and its entries.</summary>
    public class SerializableList
    {
        public int Count;

        public object?[]? Objects;

        public SerializableList()
        {
        }

        public SerializableList(int count)
        {
            Count = count;
            Objects = new object?[count];
        }

        public SerializableList(IList list)
        {
            Count = list.Count;
            Objects = new object?[list.Count];
            list.CopyTo(Objects, 0);
        }

        /// <summary>Empties the list and appends the first <see cref="Count"/> entries in order.</summary>
        public void CopyTo(IList list)
        {
            list.Clear();
            for (var i = 0; i < Count; i++) list.Add(Objects![i]);
        }
    }
}
