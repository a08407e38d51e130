using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The sea-map route puzzle in the ship chest. From the start tile the player presses a chain of neighbouring
/// tiles, then the enter button: the tiles flip one after another while the token travels over them, as long as
/// the route follows the current solution. The whole solution solves the maze; a wrong route sends the token back
/// and flips the tiles back in reverse order, and the maze takes a new route. The level switches the maze to its
/// next route and reveals obstacle tiles between routes. The maze saves its start tile and solution by name.
/// </summary>
public partial class PuzzleItemButtonMaze : PuzzleItemBase
{
    public delegate void GraphButtonMazeTilesRevealedEvent(object sender, EventArgs e);

    /// <summary>Designer-set: every tile of the board.</summary>
    public ButtonMazeButton?[] MazeButtons = [];

    /// <summary>Designer-set: the tile the route starts from.</summary>
    public ButtonMazeButton? StartButton;

    /// <summary>Designer-set: the button that plays the entered route.</summary>
    public ButtonMazeEnterButton? EnterButton;

    /// <summary>Designer-set: the route that is right now.</summary>
    public ButtonMazeSolution? Solution;

    /// <summary>Designer-set: the token that travels the route.</summary>
    public ButtonMazeToken? Token;

    /// <summary>Designer-set: the obstacle tiles the tide reveal turns over, in order.</summary>
    public ButtonMazeButton?[] TideMazeButtonsToFlipOver = [];

    /// <summary>Designer-set: the obstacle tiles the weather reveal turns over, in order.</summary>
    public ButtonMazeButton?[] WeatherMazeButtonsToFlipOver = [];

    /// <summary>Designer-set: one plays for each solved route, in turn.</summary>
    public AudioClip?[] CorrectRouteClips = [];

    /// <summary>The tiles entered so far, start tile first.</summary>
    public List<ButtonMazeButton> Path = new();

    public bool PathEnteredWasCorrect;

    /// <summary>The tiles next to the start tile flash until the first of them is pressed.</summary>
    public bool TutorialFlashRequired = true;

    public int CurrentFlipIndex;

    public int CurrentTideRevealIndex;

    public int CurrentWeatherRevealIndex;

    public int CorrectRouteClipIndex;

    /// <summary>Raised when the last tile of a tide or weather reveal has turned over.</summary>
    public event GraphButtonMazeTilesRevealedEvent? TilesRevealedEventHandler;

    private ButtonMazeButton.ButtonFlippedDelegate? flippedUpsideDown, flippedUpright, startUpright, startUpsideDown, tideRevealed, weatherRevealed;

    protected override void Start()
    {
        base.Start();
        KLDebug.Assert(MazeButtons.Length > 0, "PuzzleItemButtonMaze - Maze buttons missing on " + Name, this);
        KLDebug.Assert(StartButton.IsAlive(), "PuzzleItemButtonMaze - StartButton missing " + Name, this);
        KLDebug.Assert(EnterButton.IsAlive(), "PuzzleItemButtonMaze - EnterButton missing " + Name, this);
        KLDebug.Assert(Solution.IsAlive(), "PuzzleItemButtonMaze - Solution missing " + Name, this);
        // Room for a route through every tile, so that entering one adds nothing.
        if (Path.Capacity < MazeButtons.Length + 1) Path.Capacity = MazeButtons.Length + 1;
        ResetPath();
        (flippedUpsideDown, flippedUpright) = (ButtonFlippedUpsideDown, ButtonFlippedUpright);
        (startUpright, startUpsideDown) = (StartPieceUpright, StartPieceUpsideDown);
        (tideRevealed, weatherRevealed) = (OnTideObstacleRevealed, OnWeatherObstacleRevealed);
        foreach (var tile in MazeButtons) tile.Live()?.RegisterOnButtonPressedListener(ButtonPressed);
        if (EnterButton.Live() is { } enter) enter.OnButtonPressed += EnterButtonPressed;
        if (Token.Live() is { } token) token.OnEndOfPathReached += TokenEndOfPathReached;
    }

    protected override void OnDestroy()
    {
        if (EnterButton.Live() is { } enter) enter.OnButtonPressed -= EnterButtonPressed;
        if (Token.Live() is { } token) token.OnEndOfPathReached -= TokenEndOfPathReached;
    }

    private void ResetPath()
    {
        Path.Clear();
        if (StartButton.Live() is { } start) Path.Add(start);
    }

    /// <summary>A press continues the route when it is a neighbour of the last tile and not on the route yet.</summary>
    private void ButtonPressed(ButtonMazeButton tile, ref bool valid)
    {
        valid = false;
        if (Path.Count == 0) KLDebug.Assert(false, "PuzzleItemButtonMaze - Path empty on " + Name, this);
        if (Path.Count > 0 && Path[^1].IsConnectedTo(tile) && !Path.Contains(tile))
        {
            valid = true;
            Path.Add(tile);
        }
        if (!TutorialFlashRequired || StartButton.Live() is not { } start || !start.IsConnectedTo(tile)) return;
        TutorialFlashRequired = false;
        foreach (var near in start.ConnectedButtons ?? [])
        {
            near.Live()?.SetEmissiveFlashEnabled(false);
        }
    }

    private void EnterButtonPressed()
    {
        if (Path.Count <= 1) return;
        CurrentFlipIndex = 1;
        Path[1].FlipUpsideDown(flippedUpsideDown);
        DisableAllButtons();
    }

    /// <summary>The token follows each flipped tile; the next tile flips while the route still agrees with the solution.</summary>
    private void ButtonFlippedUpsideDown(ButtonMazeButton tile)
    {
        var i = CurrentFlipIndex;
        // A token too fast for the flips has ended the route already.
        if (i >= Path.Count) return;
        Token.Live()?.AddButtonWaypointAndMove(Path[i]);
        var route = Solution.Live()?.Path ?? [];
        if (i < route.Length && ReferenceEquals(route[i], Path[i]))
        {
            if (i + 1 == route.Length)
            {
                PathEnteredWasCorrect = true;
            }
            else if (i + 1 < Path.Count)
            {
                CurrentFlipIndex = i + 1;
                Path[i + 1].FlipUpsideDown(flippedUpsideDown);
            }
            else
            {
                PathEnteredWasCorrect = false;
            }
        }
        else
        {
            PathEnteredWasCorrect = false;
        }
    }

    private void TokenEndOfPathReached()
    {
        if (!PathEnteredWasCorrect)
        {
            if (CurrentFlipIndex >= Path.Count) return;
            var tile = Path[CurrentFlipIndex];
            Token.Live()?.Reparent(tile.Transform);
            tile.FlipUpright(flippedUpright);
            return;
        }
        for (var i = CurrentFlipIndex + 1; i < Path.Count; i++) Path[i].ReleasePress();
        Path.Clear();
        DisableAllButtons();
        ItemSolved();
        if (CorrectRouteClips.Length == 0) return;
        if (CorrectRouteClipIndex >= CorrectRouteClips.Length) CorrectRouteClipIndex = 0;
        var clip = CorrectRouteClips[CorrectRouteClipIndex];
        if (clip is null) KLDebug.Assert(false, "PuzzleItemButtonMaze - Solved clip to play null on " + Name, this);
        if (clip is not null) Utils.PlayAudioClip2D(clip, 1f);
        CorrectRouteClipIndex++;
    }

    private void ButtonFlippedUpright(ButtonMazeButton tile)
    {
        CurrentFlipIndex--;
        if (CurrentFlipIndex >= 1) Path[CurrentFlipIndex].FlipUpright(flippedUpright);
        else Path[0].FlipUpright(startUpright);
    }

    private void StartPieceUpright(ButtonMazeButton tile)
    {
        if (Token.Live() is { } token)
        {
            token.Reparent(Solution.Live()?.TokenResetTransform);
            token.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        }
        Path[0].FlipUpsideDownReverse(startUpsideDown);
    }

    private void StartPieceUpsideDown(ButtonMazeButton tile)
    {
        Token.Live()?.UnparentFromMazeButton();
        foreach (var entered in Path) entered.ReleasePress();
        ResetPath();
        EnableAllButtons();
    }

    /// <summary>
    /// The next route: its solution and start tile when both objects carry them (the old ones stay otherwise),
    /// then, either way, a fresh route from the start tile, every tile Active, unsolved again, the flash wanted.
    /// </summary>
    public void SetNewSolution(SceneObject? solution, SceneObject? startButton)
    {
        var newSolution = solution.Live()?.GetComponent<ButtonMazeSolution>();
        var newStart = startButton.Live()?.GetComponent<ButtonMazeButton>();
        KLDebug.Assert(newSolution is not null, "PuzzleItemButtonMaze - SetNowSolution: " + Name + " is not a ButtonMazeSolution", solution);
        KLDebug.Assert(newStart is not null, "PuzzleItemButtonMaze - SetNewSolution: +" + Name + " is not a ButtonMazeButton", startButton);
        if (newSolution is not null && newStart is not null) (Solution, StartButton) = (newSolution, newStart);
        ResetPath();
        if (StartButton.Live() is { } start) start.StartFlipped = true;
        EnableAllButtons();
        ResetToUnsolved();
        TutorialFlashRequired = true;
    }

    public void FlashTutorialPiecesIfRequired()
    {
        if (!TutorialFlashRequired || StartButton.Live()?.ConnectedButtons is not { } near) return;
        foreach (var tile in near)
        {
            if (tile.Live() is { } t && t.IsPressable()) t.SetEmissiveFlashEnabled(true);
        }
    }

    public void RemoveTideObstacles()
    {
        CurrentTideRevealIndex = 0;
        ReportMissing(TideMazeButtonsToFlipOver, nameof(TideMazeButtonsToFlipOver));
        RevealFrom(TideMazeButtonsToFlipOver, CurrentTideRevealIndex, tideRevealed);
    }

    public void RemoveWeatherObstacles()
    {
        CurrentWeatherRevealIndex = 0;
        ReportMissing(WeatherMazeButtonsToFlipOver, nameof(WeatherMazeButtonsToFlipOver));
        RevealFrom(WeatherMazeButtonsToFlipOver, CurrentWeatherRevealIndex, weatherRevealed);
    }

    /// <summary>One line for a reveal whose list names missing tiles; the reveal passes them over.</summary>
    private void ReportMissing(ButtonMazeButton?[] tiles, string setting)
    {
        var missing = 0;
        foreach (var tile in tiles)
        {
            if (tile.Live() is null) missing++;
        }
        if (missing == 0) return;
        World.Log.Warning("PuzzleItemButtonMaze on " + Name + ": " + missing + " of the " + tiles.Length + " entries of " + setting
            + " name no tile; the reveal passes over them", this);
    }

    private void OnTideObstacleRevealed(ButtonMazeButton tile) =>
        RevealFrom(TideMazeButtonsToFlipOver, ++CurrentTideRevealIndex, tideRevealed);

    private void OnWeatherObstacleRevealed(ButtonMazeButton tile) =>
        RevealFrom(WeatherMazeButtonsToFlipOver, ++CurrentWeatherRevealIndex, weatherRevealed);

    /// <summary>
    /// Starts the reveal of tile <paramref name="index"/>, or tells the listeners once the list is done. An empty
    /// list reveals nothing and tells nobody; a missing tile is passed over at once.
    /// </summary>
    private void RevealFrom(ButtonMazeButton?[] tiles, int index, ButtonMazeButton.ButtonFlippedDelegate? next)
    {
        if (tiles.Length == 0) return;
        if (index < tiles.Length)
        {
            if (tiles[index].Live() is { } tile)
            {
                tile.Reveal(next);
                return;
            }
            next?.Invoke(null!);
            return;
        }
        TilesRevealedEventHandler?.Invoke(this, EventArgs.Empty);
    }

    private void DisableAllButtons() => SetAllButtons(PuzzleStates.Hidden);

    private void EnableAllButtons() => SetAllButtons(PuzzleStates.Active);

    private void SetAllButtons(PuzzleStates state)
    {
        foreach (var tile in MazeButtons) tile.Live()?.SetState(state);
        EnterButton.Live()?.SetState(state);
    }

    /// <summary>The maze's state goes to every tile and the enter button.</summary>
    protected override void OnSetState(PuzzleStates state)
    {
        foreach (var tile in MazeButtons)
        {
            if (tile.Live() is { } t) t.SetState(state);
            else World.Log.Error("PuzzleItemButtonMaze - MazeButtons contains null element on " + Name, this);
        }
        if (EnterButton.Live() is { } enter) enter.SetState(state);
        else World.Log.Error("PuzzleItemButtonMaze - EnterButton null on " + Name, this);
    }

    public override ComponentSaveBase CreateSaveData() => new PuzzleItemButtonMazeSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        base.SaveData(record);
        if (record is not PuzzleItemButtonMazeSaveData data) return;
        data.StartButtonName = StartButton.Live()?.Name ?? "";
        data.SolutionName = Solution.Live()?.Name ?? "";
        data.TutorialFlashRequired = TutorialFlashRequired;
    }

    /// <summary>Finds the saved start tile and solution again by name; a name the scene lacks is reported and leaves the route empty.</summary>
    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        if (record is not PuzzleItemButtonMazeSaveData data) return;
        StartButton = World.Find(data.StartButtonName)?.GetComponent<ButtonMazeButton>();
        KLDebug.Assert(StartButton is not null, "PuzzleItemButtonMaze - Could not find start button of name " + data.StartButtonName, this);
        Solution = World.Find(data.SolutionName)?.GetComponent<ButtonMazeSolution>();
        KLDebug.Assert(Solution is not null, "PuzzleItemButtonMaze - Could not find solution of name " + data.SolutionName, this);
        TutorialFlashRequired = data.TutorialFlashRequired;
        ResetPath();
    }

    public class PuzzleItemButtonMazeSaveData : PuzzleItemSaveData
    {
        public string StartButtonName = "";

        public string SolutionName = "";

        public bool TutorialFlashRequired;
    }
}
