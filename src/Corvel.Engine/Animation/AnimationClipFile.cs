using System.Text.Json;

namespace Corvel.Engine;

/// <summary>
/// Animation clips as resource files: "Name.anim.json" in a resource folder loads as the clip "Name".
/// <code>
/// {
///   "length": 2,                 // seconds; optional, else the last key's time
///   "frameRate": 30,             // optional
///   "wrapMode": "Once",          // Default, Once, Loop, PingPong (or 0, 1, 2, 4); optional
///   "curves": [
///     { "path": "Hinge",         // object below the animated one; "" or absent for itself
///       "type": "Transform",     // Transform, SceneObject, or a component class name
///       "property": "localEulerAngles.y",
///       "preWrapMode": "Once", "postWrapMode": "Loop",   // optional
///       "keys": [ [0, 0], [1, 90, 90, 0], { "time": 2, "value": 90, "inTangent": 0, "outTangent": "Infinity" } ] }
///   ],
///   "events": [
///     { "time": 0.5, "function": "PlayClip" },
///     { "time": 1, "function": "PlayClip", "int": 2 },       // or "float", "string", or "object": a resource name
///   ]
/// }
/// </code>
/// Keys are [time, value] or [time, value, inTangent, outTangent] or objects; tangents default to 0 and
/// "Infinity" holds a value until the next key. The curve types and properties are those of
/// <see cref="AnimationClip.SetCurve(string, string, string, AnimationCurve?)"/>.
/// </summary>
internal static class AnimationClipFile
{
    public const string Ending = ".anim.json";

    public static AnimationClip? Load(string basePath, EngineLog log) => ClipFiles.Load(basePath + Ending, log, Read);

    private static AnimationClip Read(string fileName, JsonElement root)
    {
        var clip = new AnimationClip(ClipFiles.AssetName(fileName, Ending))
        {
            FrameRate = ClipFiles.Float(root, "frameRate", 30f),
            WrapMode = ClipFiles.Wrap(root, "wrapMode"),
        };
        if (root.TryGetProperty("curves", out var curves))
        {
            foreach (var c in curves.EnumerateArray())
            {
                var curve = new AnimationCurve(c.GetProperty("keys").EnumerateArray().Select(ReadKey).ToArray())
                {
                    PreWrapMode = ClipFiles.Wrap(c, "preWrapMode"),
                    PostWrapMode = ClipFiles.Wrap(c, "postWrapMode"),
                };
                clip.SetCurve(ClipFiles.String(c, "path", ""), c.GetProperty("type").GetString()!, c.GetProperty("property").GetString()!, curve);
            }
        }
        if (root.TryGetProperty("events", out var events))
        {
            foreach (var e in events.EnumerateArray()) clip.AddEvent(ReadEvent(e));
        }
        if (root.TryGetProperty("length", out var length)) clip.Length = ClipFiles.Float(length);
        return clip;
    }

    private static Keyframe ReadKey(JsonElement k)
    {
        if (k.ValueKind == JsonValueKind.Array)
        {
            var n = k.GetArrayLength();
            if (n is not (2 or 4)) throw new FormatException("a key is [time, value] or [time, value, inTangent, outTangent]");
            return n == 2
                ? new Keyframe(ClipFiles.Float(k[0]), ClipFiles.Float(k[1]))
                : new Keyframe(ClipFiles.Float(k[0]), ClipFiles.Float(k[1]), ClipFiles.Float(k[2]), ClipFiles.Float(k[3]));
        }
        return new Keyframe(ClipFiles.Float(k.GetProperty("time")), ClipFiles.Float(k.GetProperty("value")),
            ClipFiles.Float(k, "inTangent", 0f), ClipFiles.Float(k, "outTangent", 0f));
    }

    private static AnimationEvent ReadEvent(JsonElement e)
    {
        var time = ClipFiles.Float(e.GetProperty("time"));
        var function = e.GetProperty("function").GetString() ?? "";
        if (e.TryGetProperty("int", out var i)) return new AnimationEvent(time, function, i.GetInt32());
        if (e.TryGetProperty("float", out var f)) return new AnimationEvent(time, function, ClipFiles.Float(f));
        if (e.TryGetProperty("string", out var s)) return new AnimationEvent(time, function, s.GetString() ?? "");
        if (e.TryGetProperty("object", out var o)) return new AnimationEvent(time, function, (EngineObject?)null) { ObjectResourceName = o.GetString() };
        return new AnimationEvent(time, function);
    }
}
