/*
 * Turns the JSON of one field into a PlannedValue without making or changing a scene object. Read
 * sorts the field's type into a FieldKind, kept in a static cache, and picks the method for that
 * kind; lists and records come back to Read for their elements and fields. Plain values go through
 * Plain, whose helpers answer null for JSON that does not fit, and Plain turns that null into the
 * fault. A path is tested here only for its form: the Reference goes into the list shared with the
 * caller, who must fill in its Target before the value is resolved.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Corvel.Engine;

/// <summary>
/// Reads one designer field's JSON value as the field's kind: numbers, bools, strings, enums (by name or number),
/// vectors, quaternions, colours, rectangles and curve keys as arrays of numbers, references to objects by path, to components
/// by path and class, to templates by name, to named resources by name (a field that takes any engine object takes
/// a path, a component or a resource), lists and arrays of these, and plain records (a class of such fields,
/// written as an object of its fields by name). Object and component references are collected for checking once
/// every path of the document is known; templates and resources are looked up at once.
/// </summary>
internal sealed class DesignerValueReader(World world, List<PlannedValue.Reference> references)
{
    /// <summary>
    /// Used both by the fault in Reference and by FieldKind.Describe, so the two errors word the
    /// form alike.
    /// </summary>
    private const string PathForm = "an object path such as \"/Parent/Child\"";
    private const string TemplateForm = "{ \"template\": name }";

    /// <summary>
    /// Shared by every reader in the process, hence the concurrent dictionary. Two threads may both
    /// build the entry for a type, which does no harm because a FieldKind depends on the type
    /// alone.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldKind> Kinds = new();

    /// <summary>
    /// Goes from general checks to the kind's own method: first whether the type can be set, then
    /// the names, then null, so the methods called below meet neither null nor unreadable names at
    /// this level. Nested values get the same checks because they pass through here again.
    /// </summary>
    public PlannedValue Read(JsonElement e, Type type, in FieldPlace place)
    {
        var kind = Kinds.GetOrAdd(type, static t => new FieldKind(t));
        // Stands before the null test, so a field of an unsupported type, such as char or int[,],
        // is refused even when the document gives null.
        if (kind.Kind == Kind.Unsupported) throw place.Fault($"a {kind.Type.Name} is of a kind scene documents cannot set");
        // Must come before any p.Name, NameEquals or TryGetProperty on this object, since those
        // throw InvalidOperationException on a name that cannot be decoded, and that would pass
        // the caller's catch for document faults.
        if (e.ValueKind == JsonValueKind.Object) JsonText.CheckNames(e, place);
        if (e.ValueKind == JsonValueKind.Null)
        {
            return kind.TakesNull ? PlannedValue.Constant.Null : throw Expected(kind, e, place);
        }
        // An Object field takes two forms: a JSON object can only be a template, and anything else
        // goes to Reference, which refuses what is not a string.
        return kind.Kind switch
        {
            Kind.Object => e.ValueKind == JsonValueKind.Object ? Template(e, kind, place) : Reference(e, kind, place, null),
            Kind.Component => ComponentReference(e, kind, place),
            Kind.AnyObject => AnyObject(e, kind, place),
            Kind.Collection => Collection(e, kind, place),
            Kind.Record => Record(e, kind, place),
            Kind.Resource => new PlannedValue.Constant(Resource(e, kind, place)),
            _ => new PlannedValue.Constant(Plain(e, kind, place)),
        };
    }

    /// <summary>A value that holds no reference, such as an object's position.</summary>
    public T ReadPlain<T>(JsonElement e, in FieldPlace place) => (T)Plain(e, Kinds.GetOrAdd(typeof(T), static t => new FieldKind(t)), place);

    /// <summary>
    /// Elements go back through Read, so lists of lists, records or references need no code of
    /// their own, and a null element is accepted when the element type takes null. An empty array
    /// gives an empty list or array, not null.
    /// </summary>
    private PlannedValue Collection(JsonElement e, FieldKind kind, in FieldPlace place)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Expected(kind, e, place);
        var items = new PlannedValue[e.GetArrayLength()];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // The index goes into the place, so a fault in the third element is reported at a
            // field ending in "[2]".
            items[i] = Read(item, kind.Element!, place.Element(i));
            i++;
        }
        return new PlannedValue.Collection(kind.Type, kind.Element!, items);
    }

    /// <summary>
    /// Only the fields written in the JSON are planned; PlannedValue.Record makes the object with
    /// its parameterless constructor, so a field left out keeps what that constructor gave it.
    /// </summary>
    private PlannedValue Record(JsonElement e, FieldKind kind, in FieldPlace place)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Expected(kind, e, place);
        var fields = new List<(DesignerMember, PlannedValue)>();
        foreach (var p in e.EnumerateObject())
        {
            // Made before the lookup so that an unknown name is itself part of the reported field,
            // as in "Spawner.Waves[1].Count".
            var at = place.Member(p.Name);
            var member = DesignerMember.Find(kind.Type, p.Name) ?? throw at.Fault($"{kind.Type.Name} has no field {p.Name}");
            // JsonDocument keeps repeated property names, so duplicates have to be found here.
            // Members are compared, not names, which relies on Find giving equal members for the
            // same field.
            foreach (var (set, _) in fields)
            {
                if (set == member) throw at.Fault("set twice");
            }
            fields.Add((member, Read(p.Value, member.Type, at)));
        }
        return new PlannedValue.Record(kind.Type, fields.ToArray());
    }

    /// <summary>
    /// <c>{ "template": name }</c>: the template's root object, or for a component field the first component of
    /// the field's class on that root.
    /// </summary>
    private PlannedValue Template(JsonElement e, FieldKind kind, in FieldPlace place)
    {
        // Stays null for an empty object, which the pattern after the loop refuses together with a
        // name that is not a string.
        JsonElement? named = null;
        foreach (var p in e.EnumerateObject())
        {
            if (!p.NameEquals("template")) throw place.Fault($"a template is named as {TemplateForm}, with nothing beside it, not \"{p.Name}\"");
            named = p.Value;
        }
        if (named is not { ValueKind: JsonValueKind.String } n) throw place.Fault($"expected {TemplateForm} with the template's name as a string");
        var name = JsonText.Of(n, place);
        // The error text is used only when no root comes back, and is then taken to be set.
        var root = world.Scenes.LoadTemplate(name, out var error) ?? throw place.Fault(error!);
        if (kind.Kind == Kind.Object) return new PlannedValue.Constant(root);
        return new PlannedValue.Constant(root.GetComponent(kind.Type)
            ?? throw place.Fault($"the root of template '{name}' has no {kind.Type.Name}"));
    }

    /// <summary>
    /// Takes a bare path, a template, or an object with "path" and an optional "class". The first
    /// and last end in Reference and differ only in the component class they ask for.
    /// </summary>
    private PlannedValue ComponentReference(JsonElement e, FieldKind kind, in FieldPlace place)
    {
        if (e.ValueKind == JsonValueKind.String) return Reference(e, kind, place, kind.Type);
        if (e.ValueKind != JsonValueKind.Object) throw Expected(kind, e, place);
        // Tested before the loop, which would otherwise refuse "template" as a stray name.
        if (e.TryGetProperty("template"u8, out _)) return Template(e, kind, place);
        JsonElement? target = null;
        // Without a "class" the field's own type is looked for; "class" can narrow it to a derived
        // one, which helps when the target carries several components that fit the field.
        var componentClass = kind.Type;
        foreach (var p in e.EnumerateObject())
        {
            if (p.NameEquals("path"))
            {
                target = p.Value;
            }
            else if (p.NameEquals("class"))
            {
                if (p.Value.ValueKind != JsonValueKind.String) throw place.Fault($"expected a class name, found {JsonText.Quote(p.Value)}");
                var named = ComponentClasses.Find(JsonText.Of(p.Value, place), out var fault) ?? throw place.Fault(fault!);
                // The named class must be the field's type or derive from it, or setting the
                // resolved component on the field would fail during the build, after objects have
                // been made.
                if (!kind.Type.IsAssignableFrom(named)) throw place.Fault($"{named.Name} is not a {kind.Type.Name}");
                componentClass = named;
            }
            else
            {
                throw place.Fault($"a component reference has only \"path\" and \"class\", not \"{p.Name}\"");
            }
        }
        if (target is null) throw place.Fault("a component reference needs its object's \"path\"");
        return Reference(target.Value, kind, place, componentClass);
    }

    /// <summary>An engine object of any kind: an object by path, a component by path and class, or a resource by name.</summary>
    private PlannedValue AnyObject(JsonElement e, FieldKind kind, in FieldPlace place)
    {
        // The field's type here is EngineObject, which says nothing about the component wanted, so
        // "class" cannot be left out as it can for a component field.
        if (e.ValueKind == JsonValueKind.Object)
        {
            if (!e.TryGetProperty("class", out _)) throw place.Fault("a component reference here needs its \"class\" as well as its \"path\"");
            return ComponentReference(e, kind, place);
        }
        if (e.ValueKind != JsonValueKind.String) throw Expected(kind, e, place);
        // The leading slash alone decides: "/Boat" is an object's path, "Boat" a resource's name.
        // The null class makes the reference resolve to the object itself.
        return JsonText.Of(e, place).StartsWith('/') ? Reference(e, kind, place, null) : new PlannedValue.Constant(Resource(e, kind, place));
    }

    /// <summary>
    /// A null componentClass asks for the object, any other for that component on it. Whether the
    /// path exists cannot be told yet, because the object may stand later in the document.
    /// </summary>
    private PlannedValue.Reference Reference(JsonElement e, FieldKind kind, in FieldPlace place, Type? componentClass)
    {
        if (e.ValueKind != JsonValueKind.String) throw Expected(kind, e, place);
        var target = JsonText.Of(e, place);
        // Refuses "/", "Boat" and "/Boat/" and lets "/Boat" through. "/Boat//Deck" passes too but
        // is refused at the later lookup, since no object has an empty name.
        if (target.Length < 2 || target[0] != '/' || target[^1] == '/') throw place.Fault($"expected {PathForm}, found \"{target}\"");
        // The same instance must go into the list and into the plan: the later check writes Target
        // on the listed one and Resolve reads it from the planned one. Target starts at -1, which
        // is no index. The order of adding matters as well, because the position in the list tells
        // which document a reference came from.
        var reference = new PlannedValue.Reference(place, target, componentClass);
        references.Add(reference);
        return reference;
    }

    /// <summary>
    /// The field's type goes along with the name, so a name is looked up as a resource of that
    /// type, and a miss is a fault at once.
    /// </summary>
    private object Resource(JsonElement e, FieldKind kind, in FieldPlace place)
    {
        if (e.ValueKind != JsonValueKind.String) throw Expected(kind, e, place);
        var name = JsonText.Of(e, place);
        return world.Resources.Load(kind.Type, name) ?? throw place.Fault($"no {kind.Type.Name} resource is named \"{name}\"");
    }

    /// <summary>
    /// Each arm yields the boxed value or null for JSON that does not fit, and the last line turns
    /// null into the fault. ReadPlain comes here directly, past the null test in Read, so a JSON
    /// null is refused there even for a string.
    /// </summary>
    private static object Plain(JsonElement e, FieldKind kind, in FieldPlace place)
    {
        // Arms that take a shorter array ask for its length again, because Floats leaves missing
        // numbers at 0. So [1, 0, 0] as a Color gets alpha 1 instead of 0, and a Color32 gets 255.
        // A Keyframe of two numbers keeps slopes of 0, and one of three is refused because a lone
        // slope is ambiguous.
        var value = kind.Kind switch
        {
            Kind.Bool => e.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => null },
            Kind.String => e.ValueKind == JsonValueKind.String ? JsonText.Of(e, place) : null,
            Kind.Enum => kind.ReadEnum(e, place),
            Kind.Float => Float(e),
            Kind.Double => e.ValueKind == JsonValueKind.Number ? e.GetDouble() : null,
            Kind.Whole => WholeNumber(e, kind.Type),
            Kind.Vector2 => Floats(e, 2, 2, out var f) ? new Vector2(f[0], f[1]) : null,
            Kind.Vector3 => Floats(e, 3, 3, out var f) ? new Vector3(f[0], f[1], f[2]) : null,
            Kind.Vector4 => Floats(e, 4, 4, out var f) ? new Vector4(f[0], f[1], f[2], f[3]) : null,
            Kind.Rect => Floats(e, 4, 4, out var f) ? new Rect(f[0], f[1], f[2], f[3]) : null,
            Kind.Quaternion => Floats(e, 3, 4, out var f) ? Rotation(f, e.GetArrayLength()) : null,
            Kind.Color => Floats(e, 3, 4, out var f) ? new Color(f[0], f[1], f[2], e.GetArrayLength() == 4 ? f[3] : 1f) : null,
            Kind.Keyframe => Floats(e, 2, 4, out var f) && e.GetArrayLength() != 3
                ? new Keyframe(f[0], f[1], f[2], f[3])
                : null,
            Kind.Color32 => Floats(e, 3, 4, out var f) && Bytes(f, out var b)
                ? new Color32(b[0], b[1], b[2], e.GetArrayLength() == 4 ? b[3] : byte.MaxValue)
                : null,
            _ => throw place.Fault($"a {kind.Type.Name} is of a kind scene documents cannot set"),
        };
        return value ?? throw Expected(kind, e, place);
    }

    /// <summary>Euler angles, or a quaternion; one of length 0 is no rotation at all.</summary>
    private static object? Rotation(ReadOnlySpan<float> f, int count)
    {
        // The number of elements is the only thing that tells angles from a quaternion, and the
        // fourth slot reads 0 when it was not given, so the count has to be passed in.
        if (count == 3) return Quaternion.Euler(f[0], f[1], f[2]);
        var q = new Quaternion(f[0], f[1], f[2], f[3]);
        return q.x == 0f && q.y == 0f && q.z == 0f && q.w == 0f ? null : q;
    }

    /// <summary>
    /// Narrows from double, so a number too large for a float, such as 1e39, becomes infinity and
    /// is refused instead of reaching a position or scale.
    /// </summary>
    private static object? Float(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Number) return null;
        var f = (float)e.GetDouble();
        return float.IsFinite(f) ? f : null;
    }

    /// <summary>
    /// Gives the number boxed as exactly the wanted integer type, or null for a fraction such as
    /// 1.5 or a value out of range.
    /// </summary>
    private static object? WholeNumber(JsonElement e, Type type)
    {
        if (e.ValueKind != JsonValueKind.Number) return null;
        // ChangeType does the range check: 300 for a byte, or -1 for a ulong, throws
        // OverflowException, which is swallowed so that the caller reports the allowed range.
        try
        {
            if (e.TryGetInt64(out var l)) return Convert.ChangeType(l, type, CultureInfo.InvariantCulture);
            // Reached by whole numbers above long.MaxValue, which fit only a ulong; for narrower
            // types the conversion overflows.
            if (e.TryGetUInt64(out var u)) return Convert.ChangeType(u, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
        }
        return null;
    }

    /// <summary>Up to four finite numbers of an array of <paramref name="min"/> to <paramref name="max"/>.</summary>
    private static bool Floats(JsonElement e, int min, int max, out Float4 values)
    {
        values = default;
        if (e.ValueKind != JsonValueKind.Array) return false;
        var n = e.GetArrayLength();
        // Also keeps the index below within the four slots, so max must not exceed 4.
        if (n < min || n > max) return false;
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // One element that is not a finite number refuses the whole array.
            if (Float(item) is not float f) return false;
            values[i++] = f;
        }
        return true;
    }

    /// <summary>
    /// Looks at all four slots; an alpha that was not given is 0 and passes, and the caller then
    /// puts 255 in its place.
    /// </summary>
    private static bool Bytes(Float4 f, out Byte4 bytes)
    {
        bytes = default;
        for (var i = 0; i < 4; i++)
        {
            // Refuses instead of rounding: 127.5, -1 and 256 each fail, so the cast below loses
            // nothing.
            if (f[i] is < 0 or > 255 || f[i] != MathF.Floor(f[i])) return false;
            bytes[i] = (byte)f[i];
        }
        return true;
    }

    /// <summary>
    /// Returns the fault instead of throwing it, so callers can write it in a throw expression
    /// after ?? or in a conditional.
    /// </summary>
    private static SceneDocumentFault Expected(FieldKind kind, JsonElement found, in FieldPlace place) =>
        place.Fault($"expected {kind.Describe()}, found {JsonText.Quote(found)}");

    /// <summary>
    /// Four floats held in place without a heap array; it can be indexed and passes as a span to
    /// Rotation. The one field stands for all four elements.
    /// </summary>
    [System.Runtime.CompilerServices.InlineArray(4)]
    private struct Float4
    {
        private float element;
    }

    [System.Runtime.CompilerServices.InlineArray(4)]
    private struct Byte4
    {
        private byte element;
    }

    /// <summary>
    /// Which branch a type takes. A new kind needs a test in KindOf, an arm in Read or Plain, and a
    /// text in Describe.
    /// </summary>
    private enum Kind
    {
        Unsupported,
        Bool,
        String,
        Enum,
        Float,
        Double,
        Whole,
        Vector2,
        Vector3,
        Vector4,
        Rect,
        Quaternion,
        Color,
        Color32,
        Keyframe,
        Object,
        AnyObject,
        Component,
        Resource,
        Collection,
        Record,
    }

    /// <summary>How a field's type is read, worked out once per type.</summary>
    private sealed class FieldKind
    {
        /// <summary>
        /// Each name's value by the exact spelling of the name, kept as ulong so that names can be
        /// joined with OR. Null unless the kind is Enum.
        /// </summary>
        private readonly Dictionary<string, ulong>? enumNames;
        private readonly bool flags;

        /// <summary>
        /// Depends on nothing but the type, which is what allows the result to be cached for the
        /// life of the process.
        /// </summary>
        public FieldKind(Type declared)
        {
            var underlying = Nullable.GetUnderlyingType(declared);
            Type = underlying ?? declared;
            // Asks the declared type, since Type has lost its Nullable wrapper by now: int? is
            // read as int yet takes null, while a plain int does not.
            TakesNull = underlying is not null || !declared.IsValueType;
            Element = ElementTypeOf(Type);
            Kind = KindOf(Type, Element);
            if (Kind != Kind.Enum) return;
            flags = Type.IsDefined(typeof(FlagsAttribute));
            enumNames = new Dictionary<string, ulong>(StringComparer.Ordinal);
            foreach (var field in Type.GetFields(BindingFlags.Public | BindingFlags.Static))
                enumNames[field.Name] = Convert.ToUInt64(field.GetRawConstantValue(), CultureInfo.InvariantCulture);
        }

        public Type Type { get; }

        public Kind Kind { get; }

        public bool TakesNull { get; }

        /// <summary>The element type of a list or array.</summary>
        public Type? Element { get; }

        /// <summary>
        /// Null means that the text or number names no value of the enum. For a flags enum with
        /// Read = 1 and Write = 2, "Read, Write" gives 3.
        /// </summary>
        public object? ReadEnum(JsonElement e, in FieldPlace place)
        {
            if (e.ValueKind == JsonValueKind.String)
            {
                var text = JsonText.Of(e, place);
                ulong bits = 0;
                // Only a flags enum is split at commas; for any other the whole text has to be one
                // name. Empty pieces are kept, so a trailing comma is looked up as an empty name
                // and refused.
                foreach (var name in flags ? text.Split(',', StringSplitOptions.TrimEntries) : [text])
                {
                    if (!enumNames!.TryGetValue(name, out var value)) return null;
                    bits |= value;
                }
                return System.Enum.ToObject(Type, bits);
            }
            if (WholeNumber(e, System.Enum.GetUnderlyingType(Type)) is not { } number) return null;
            var result = System.Enum.ToObject(Type, number);
            // A combination of flags need not have a name of its own, as 3 has none when only 1
            // and 2 are named, so flags numbers are checked only for range.
            return flags || System.Enum.IsDefined(Type, result) ? result : null;
        }

        public string Describe()
        {
            // A whole number's range is taken from the type's own MinValue and MaxValue, so a byte
            // reads "from 0 to 255". A collection describes its element in turn; a record gives
            // only its name, so a record that holds a list of itself does not recurse.
            var text = Kind switch
            {
                Kind.Bool => "true or false",
                Kind.String => "a string",
                Kind.Float or Kind.Double => "a number",
                Kind.Enum => flags
                    ? $"names from {string.Join(", ", System.Enum.GetNames(Type))}, joined by commas"
                    : $"one of {string.Join(", ", System.Enum.GetNames(Type))}",
                Kind.Whole => FormattableString.Invariant(
                    $"a whole number from {Type.GetField("MinValue")!.GetValue(null)} to {Type.GetField("MaxValue")!.GetValue(null)}"),
                Kind.Vector2 => "[x, y]",
                Kind.Vector3 => "[x, y, z]",
                Kind.Vector4 => "[x, y, z, w]",
                Kind.Rect => "[x, y, width, height]",
                Kind.Quaternion => "[x, y, z] in degrees or [x, y, z, w]",
                Kind.Color => "[r, g, b] or [r, g, b, a] from 0 to 1",
                Kind.Color32 => "[r, g, b] or [r, g, b, a] from 0 to 255",
                Kind.Keyframe => "[time, value] or [time, value, in slope, out slope]",
                Kind.Object => $"{PathForm}, or {TemplateForm}",
                Kind.AnyObject => $"{PathForm}, {{ \"path\": ..., \"class\": ... }} or a resource's name",
                Kind.Component => $"a {Type.Name}: its object's path, {{ \"path\": ..., \"class\": ... }}, or {TemplateForm}",
                Kind.Record => $"a {Type.Name}: an object of its fields",
                Kind.Collection => $"a list of {Kinds.GetOrAdd(Element!, static t => new FieldKind(t)).Describe()}",
                Kind.Resource => $"the name of a {Type.Name} resource",
                _ => Type.Name,
            };
            // Only a Nullable value type meets both conditions, so int? ends in " or null" and
            // string does not.
            return TakesNull && Type.IsValueType ? text + " or null" : text;
        }

        /// <summary>
        /// Matches one-dimensional arrays and exactly List&lt;T&gt;; other collection types get no
        /// element type and are sorted by the later tests.
        /// </summary>
        private static Type? ElementTypeOf(Type type)
        {
            if (type.IsArray) return type.GetArrayRank() == 1 ? type.GetElementType() : null;
            return type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
        }

        /// <summary>
        /// The order of the tests carries meaning: exact types come before the base classes that
        /// would also match them, and the broad record test comes last.
        /// </summary>
        private static Kind KindOf(Type type, Type? element)
        {
            if (element is not null) return Kind.Collection;
            if (type == typeof(bool)) return Kind.Bool;
            if (type == typeof(string)) return Kind.String;
            if (type.IsEnum) return Kind.Enum;
            if (type == typeof(float)) return Kind.Float;
            if (type == typeof(double)) return Kind.Double;
            // With bool, float and double already taken, leaving out char and the native-sized
            // types leaves just the integers from byte to ulong.
            if (type.IsPrimitive && type != typeof(char) && type != typeof(nint) && type != typeof(nuint)) return Kind.Whole;
            if (type == typeof(Vector2)) return Kind.Vector2;
            if (type == typeof(Vector3)) return Kind.Vector3;
            if (type == typeof(Vector4)) return Kind.Vector4;
            if (type == typeof(Rect)) return Kind.Rect;
            if (type == typeof(Quaternion)) return Kind.Quaternion;
            if (type == typeof(Color)) return Kind.Color;
            if (type == typeof(Color32)) return Kind.Color32;
            if (type == typeof(Keyframe)) return Kind.Keyframe;
            if (type == typeof(SceneObject)) return Kind.Object;
            if (type == typeof(EngineObject)) return Kind.AnyObject;
            // Must stay ahead of the EngineObject test, or a component field would be read as the
            // name of a resource.
            if (typeof(SceneComponent).IsAssignableFrom(type)) return Kind.Component;
            if (typeof(EngineObject).IsAssignableFrom(type)) return Kind.Resource;
            // Any class with a parameterless constructor outside System could pass, so this has to
            // follow every engine type.
            if (IsPlainRecord(type)) return Kind.Record;
            return Kind.Unsupported;
        }

        /// <summary>A class of the game's own made with no arguments: a designer list's entry, say.</summary>
        private static bool IsPlainRecord(Type type) =>
            type.IsClass && !type.IsAbstract && !type.IsGenericType && !typeof(Delegate).IsAssignableFrom(type)
            && type.GetConstructor(Type.EmptyTypes) is not null
            && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;
    }
}
