using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The seance chalkboard with its riddles, each answered by three tarot cards laid in order on the table's three
/// places. A tap on the board reads the current riddle in the HUD's message box. When the level graph submits the
/// table, a right answer to the current riddle raises that riddle's event and moves on to the next; once all are
/// answered nothing more is right, and the board has nothing more to read.
/// </summary>
public class PuzzleItemChalkBoard : PuzzleItemBase
{
    public delegate void RiddleSolvedDelegate(object sender, EventArgs e);

    /// <summary>Designer-set: one answer per riddle, in order.</summary>
    public List<TarotCardSolution> CardSolutions = new();

    /// <summary>Designer-set: the text key of each riddle's words on the board, in the order of <see cref="CardSolutions"/>.</summary>
    [TextKey]
    public List<string> RiddleTexts = new();

    /// <summary>Designer-set: the table whose places hold the answer.</summary>
    public PuzzleItemTarotCardArea? CardArea;

    /// <summary>The current riddle, from 0.</summary>
    [Saveable]
    public int PuzzleIndex;

    public event RiddleSolvedDelegate? OnRiddle1Solved;

    public event RiddleSolvedDelegate? OnRiddle2Solved;

    public event RiddleSolvedDelegate? OnRiddle3Solved;

    public event RiddleSolvedDelegate? OnRiddle4Solved;

    /// <summary>The text key of the riddle the board shows now; none once every riddle is answered, or where the board has no words for it.</summary>
    public string? CurrentRiddleText =>
        PuzzleIndex >= 0 && PuzzleIndex < CardSolutions.Count && PuzzleIndex < RiddleTexts.Count && RiddleTexts[PuzzleIndex] is { Length: > 0 } key ? key : null;

    /// <summary>A tap on the board: its current riddle in the message box at the bottom of the screen; nothing once all are answered.</summary>
    public void TouchEnd(ControlManagerBase.TouchInfo touch)
    {
        if (CurrentRiddleText is { } key)
        {
            HudManager.Instance.Live()?.DoMessageBox(key, null, 0f, MessageBox.BoxPosition.Bottom);
            return;
        }
        if (PuzzleIndex >= 0 && PuzzleIndex < CardSolutions.Count)
            World.Log.Warning($"Chalkboard {Name} has no words for riddle {PuzzleIndex + 1}: give it a text key in RiddleTexts", SceneObject);
    }

    /// <summary>Checks the table against the current riddle's answer: by identity, in order, an empty place matching only an empty entry.</summary>
    public bool AnswerSubmitted()
    {
        if (PuzzleIndex < 0 || PuzzleIndex >= CardSolutions.Count) return false;
        if (CardArea.Live() is not { } area)
        {
            KLDebug.Assert(false, "PuzzleItemChalkBoard has no card table to check: " + Name);
            return false;
        }
        var answer = CardSolutions[PuzzleIndex];
        if (!Same(answer.Card1, area.PossiblePlacement1) || !Same(answer.Card2, area.PossiblePlacement2) || !Same(answer.Card3, area.PossiblePlacement3)) return false;

        var solved = PuzzleIndex switch
        {
            0 => OnRiddle1Solved,
            1 => OnRiddle2Solved,
            2 => OnRiddle3Solved,
            3 => OnRiddle4Solved,
            _ => null,
        };
        solved?.Invoke(this, EventArgs.Empty);
        PuzzleIndex++;
        return true;
    }

    /// <summary>
    /// A saved riddle outside the riddles there are would leave the table answering nothing for good; it is
    /// reported once and the board starts over (below the first) or stays answered (beyond the last).
    /// </summary>
    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        if (PuzzleIndex >= 0 && PuzzleIndex <= CardSolutions.Count) return;
        var saved = PuzzleIndex;
        PuzzleIndex = saved < 0 ? 0 : CardSolutions.Count;
        World.Log.Warning($"Chalkboard {Name} was saved at riddle {saved} of its {CardSolutions.Count}; it goes on at {PuzzleIndex}", SceneObject);
    }

    private static bool Same(PuzzleItemTarotCard? expected, PuzzleItemTarotCardArea.TarotCardPlacement place) =>
        ReferenceEquals(expected.Live(), place.Card.Live());

    /// <summary>The cards expected on places 1, 2 and 3.</summary>
    public class TarotCardSolution
    {
        /// <summary>Designer-set: the card expected on the first place, or none for an empty place.</summary>
        public PuzzleItemTarotCard? Card1;

        /// <summary>Designer-set: the card expected on the second place, or none.</summary>
        public PuzzleItemTarotCard? Card2;

        /// <summary>Designer-set: the card expected on the third place, or none.</summary>
        public PuzzleItemTarotCard? Card3;
    }
}
