using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>
/// Shows one of its text keys on the HUD's text line (after the line showing, if any), cycling through them in
/// order or at random, never the same one twice in a row. An empty list clears the line.
/// </summary>
[FriendlyName("Show Text"), NodeCategory(ScriptNodeCategory.Actions)]
public sealed class ShowTextAction : ScriptNode
{
    private const float DefaultDuration = 2f;

    /// <summary>The index of the text shown next.</summary>
    public int NextTextToUse { get; private set; }

    public bool Out => true;

    /// <summary><paramref name="monologue"/> is handed on to the text line, which does not use it.</summary>
    [FriendlyName("In")]
    public void In(string[] Text, bool Randomise, bool overrideDuration, float duration, bool monologue)
    {
        var texts = Text ?? [];
        var line = TextManager.Instance.Live();
        if (texts.Length == 0)
        {
            line?.SetText(null, "", 0f);
            return;
        }
        // A list that shrank since the last call starts over.
        if (NextTextToUse >= texts.Length) NextTextToUse = 0;
        line?.SetText(texts[NextTextToUse], overrideDuration ? duration : DefaultDuration, monologue);
        NextTextToUse = Randomise ? OtherIndex(texts.Length) : (NextTextToUse + 1) % texts.Length;
    }

    // Uniformly among every index but the current one; a single text stays at 0.
    private int OtherIndex(int count)
    {
        if (count <= 1 || World.CurrentOrNull is not { } world) return 0;
        var pick = world.Random.Range(0, count - 1);
        return pick >= NextTextToUse ? pick + 1 : pick;
    }
}
