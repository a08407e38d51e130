using System.Collections;
using System.Reflection;
using System.Xml;
using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// What a save leaves out when its document cannot be written: a string holding a character XML cannot hold (a
/// control character, a lone surrogate), or an automatically saved value of a kind the document has no form for.
/// Each such field is dropped with a line naming its component and the field, so that the rest of the file saves.
/// Only a failed write walks the document; a save that writes costs nothing here.
/// </summary>
internal static class UnwritableValues
{
    private const int MaxDepth = 8;

    /// <summary>Drops every unwritable field of a document; true when there was one.</summary>
    public static bool LeaveOut(object document, EngineLog log)
    {
        var walk = new Walk(log);
        if (document is SaveManager.SerialiseData data)
        {
            walk.Members(data, "the level data", "", 0, skip: nameof(SaveManager.SerialiseData.Components));
            foreach (var record in data.Components ?? [])
            {
                if (record is not null) walk.Record(record);
            }
        }
        else
        {
            walk.Members(document, document.GetType().Name, "", 0, skip: null);
        }
        return walk.Found;
    }

    /// <summary>True when an XML writer can write the text as it is.</summary>
    public static bool IsWritableText(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (XmlConvert.IsXmlChar(text[i])) continue;
            if (i + 1 < text.Length && XmlConvert.IsXmlSurrogatePair(text[i + 1], text[i]))
            {
                i++;
                continue;
            }
            return false;
        }
        return true;
    }

    private static bool IsWritableEntry(object? value) => value switch
    {
        null => true,
        string text => IsWritableText(text),
        SaveableComponent.SerializableList list => list.Objects is null || list.Objects.All(IsWritableEntry),
        Vector2 or Vector3 or Quaternion or Color or decimal or DateTime or Guid => true,
        SaveableComponent.ComponentSaveBase record => SaveRecordRegistry.IsKnown(record.GetType()),
        _ => value.GetType().IsPrimitive,
    };

    private sealed class Walk(EngineLog log)
    {
        private readonly HashSet<object> visited = new(ReferenceEqualityComparer.Instance);

        public bool Found { get; private set; }

        public void Record(SaveableComponent.ComponentSaveBase record)
        {
            var owner = record.Key is { } key && IsWritableText(key) ? key : record.GetType().Name;
            var fields = record.SaveableFields;
            for (var i = (fields?.Count ?? 0) - 1; i >= 0; i--)
            {
                var entry = fields![i];
                if (entry is null || (IsWritableText(entry.Name ?? "") && IsWritableEntry(entry.Data))) continue;
                Drop(owner, IsWritableText(entry.Name ?? "") ? entry.Name! : "#" + i);
                fields.RemoveAt(i);
            }
            Members(record, owner, "", 0, skip: nameof(SaveableComponent.ComponentSaveBase.SaveableFields));
        }

        public void Members(object target, string owner, string path, int depth, string? skip)
        {
            if (depth > MaxDepth || !visited.Add(target)) return;
            foreach (var field in target.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (field.Name == skip || field.IsInitOnly) continue;
                var name = path + field.Name;
                switch (field.GetValue(target))
                {
                    case string text when !IsWritableText(text):
                        Drop(owner, name);
                        field.SetValue(target, null);
                        break;
                    case IList list:
                        Elements(list, owner, name, depth);
                        break;
                    case { } value when field.FieldType.IsClass && field.FieldType != typeof(string):
                        Members(value, owner, name + ".", depth + 1, skip: null);
                        break;
                }
            }
        }

        private void Elements(IList list, string owner, string name, int depth)
        {
            for (var i = 0; i < list.Count; i++)
            {
                var element = list[i];
                if (element is string text && !IsWritableText(text))
                {
                    Drop(owner, $"{name}[{i}]");
                    list[i] = null;
                }
                else if (element is not null && element.GetType().IsClass && element is not string)
                {
                    Members(element, owner, $"{name}[{i}].", depth + 1, skip: null);
                }
            }
        }

        private void Drop(string owner, string field)
        {
            Found = true;
            log.Error($"Left out of the save file: {owner} field {field}, whose value XML cannot hold");
        }
    }
}
