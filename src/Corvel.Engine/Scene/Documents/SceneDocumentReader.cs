/*
 * Turns a document's bytes into a SceneDocument, a plan that holds no JSON and can be built later.
 * Read makes a fresh reader, which walks down through ReadRoot, ReadObjects and ReadObject;
 * Include opens another file and enters ReadRoot again under the current parent, so all files fill
 * the same lists. An object's index in the objects list is its identity for parents, paths and
 * references. CheckReferences must run after the whole walk, since a reference may point forward,
 * and it sets the targets that building relies on. Faults are thrown from any depth as
 * SceneDocumentFault and become the error line in Read.
 */
using System.Text.Json;

namespace Corvel.Engine;

/// <summary>
/// Reads a scene document whole and checks it before anything is made: the JSON, every object's own fields,
/// each component's class and designer fields, unique paths, and that every reference names an object (and
/// component) of the document. An entry <c>{ "include": "Boat/Deck" }</c> in a list of objects places the objects
/// of that document there, read and checked with the rest, so references cross between the files freely. The
/// first fault found is the one error, on one line, naming the document (and the included one it stands in), the
/// object's path and the field.
/// </summary>
internal sealed class SceneDocumentReader
{
    public const string Extension = ".json";

    /// <summary>
    /// The position of a name is its ObjectKey value, so this list and the enum must change
    /// together.
    /// </summary>
    private static readonly string[] KeyNames = ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children"];
    /// <summary>
    /// The same names as UTF-8, so that KeyOf can compare them with the JSON's bytes without making
    /// a string for each property.
    /// </summary>
    private static readonly byte[][] KeyBytes = [.. KeyNames.Select(System.Text.Encoding.UTF8.GetBytes)];
    private static readonly string ObjectFields = string.Join(", ", KeyNames[..^1]) + " and " + KeyNames[^1];

    /// <summary>
    /// The parser's own default is 64. Each generation of children uses two levels, the object and
    /// its list, so one file can nest roughly 127 objects deep; an included file is parsed by
    /// itself and starts from zero.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 256 };

    private readonly World world;
    /// <summary>
    /// Only ever appended to, a parent before its children; Parent, byPath and Reference.Target all
    /// hold indexes into it.
    /// </summary>
    private readonly List<SceneDocument.ObjectPlan> objects = new();
    /// <summary>
    /// Full path to index in objects, across the loaded document and its includes. Case counts:
    /// "/Boat" and "/boat" are two objects.
    /// </summary>
    private readonly Dictionary<string, int> byPath = new(StringComparer.Ordinal);
    /// <summary>
    /// Filled by the value reader, which holds this same list, in the order the references are
    /// read.
    /// </summary>
    private readonly List<PlannedValue.Reference> references = new();
    /// <summary>
    /// Scratch space for ReadComponent, cleared for each component. One list is enough because
    /// reading a field's value never leads to another component.
    /// </summary>
    private readonly List<(DesignerMember, PlannedValue)> fieldBuffer = new();
    private readonly DesignerValueReader values;
    // The documents being read, the loaded one first, so that one cannot include itself.
    private readonly HashSet<string> including = new(StringComparer.Ordinal);
    private readonly List<string> includes = new();
    // From which reference on the references stand in which included document (null: the loaded one).
    private readonly List<(int From, string? Document)> referenceDocuments = new();
    /// <summary>
    /// Must equal the sum of the plans' component counts, because BuildObjects sizes its array by
    /// it.
    /// </summary>
    private int componentCount;

    private SceneDocumentReader(World world)
    {
        this.world = world;
        values = new DesignerValueReader(world, references);
    }

    /// <summary>The file of a scene in the first folder that has one, or null; names that leave the folders find none.</summary>
    public static string? Find(IReadOnlyList<string> folders, string sceneName)
    {
        // Has to come before Path.Combine, which drops the folder when the second part is a rooted
        // path.
        if (!ResourceStore.IsSafeName(sceneName)) return null;
        // The order of the folders is their precedence: a scene found in an earlier folder hides
        // one of the same name in a later one.
        foreach (var folder in folders)
        {
            var file = Path.Combine(folder, sceneName + Extension);
            if (File.Exists(file)) return file;
        }
        return null;
    }

    /// <summary>
    /// Reads and checks a scene's document file; null, with the one error line, when it cannot be loaded. Errors
    /// name the document as the scene's name with its extension ("Levels/Boat.json").
    /// </summary>
    public static SceneDocument? Read(World world, string sceneName, string file, out string? error)
    {
        var documentName = sceneName + Extension;
        byte[] bytes;
        // Only failures to read or open the file become an error line; other exceptions go on to
        // the caller.
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = LogText.OneLine($"{Lead(documentName)}: the file could not be read ({e.Message})");
            return null;
        }
        return Read(world, documentName, bytes, out error);
    }

    /// <summary>
    /// The name is expected with its extension, because the check for a document including itself
    /// compares it with names that have ".json" added. Exactly one of the result and the error is
    /// null.
    /// </summary>
    public static SceneDocument? Read(World world, string documentName, ReadOnlyMemory<byte> utf8, out string? error)
    {
        var reader = new SceneDocumentReader(world);
        reader.including.Add(documentName);
        // Comes before the walk because component classes are looked up by name throughout it.
        ComponentClasses.Refresh();
        try
        {
            // Elements cannot be used once their JsonDocument is disposed, so everything kept from
            // the walk is already strings, types and values. The reference check afterwards needs
            // no JSON.
            using (var json = Parse(utf8))
            {
                reader.ReadRoot(json.RootElement, -1, "");
            }
            reader.CheckReferences();
        }
        catch (SceneDocumentFault fault)
        {
            // The line quotes the document's own text (names, values as written), which may hold line breaks.
            error = LogText.OneLine($"{Lead(documentName)}: {fault.Describe()}");
            return null;
        }
        error = null;
        return new SceneDocument(reader.objects.ToArray(), reader.componentCount, reader.includes.ToArray());
    }

    private static string Lead(string documentName) => $"Scene document '{documentName}' not loaded";

    /// <summary>The JSON of a document; malformed text is a fault of the whole file.</summary>
    private static JsonDocument Parse(ReadOnlyMemory<byte> utf8)
    {
        // JsonDocument does not accept a byte order mark, so its three bytes are cut off first.
        // Columns on the first line are then counted from after it.
        if (utf8.Span.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
        try
        {
            return JsonDocument.Parse(utf8, Options);
        }
        catch (JsonException e)
        {
            // The parser adds its position to the end of its message; that tail is cut because the
            // position is written in front, in the form used here.
            var cut = e.Message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            var reason = cut > 0 ? e.Message[..cut] : e.Message;
            throw new SceneDocumentFault("", "", $"line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}: malformed JSON: {reason}");
        }
    }

    /// <summary>A document's objects, placed under <paramref name="parent"/> (-1: at the scene's root).</summary>
    private void ReadRoot(JsonElement root, int parent, string parentPath)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw new SceneDocumentFault("/", "document", "expected an object with \"objects\", the scene's root objects");
        // The loop below reads and compares names, which would throw something other than a
        // document fault on a name that cannot be decoded.
        JsonText.CheckNames(root, new FieldPlace("/", "", "document"));
        JsonElement? list = null;
        // Walks the properties instead of asking for "objects", since a lookup would show neither
        // stray fields nor a second "objects".
        foreach (var p in root.EnumerateObject())
        {
            if (!p.NameEquals("objects"u8)) throw new SceneDocumentFault("/", p.Name, "a document has no field but \"objects\"");
            if (list is not null) throw new SceneDocumentFault("/", p.Name, "set twice");
            list = p.Value;
        }
        if (list is null) throw new SceneDocumentFault("/", "objects", "missing: a document lists its root objects in \"objects\"");
        ReadObjects(list.Value, parent, parentPath, "objects");
    }

    /// <summary>
    /// Serves both a document's root list and an object's children; key is the name of the list for
    /// faults. An empty list adds nothing.
    /// </summary>
    private void ReadObjects(JsonElement list, int parent, string parentPath, string key)
    {
        // Root objects have the empty string as their parent path so that joining gives "/Boat";
        // faults show "/" instead, because an empty path would make Describe drop the field.
        var at = parentPath.Length == 0 ? "/" : parentPath;
        if (list.ValueKind != JsonValueKind.Array) throw new SceneDocumentFault(at, key, "expected a list of objects");
        var i = 0;
        foreach (var item in list.EnumerateArray())
        {
            // Counts the entries of the list, not the objects made: an include is one entry
            // however many objects it brings.
            var place = new FieldPlace(at, "", key, i++);
            // Covers Include and ReadObject as well, which look names up without checking them
            // again.
            if (item.ValueKind == JsonValueKind.Object) JsonText.CheckNames(item, place);
            if (item.ValueKind == JsonValueKind.Object && item.TryGetProperty("include"u8, out _)) Include(item, parent, parentPath, place);
            else ReadObject(item, parent, parentPath, place);
        }
    }

    /// <summary><c>{ "include": "Boat/Deck" }</c>: the objects of scenes/Boat/Deck.json, read in this entry's place.</summary>
    private void Include(JsonElement e, int parent, string parentPath, in FieldPlace place)
    {
        // Faults about the name itself are placed at a field such as "objects[2].include", those
        // about stray fields at the entry.
        var at = place.Member("include");
        string? name = null;
        foreach (var p in e.EnumerateObject())
        {
            if (!p.NameEquals("include"u8)) throw place.Fault($"an include is {{ \"include\": name }} alone, with no \"{p.Name}\" beside it");
            if (name is not null) throw at.Fault("set twice");
            if (p.Value.ValueKind != JsonValueKind.String || JsonText.Of(p.Value, at) is not { Length: > 0 } named)
                throw at.Fault($"expected a scene document's name such as \"Boat/Deck\", found {JsonText.Quote(p.Value)}");
            name = named;
        }
        var documentName = name + Extension;
        // Find gives null both for a name it refuses and for a file that does not exist, so both
        // end in this fault.
        var file = Find(world.Scenes.DocumentFolders, name!) ?? throw at.Fault($"no scene folder has {documentName}");
        // Holds only the chain of documents open at this moment. The entry is removed at the end,
        // so one document may be included several times side by side, but not from within itself
        // at any depth.
        if (!including.Add(documentName)) throw at.Fault($"{documentName} is included inside itself");
        includes.Add(name!);
        // The document being read now, taken from the latest mark, so that it can be put back when
        // this include ends.
        var outer = referenceDocuments.Count > 0 ? referenceDocuments[^1].Document : null;
        // Marks where this document's references begin. If the loaded document has 2 references,
        // the include adds 3 and one more follows, the marks are (2, the include) and (5, null):
        // references 0 and 1 belong to the loaded document, 2 to 4 to the include, and 5 to the
        // loaded one again.
        referenceDocuments.Add((references.Count, documentName));
        try
        {
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(file);
            }
            catch (Exception x) when (x is IOException or UnauthorizedAccessException)
            {
                // Thrown inside the outer try, so the catch below adds the included document's
                // name to it.
                throw new SceneDocumentFault("", "", $"the file could not be read ({x.Message})");
            }
            using var json = Parse(bytes);
            ReadRoot(json.RootElement, parent, parentPath);
        }
        catch (SceneDocumentFault fault)
        {
            // The innermost include catches a fault first and names its document; In leaves that
            // name alone as the fault passes through the outer ones.
            throw fault.In(documentName);
        }
        finally
        {
            including.Remove(documentName);
            referenceDocuments.Add((references.Count, outer));
        }
    }

    /// <summary>
    /// Finds the name first, wherever it stands among the fields, because faults in the other
    /// fields are told by the object's path. The object is then added to the plan, and its children
    /// are read last.
    /// </summary>
    private void ReadObject(JsonElement e, int parent, string parentPath, FieldPlace place)
    {
        if (e.ValueKind != JsonValueKind.Object) throw place.Fault("expected an object");
        if (!e.TryGetProperty("name"u8, out var nameElement) || nameElement.ValueKind != JsonValueKind.String)
            throw new SceneDocumentFault(place.Path, place.Field + ".name", "every object needs a name (a string)");
        var name = JsonText.Of(nameElement, new FieldPlace(place.Path, "", place.Field + ".name"));
        // A slash inside a name would make paths ambiguous: a root object "a/b" and an object "b"
        // under "a" would both be "/a/b".
        if (name.Length == 0 || name.Contains('/'))
            throw new SceneDocumentFault(place.Path, place.Field + ".name", $"\"{name}\" cannot be a name: names are not empty and hold no \"/\"");
        var path = parentPath + "/" + name;
        // Siblings cannot share a name, even when they come from different files; the same name
        // under different parents is fine.
        if (byPath.ContainsKey(path)) throw new SceneDocumentFault(path, "name", "another object has this path");

        // These values stand for the fields a document leaves out.
        var tag = "Untagged";
        var layer = LayerTable.Default;
        var active = true;
        var position = Vector3.Zero;
        var rotation = Quaternion.Identity;
        var scale = Vector3.One;
        var components = Array.Empty<SceneDocument.ComponentPlan>();
        JsonElement? children = null;
        // One bit for each ObjectKey: tag is key 1, so it sets the bit worth 2, and meeting it
        // again finds that bit set. This is needed because JsonDocument keeps repeated names.
        var seen = 0;
        foreach (var p in e.EnumerateObject())
        {
            var key = KeyOf(p);
            if (key is ObjectKey.None) throw new SceneDocumentFault(path, p.Name, $"an object has no field \"{p.Name}\"; its fields are {ObjectFields}");
            var at = new FieldPlace(path, "", KeyNames[(int)key]);
            if ((seen & (1 << (int)key)) != 0) throw at.Fault("set twice");
            seen |= 1 << (int)key;
            // The name has no case because it was read above; passing through the loop still
            // catches a second one.
            switch (key)
            {
                case ObjectKey.Tag: tag = values.ReadPlain<string>(p.Value, at); break;
                case ObjectKey.Layer: layer = Layer(p.Value, at); break;
                case ObjectKey.Active: active = values.ReadPlain<bool>(p.Value, at); break;
                case ObjectKey.Position: position = values.ReadPlain<Vector3>(p.Value, at); break;
                case ObjectKey.Rotation: rotation = values.ReadPlain<Quaternion>(p.Value, at); break;
                case ObjectKey.Scale: scale = values.ReadPlain<Vector3>(p.Value, at); break;
                case ObjectKey.Components: components = ReadComponents(p.Value, path); break;
                // Only held here: reading the children now would put them in the list ahead of
                // their parent, and fields such as the scale may still follow.
                case ObjectKey.Children: children = p.Value; break;
            }
        }
        // Taken before the Add below, so it is the index this object is about to get and the one
        // its children name as their parent.
        var index = objects.Count;
        byPath.Add(path, index);
        objects.Add(new SceneDocument.ObjectPlan(name, parent, tag, layer, active, position, rotation, scale, components));
        componentCount += components.Length;
        if (children is { } list) ReadObjects(list, index, path, "children");
    }

    /// <summary>
    /// Compares with each known name in turn; the position of the match is the key. NameEquals also
    /// matches a name written with escapes.
    /// </summary>
    private static ObjectKey KeyOf(JsonProperty p)
    {
        for (var i = 0; i < KeyBytes.Length; i++)
        {
            if (p.NameEquals(KeyBytes[i])) return (ObjectKey)i;
        }
        return ObjectKey.None;
    }

    private int Layer(JsonElement e, in FieldPlace place)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var name = JsonText.Of(e, place);
            var layer = world.Layers.NameToLayer(name);
            // A negative answer stands for an unknown name; 0 is a valid layer.
            return layer >= 0 ? layer : throw place.Fault($"no layer is named \"{name}\"");
        }
        // TryGetInt32 already refuses fractions and numbers too large for an int. The fault below
        // writes the upper limit out, so it has to change along with LayerTable.Count.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var number) && number is >= 0 and < LayerTable.Count) return number;
        throw place.Fault($"expected a layer's name or a number from 0 to 31, found {JsonText.Quote(e)}");
    }

    /// <summary>
    /// Gives one plan for each entry, in the order written. BuildObjects adds components in that
    /// order and later pairs plans with components by a running count, so no entry may be skipped.
    /// </summary>
    private SceneDocument.ComponentPlan[] ReadComponents(JsonElement list, string path)
    {
        if (list.ValueKind != JsonValueKind.Array) throw new SceneDocumentFault(path, "components", "expected a list of components");
        var result = new SceneDocument.ComponentPlan[list.GetArrayLength()];
        var i = 0;
        foreach (var e in list.EnumerateArray())
        {
            result[i] = ReadComponent(e, new FieldPlace(path, "", "components", i));
            i++;
        }
        return result;
    }

    /// <summary>
    /// Settles the class before any other field, because the fields are looked up on that class;
    /// "class" may therefore stand anywhere in the object.
    /// </summary>
    private SceneDocument.ComponentPlan ReadComponent(JsonElement e, FieldPlace place)
    {
        var path = place.Path;
        if (e.ValueKind == JsonValueKind.Object) JsonText.CheckNames(e, place);
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("class"u8, out var classElement) || classElement.ValueKind != JsonValueKind.String)
            throw place.Fault("expected a component: an object with its \"class\" and its fields");
        var type = ComponentClasses.Find(JsonText.Of(classElement, new FieldPlace(path, "", place.Field + ".class")), out var fault)
            ?? throw new SceneDocumentFault(path, place.Field + ".class", fault!);
        // WillHave counts on each object having a transform already, so a listed one would be a
        // second source for the same values.
        if (type == typeof(Transform))
            throw new SceneDocumentFault(path, place.Field + ".class", "the transform is the object's position, rotation and scale");
        // An abstract class cannot be instantiated, and refusing it here keeps the failure out of
        // the build.
        if (type.IsAbstract) throw new SceneDocumentFault(path, place.Field + ".class", $"{type.Name} is abstract: name one of its classes");

        var fields = fieldBuffer;
        fields.Clear();
        var classes = 0;
        foreach (var p in e.EnumerateObject())
        {
            if (p.NameEquals("class"u8))
            {
                // The lookup above settles on one "class" even when there are several, so the
                // repeats are counted here.
                if (++classes > 1) throw new SceneDocumentFault(path, type.Name + ".class", "set twice");
                continue;
            }
            var name = p.Name;
            var at = new FieldPlace(path, type.Name, name);
            var member = DesignerMember.Find(type, name) ?? throw at.Fault($"{type.Name} has no designer field {name}");
            foreach (var (set, _) in fields)
            {
                // Stops a repeated field, where otherwise the later value would silently win
                // during the build.
                if (set == member) throw at.Fault("set twice");
            }
            fields.Add((member, values.Read(p.Value, member.Type, at)));
        }
        // Copies the fields out, since the next component clears the buffer.
        return new SceneDocument.ComponentPlan(type, fields.ToArray());
    }

    /// <summary>
    /// Goes through the references in reading order, so the first bad one is the one reported. It
    /// needs the complete byPath and the component lists of all objects.
    /// </summary>
    private void CheckReferences()
    {
        // Moves along the marks together with the references. Several marks can share a start, as
        // when an include holds no references, and the last of them is the one that counts.
        var span = 0;
        string? document = null;
        for (var i = 0; i < references.Count; i++)
        {
            while (span < referenceDocuments.Count && referenceDocuments[span].From <= i) document = referenceDocuments[span++].Document;
            var reference = references[i];
            SceneDocumentFault? fault = null;
            if (!byPath.TryGetValue(reference.TargetPath, out var target))
                fault = reference.Place.Fault($"no object has the path \"{reference.TargetPath}\"");
            else if (reference.Class is { } wanted && !WillHave(objects[target], wanted))
                fault = reference.Place.Fault($"\"{reference.TargetPath}\" has no {wanted.Name}");
            // The catch blocks of Include are long left by now, so the document's name comes from
            // the marks instead.
            if (fault is not null) throw document is null ? fault : fault.In(document);
            // Resolve uses this as an index into the built objects, which stand in the same order
            // as the plans.
            reference.Target = target;
        }
    }

    /// <summary>Whether the object will carry a component of the class: its transform, a listed one, or a companion a listed one requires.</summary>
    private static bool WillHave(SceneDocument.ObjectPlan plan, Type wanted)
    {
        // Covers a reference to the transform, which no document lists, and one to a base class
        // that the transform fits.
        if (wanted.IsAssignableFrom(typeof(Transform))) return true;
        foreach (var component in plan.Components)
        {
            if (BringsAlong(component.Class, wanted)) return true;
        }
        return false;
    }

    /// <summary>
    /// Follows requirements to any depth: if A requires B and B requires C, an object that lists
    /// only A satisfies a reference to C. A class derived from the wanted one counts as well.
    /// </summary>
    private static bool BringsAlong(Type type, Type wanted)
    {
        if (wanted.IsAssignableFrom(type)) return true;
        foreach (var required in ComponentTypeInfo.Of(type).Requires)
        {
            if (BringsAlong(required, wanted)) return true;
        }
        return false;
    }

    /// <summary>An object's own fields, in the order of <see cref="KeyNames"/>.</summary>
    private enum ObjectKey
    {
        /// <summary>
        /// Lies outside the range of array positions, so that Name starts at 0 and the keys can
        /// index KeyNames.
        /// </summary>
        None = -1,
        Name,
        Tag,
        Layer,
        Active,
        Position,
        Rotation,
        Scale,
        Components,
        Children,
    }
}
