using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Corvel.Engine;

/// <summary>
/// Reads one designer field's JSON value as the field's kind: numbers, bools, strings, enums (by name or number),
/// vectors, quaternions and colours as arrays of numbers, references to objects by path, to components by path
/// and class, to named resources by name, and lists and arrays of these. Object and component references are
/// collected for checking once every path of the document is known; resources are looked up at once.
/// </summary>
internal sealed class DesignerValueReader(World world, List<PlannedValue.Reference> references)
{
    private const string PathForm = "an object path such as \"/Parent/Child\"";

    public PlannedValue Read(JsonElement e, Type type, string path, string field)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType && Nullable.GetUnderlyingType(type) is null) throw Expected(type, e, path, field);
            return new PlannedValue.Constant(null);
        }
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(SceneObject)) return Reference(e, type, path, field, null);
        if (typeof(SceneComponent).IsAssignableFrom(type)) return ComponentReference(e, type, path, field);
        if (ElementTypeOf(type) is { } element) return Collection(e, type, element, path, field);
        if (typeof(EngineObject).IsAssignableFrom(type)) return new PlannedValue.Constant(Resource(e, type, path, field));
        return new PlannedValue.Constant(Plain(e, type, path, field));
    }

    /// <summary>A value that holds no reference, such as an object's position.</summary>
    public T ReadPlain<T>(JsonElement e, string path, string field) => (T)Plain(e, typeof(T), path, field);

    /// <summary>The element type of a list or an array, or null for any other type.</summary>
    private static Type? ElementTypeOf(Type type)
    {
        if (type.IsArray) return type.GetArrayRank() == 1 ? type.GetElementType() : null;
        return type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
    }

    private PlannedValue Collection(JsonElement e, Type type, Type element, string path, string field)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Expected(type, e, path, field);
        var items = new PlannedValue[e.GetArrayLength()];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            items[i] = Read(item, element, path, $"{field}[{i}]");
            i++;
        }
        return new PlannedValue.Collection(type, element, items);
    }

    private PlannedValue ComponentReference(JsonElement e, Type type, string path, string field)
    {
        if (e.ValueKind == JsonValueKind.String) return Reference(e, type, path, field, type);
        if (e.ValueKind != JsonValueKind.Object) throw Expected(type, e, path, field);
        JsonElement? target = null;
        var componentClass = type;
        foreach (var p in e.EnumerateObject())
        {
            if (p.NameEquals("path"))
            {
                target = p.Value;
            }
            else if (p.NameEquals("class"))
            {
                if (p.Value.ValueKind != JsonValueKind.String) throw Expected(typeof(string), p.Value, path, field + ".class");
                var named = ComponentClasses.Find(p.Value.GetString()!, out var fault)
                    ?? throw new SceneDocumentFault(path, field, fault!);
                if (!type.IsAssignableFrom(named)) throw new SceneDocumentFault(path, field, $"{named.Name} is not a {type.Name}");
                componentClass = named;
            }
            else
            {
                throw new SceneDocumentFault(path, field, $"a component reference has only \"path\" and \"class\", not \"{p.Name}\"");
            }
        }
        if (target is null) throw new SceneDocumentFault(path, field, "a component reference needs its object's \"path\"");
        return Reference(target.Value, type, path, field, componentClass);
    }

    private PlannedValue.Reference Reference(JsonElement e, Type type, string path, string field, Type? componentClass)
    {
        if (e.ValueKind != JsonValueKind.String) throw Expected(type, e, path, field);
        var target = e.GetString()!;
        if (!target.StartsWith('/') || target.Length < 2 || target.EndsWith('/'))
            throw new SceneDocumentFault(path, field, $"expected {PathForm}, found \"{target}\"");
        var reference = new PlannedValue.Reference(path, field, target, componentClass);
        references.Add(reference);
        return reference;
    }

    private object Resource(JsonElement e, Type type, string path, string field)
    {
        if (e.ValueKind != JsonValueKind.String) throw Expected(type, e, path, field);
        var name = e.GetString()!;
        return world.Resources.Load(type, name)
            ?? throw new SceneDocumentFault(path, field, $"no {type.Name} resource is named \"{name}\"");
    }

    private static object Plain(JsonElement e, Type type, string path, string field)
    {
        object? value;
        if (type == typeof(bool)) value = e.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => null };
        else if (type == typeof(string)) value = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
        else if (type.IsEnum) value = Enum(e, type);
        else if (type == typeof(float)) value = Float(e);
        else if (type == typeof(double)) value = e.ValueKind == JsonValueKind.Number ? e.GetDouble() : null;
        else if (type.IsPrimitive && type != typeof(char) && type != typeof(nint) && type != typeof(nuint)) value = WholeNumber(e, type);
        else if (type == typeof(Vector2)) value = Floats(e, 2, 2) is { } f ? new Vector2(f[0], f[1]) : null;
        else if (type == typeof(Vector3)) value = Floats(e, 3, 3) is { } f ? new Vector3(f[0], f[1], f[2]) : null;
        else if (type == typeof(Vector4)) value = Floats(e, 4, 4) is { } f ? new Vector4(f[0], f[1], f[2], f[3]) : null;
        else if (type == typeof(Quaternion)) value = Floats(e, 3, 4) is { } f ? Rotation(f) : null;
        else if (type == typeof(Color)) value = Floats(e, 3, 4) is { } f ? new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f) : null;
        else if (type == typeof(Color32)) value = Bytes(e) is { } b ? new Color32(b[0], b[1], b[2], b.Length == 4 ? b[3] : byte.MaxValue) : null;
        else throw new SceneDocumentFault(path, field, $"a {type.Name} is of a kind scene documents cannot set");
        return value ?? throw Expected(type, e, path, field);
    }

    private static Quaternion Rotation(float[] f) =>
        f.Length == 3 ? Quaternion.Euler(f[0], f[1], f[2]) : new Quaternion(f[0], f[1], f[2], f[3]);

    private static object? Float(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Number) return null;
        var f = (float)e.GetDouble();
        return float.IsFinite(f) ? f : null;
    }

    private static object? WholeNumber(JsonElement e, Type type)
    {
        if (e.ValueKind != JsonValueKind.Number) return null;
        try
        {
            if (e.TryGetInt64(out var l)) return Convert.ChangeType(l, type, CultureInfo.InvariantCulture);
            if (e.TryGetUInt64(out var u)) return Convert.ChangeType(u, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
        }
        return null;
    }

    private static object? Enum(JsonElement e, Type type)
    {
        var flags = type.IsDefined(typeof(FlagsAttribute));
        if (e.ValueKind == JsonValueKind.String)
        {
            var text = e.GetString()!;
            var names = flags ? text.Split(',', StringSplitOptions.TrimEntries) : [text];
            ulong bits = 0;
            foreach (var name in names)
            {
                var field = type.GetField(name, BindingFlags.Public | BindingFlags.Static);
                if (field is null) return null;
                bits |= Convert.ToUInt64(field.GetRawConstantValue(), CultureInfo.InvariantCulture);
            }
            return System.Enum.ToObject(type, bits);
        }
        if (e.ValueKind != JsonValueKind.Number || WholeNumber(e, System.Enum.GetUnderlyingType(type)) is not { } number) return null;
        var value = System.Enum.ToObject(type, number);
        return flags || System.Enum.IsDefined(type, value) ? value : null;
    }

    private static float[]? Floats(JsonElement e, int min, int max)
    {
        if (e.ValueKind != JsonValueKind.Array) return null;
        var n = e.GetArrayLength();
        if (n < min || n > max) return null;
        var result = new float[n];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (Float(item) is not float f) return null;
            result[i++] = f;
        }
        return result;
    }

    private static byte[]? Bytes(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() is < 3 or > 4) return null;
        var result = new byte[e.GetArrayLength()];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (WholeNumber(item, typeof(byte)) is not byte b) return null;
            result[i++] = b;
        }
        return result;
    }

    private static SceneDocumentFault Expected(Type type, JsonElement found, string path, string field) =>
        new(path, field, $"expected {Describe(type)}, found {Quote(found)}");

    private static string Describe(Type type)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null) return Describe(underlying) + " or null";
        if (type == typeof(bool)) return "true or false";
        if (type == typeof(string)) return "a string";
        if (type == typeof(float) || type == typeof(double)) return "a number";
        if (type.IsEnum)
        {
            var names = string.Join(", ", System.Enum.GetNames(type));
            return type.IsDefined(typeof(FlagsAttribute)) ? $"names from {names}, joined by commas" : $"one of {names}";
        }
        if (type.IsPrimitive)
        {
            var min = type.GetField("MinValue")!.GetValue(null);
            var max = type.GetField("MaxValue")!.GetValue(null);
            return FormattableString.Invariant($"a whole number from {min} to {max}");
        }
        if (type == typeof(Vector2)) return "[x, y]";
        if (type == typeof(Vector3)) return "[x, y, z]";
        if (type == typeof(Vector4)) return "[x, y, z, w]";
        if (type == typeof(Quaternion)) return "[x, y, z] in degrees or [x, y, z, w]";
        if (type == typeof(Color)) return "[r, g, b] or [r, g, b, a] from 0 to 1";
        if (type == typeof(Color32)) return "[r, g, b] or [r, g, b, a] from 0 to 255";
        if (type == typeof(SceneObject)) return PathForm;
        if (typeof(SceneComponent).IsAssignableFrom(type))
            return $"a {type.Name}: its object's path, or {{ \"path\": ..., \"class\": ... }}";
        if (ElementTypeOf(type) is { } element) return $"a list of {Describe(element)}";
        return $"the name of a {type.Name} resource";
    }

    private static string Quote(JsonElement e)
    {
        var raw = e.GetRawText();
        return raw.Length <= 40 ? raw : raw[..37] + "...";
    }
}
