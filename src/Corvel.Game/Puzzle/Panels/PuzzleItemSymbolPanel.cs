using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A plate of light bars that the player paints with a finger, one connected stroke after another, and submits
/// with a lever-pressed enter button. It is solved when exactly the bars of its current answer are lit as the
/// button is let go; every use of the button clears the plate.
/// </summary>
public class PuzzleItemSymbolPanel : PuzzleItemBase
{
    /// <summary>Designer-set: the bars of the panel.</summary>
    public PuzzleItemLightBar?[] LightBars = [];

    /// <summary>Designer-set: the submit button.</summary>
    public PuzzleItemButtonLevered? EnterButton;

    /// <summary>Designer-set: the current answer.</summary>
    public SymbolPanelSolution? Solution;

    /// <summary>The bar under the finger at the last move.</summary>
    public PuzzleItemLightBar? LastHighightedLightBar;

    /// <summary>The last bar that lit fully during this drag.</summary>
    public PuzzleItemLightBar? LastFullyColouredBar;

    protected override void Start()
    {
        base.Start();
        if (EnterButton.Live() is not { } button)
        {
            KLDebug.Assert(false, "PuzzleItemSymbolPanel - EnterButton missing");
            return;
        }
        button.ButtonPressedList += EnterButtonPressed;
    }

    public void SetSolution(SymbolPanelSolution? solution)
    {
        if (solution is null) KLDebug.Assert(false, "PuzzleItemSymbolPanel - Calling SetSolution() but solution is null on " + Name);
        Solution = solution;
    }

    public virtual void TouchStart(ControlManagerBase.TouchInfo touch)
    {
    }

    /// <summary>Paints the bar closest to the finger; after the first bar lights, a stroke goes on only into bars connected to the last lit one.</summary>
    public virtual void TouchMove(ControlManagerBase.TouchInfo touch)
    {
        if (World.Cameras.Main is not { } camera || GetComponent<Collider>() is not { } own) return;
        if (!own.Raycast(camera.ScreenPointToRay(touch.pixelPosition), out var hit)) return;

        PuzzleItemLightBar? closest = null;
        var best = float.MaxValue;
        foreach (var bar in LightBars)
        {
            if (bar.Live() is not { } live) continue;
            var distance = live.GetDistanceToClosestVertex(hit.Point);
            if (closest is null || distance < best)
            {
                closest = live;
                best = distance;
            }
        }
        if (closest is null)
        {
            KLDebug.Assert(false, "PuzzleItemSymbolPanel - Can't find closest bar, something has gone wrong!");
            return;
        }

        if (LastFullyColouredBar is null || Array.IndexOf(LastFullyColouredBar.ConnectedLightBars, closest) >= 0) closest.DoVertexColor(hit.Point);
        if (closest == LastHighightedLightBar) return;
        if (LastHighightedLightBar.Live() is { } previous)
        {
            previous.CommitOrDisguard();
            if (previous.IsFullyColoured()) LastFullyColouredBar = previous;
        }
        LastHighightedLightBar = closest;
    }

    /// <summary>Every bar lights or falls back; the next drag starts a new stroke anywhere, and bars lit before stay lit.</summary>
    public virtual void TouchEnd(ControlManagerBase.TouchInfo touch)
    {
        foreach (var bar in LightBars) bar.Live()?.CommitOrDisguard();
        LastHighightedLightBar = null;
        LastFullyColouredBar = null;
    }

    /// <summary>The enter button was let go: solved when the lit bars are the answer; the plate clears either way.</summary>
    public void EnterButtonPressed()
    {
        if (IsSolutionCorrect()) ItemSolved();
        foreach (var bar in LightBars) bar.Live()?.ResetToInitialColour();
        LastHighightedLightBar = null;
        LastFullyColouredBar = null;
    }

    /// <summary>Every bar of the panel is lit exactly when the answer lists it; bars of the answer not on the panel are not considered.</summary>
    public bool IsSolutionCorrect()
    {
        if (Solution.Live() is not { } solution)
        {
            KLDebug.Assert(false, "PuzzleItemSymbolPanel - Solution is null, treating as correct.");
            return true;
        }
        foreach (var bar in LightBars)
        {
            if (bar.Live() is not { } live) continue;
            if (live.IsFullyColoured() != (Array.IndexOf(solution.LitBars, live) >= 0)) return false;
        }
        return true;
    }
}
