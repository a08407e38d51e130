namespace Corvel.Engine;

/// <summary>What is wrong with a scene document, and where: the object's path and the field.</summary>
internal sealed class SceneDocumentFault(string path, string field, string problem) : Exception(problem)
{
    public string Path { get; } = path;

    public string Field { get; } = field;
}
