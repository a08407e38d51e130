using System.Text.Json;

namespace Corvel.Engine;

/// <summary>
/// Audio clips as resource files: "Name.audio.json" in a resource folder loads as the clip "Name".
/// <code>{ "length": 3.5, "frequency": 44100, "channels": 2 }</code>
/// Only the length is required: headless, a clip is its duration.
/// </summary>
internal static class AudioClipFile
{
    public const string Ending = ".audio.json";

    public static AudioClip? Load(string basePath, EngineLog log) => ClipFiles.Load(basePath + Ending, log, Read);

    private static AudioClip Read(string fileName, JsonElement root) =>
        new(ClipFiles.AssetName(fileName, Ending), ClipFiles.Float(root.GetProperty("length")),
            ClipFiles.Int(root, "frequency", 44100), ClipFiles.Int(root, "channels", 1));
}
