using Corvel.Engine;

namespace Corvel.Game;

/// <summary>One chapter cell of the chapter list: its texts and its level in the level list.</summary>
public class ChapterInfo : SceneComponent
{
    /// <summary>Designer-set: the text key of the chapter's name.</summary>
    [TextKey]
    public string ChapterNameKey = "";

    /// <summary>Designer-set: the text key of the chapter's description.</summary>
    [TextKey]
    public string ChapterDescriptionKey = "";

    /// <summary>Designer-set: the chapter's index in the level-flow manager's level list.</summary>
    public int ChapterIndex;
}
