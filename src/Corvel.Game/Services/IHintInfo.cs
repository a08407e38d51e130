namespace Corvel.Game;

/// <summary>How the hint manager asks a face, a puzzle item or a cog-driven part for its current hints.</summary>
public interface IHintInfo
{
    /// <summary>Fills the query and sets its <see cref="HintManager.HintInfoQuery.HasBeenFilledIn"/>; leaves it unfilled when there are no hints.</summary>
    void GetHintInfo(HintManager.HintInfoQuery query);
}
