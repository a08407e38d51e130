namespace Corvel.Engine;

/// <summary>
/// Where a value stands in a scene document: the object's path and the field ("BoxCollider.Size", "layer",
/// "Face.ClickableFaces[2]"). The field's text is built only for the error that names it.
/// </summary>
internal readonly struct FieldPlace(string path, string owner, string name, int index = -1)
{
    public string Path => path;

    public string Field => (owner.Length == 0 ? name : owner + "." + name) + (index >= 0 ? $"[{index}]" : "");

    public FieldPlace Element(int i) => index < 0 ? new FieldPlace(path, owner, name, i) : new FieldPlace(path, "", Field, i);

    /// <summary>A field of the record that stands here.</summary>
    public FieldPlace Member(string member) => new(path, Field, member);

    public SceneDocumentFault Fault(string problem) => new(path, Field, problem);
}
