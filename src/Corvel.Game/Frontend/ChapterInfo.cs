using Corvel.Engine;

namespace Corvel.Game;

/// <summary>One chapter cell of the chapter list: its texts and its level in the level list.</summary>
public class ChapterInfo : SceneComponent
{
    /// <summary>Designer-set: the text key of the chapter's name.</summary>
    public string ChapterNameKey = "";

    /// <summary>Designer-set: the text key of the chapter's description.</summary>
    public string ChapterDescriptionKey = "";

    /// <summary>Designer-set: the chapter's index in the level-flow manager's level list.</summary>
    public int ChapterIndex;
}
