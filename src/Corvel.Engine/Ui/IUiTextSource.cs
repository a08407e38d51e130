namespace Corvel.Engine;

/// <summary>
/// The texts localised widgets show. The game's localisation implements it; when it loads a table it sends the
/// message "OnLocalize" with itself to every UI root.
/// </summary>
public interface IUiTextSource
{
    /// <summary>The name of the loaded table.</summary>
    string Language { get; }

    /// <summary>The text of a key; a key the table lacks comes back as itself.</summary>
    string Get(string key);
}
