namespace Corvel.Engine;

/// <summary>
/// What is wrong with a scene document, and where: the object's path and the field, and the included document
/// it stands in when it is not the one being loaded. A fault with no path is about the whole included file.
/// </summary>
internal sealed class SceneDocumentFault(string path, string field, string problem, string? document = null) : Exception(problem)
{
    public string Path { get; } = path;

    public string Field { get; } = field;

    /// <summary>The included document ("Boat/Deck.json") the fault stands in; null for the document being loaded.</summary>
    public string? Document { get; } = document;

    /// <summary>The same fault, placed in the included document unless a more deeply included one already holds it.</summary>
    public SceneDocumentFault In(string document) => Document is null ? new SceneDocumentFault(Path, Field, Message, document) : this;

    /// <summary>The fault as the error line tells it after the document's name.</summary>
    public string Describe()
    {
        var where = Path.Length == 0 ? Message : $"{Path}, {Field}: {Message}";
        return Document is null ? where : $"in '{Document}', {where}";
    }
}
