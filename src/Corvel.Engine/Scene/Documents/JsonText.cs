using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Unicode;

namespace Corvel.Engine;

/// <summary>
/// The texts of a scene document: its strings and its field names. The JSON parser lets through strings that are
/// no text (half of a surrogate pair written as an escape, bytes that are not UTF-8) and fails only when one is
/// read or compared, so every string is read through here, and every object's field names are checked here
/// before any is looked up; such a text is a fault of the document at its place.
/// </summary>
internal static class JsonText
{
    private const string NotText = "is not valid text: it holds half of a surrogate pair (such as \\uD800) or bytes that are not UTF-8; "
        + "write the characters themselves, or both halves of the pair";

    /// <summary>A string's text.</summary>
    public static string Of(JsonElement e, in FieldPlace place)
    {
        try
        {
            return e.GetString()!;
        }
        catch (InvalidOperationException)
        {
            throw place.Fault("the string " + NotText);
        }
    }

    /// <summary>Checks that every field name of a JSON object is text; <paramref name="owner"/> is the object's place.</summary>
    public static void CheckNames(JsonElement e, in FieldPlace owner)
    {
        foreach (var p in e.EnumerateObject())
        {
            var raw = JsonMarshal.GetRawUtf8PropertyName(p);
            // A name written without escapes is text exactly when its bytes are UTF-8; an escaped one must be decoded.
            if (raw.IndexOf((byte)'\\') < 0 ? Utf8.IsValid(raw) : Decodes(p)) continue;
            throw owner.Fault("a field's name " + NotText);
        }
    }

    private static bool Decodes(JsonProperty p)
    {
        try
        {
            _ = p.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>A value as the document writes it, cut short past 40 characters, for an error to quote.</summary>
    public static string Quote(JsonElement e)
    {
        string raw;
        try
        {
            raw = e.GetRawText();
        }
        catch (InvalidOperationException)
        {
            return "text that is not UTF-8";
        }
        return raw.Length <= 40 ? raw : raw[..37] + "...";
    }
}
