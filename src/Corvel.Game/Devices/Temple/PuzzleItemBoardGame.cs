using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The temple's board game: a race against a ghost hand on a board of connected points. The player drags the token
/// one point per turn; then the ghost's piece steps one point along its own connections, picking the one that best
/// cuts the player off from the goal. Reaching the goal (the item's <see cref="PuzzleItemPathSlider.Solution"/>)
/// wins; meeting the ghost loses, and both pieces walk home one point at a time before a new game. One point may
/// ride on a moving part of the board, which is held still around the moves. A token not yet placed (its
/// visibility saver hidden) keeps the board frozen.
/// </summary>
public class PuzzleItemBoardGame : PuzzleItemPathSlider
{
    public enum GameState
    {
        PlayersTurn = 0,
        AIsTurn = 1,
        Resetting = 2,
    }

    /// <summary>Designer-set: the point the player's token stands on; in the scene, its start point.</summary>
    public PathSliderPoint? PlayerPosition;

    /// <summary>Designer-set: the point the ghost's piece stands on; in the scene, its start point.</summary>
    public PathSliderPoint? AIPosition;

    /// <summary>Designer-set: the ghost hand's move, played as each ghost turn starts; optional.</summary>
    public Animation? GhostHandAnimation;

    /// <summary>Designer-set: a mirror whose camera is rendered every frame while the ghost hand moves; optional.</summary>
    public PlanarEnvironmentMap? MirrorEnvironmentMap;

    /// <summary>Designer-set: weight of a point's sideways distance from the line between the player and the goal.</summary>
    public float AIInBetweenWeighting = 1f;

    /// <summary>Designer-set: factor on the distance of points that do not lie ahead of the player.</summary>
    public float BehindPlayerPenalty = 1f;

    /// <summary>Designer-set: speed of the ghost's piece, in world units per second.</summary>
    public float AIMoveSpeed = 0.5f;

    /// <summary>Designer-set: speed of both pieces walking home after a loss, in world units per second.</summary>
    public float ResetSpeed = 0.5f;

    /// <summary>Designer-set: the ghost's piece.</summary>
    public SceneObject? AIPiece;

    /// <summary>Designer-set: looped while the ghost moves; optional.</summary>
    public AudioClip? AIMoveClip;

    /// <summary>Designer-set: played when the player wins; optional.</summary>
    public AudioClip? PlayerWinsClip;

    /// <summary>Designer-set: played when the player loses; optional.</summary>
    public AudioClip? PlayerLosesClip;

    /// <summary>Designer-set: looped while the pieces walk home; optional.</summary>
    public AudioClip? GameResettingClip;

    /// <summary>Designer-set: the board point that rides on a moving part.</summary>
    public PathSliderMovablePoint? MovablePoint;

    /// <summary>Designer-set: where the ghost hand takes hold; used by the scene's animation only.</summary>
    public Transform? GhostHandGrabPoint;

    public BoardGameSlider? BGSlider;

    public AudioSource? AIMoveSource;

    public AudioSource? PlayerWinsSource;

    public AudioSource? PlayerLosesSource;

    public AudioSource? GameResettingSource;

    public GameState CurrentGameState;

    /// <summary>The ghost's start point, which it walks back to after a loss.</summary>
    public PathSliderPoint? AIStartPosition;

    /// <summary>Set by a load: the next frame puts both pieces on their points.</summary>
    public bool NeedToResetPieceTransforms;

    protected override void Start()
    {
        base.Start();
        CurrentGameState = GameState.PlayersTurn;
        KLDebug.Assert(PlayerPosition.IsAlive(), "Player position not set");
        KLDebug.Assert(AIPosition.IsAlive(), "AI position not set");
        KLDebug.Assert(AIPiece.IsAlive(), "AI piece not set");
        KLDebug.Assert(MovablePoint.IsAlive(), "MovablePoint not set");
        BGSlider = Slider as BoardGameSlider;
        KLDebug.Assert(BGSlider.IsAlive(), "Slider not set or not of the right type");
        AIStartPosition = AIPosition;
        AIMoveSource = AddSource(AIMoveClip, loop: true);
        PlayerWinsSource = AddSource(PlayerWinsClip, loop: false);
        PlayerLosesSource = AddSource(PlayerLosesClip, loop: false);
        GameResettingSource = AddSource(GameResettingClip, loop: true);
    }

    private AudioSource? AddSource(AudioClip? clip, bool loop)
    {
        if (clip is null) return null;
        var source = SceneObject.AddComponent<AudioSource>();
        (source.Clip, source.Loop, source.PlayOnAwake) = (clip, loop, false);
        return source;
    }

    protected override void Update()
    {
        var token = BGSlider.Live();
        if (NeedToResetPieceTransforms)
        {
            if (token is not null && PlayerPosition.Live() is { } player) token.Transform.Position = player.Transform.Position;
            if (AIPiece.Live() is { } piece && AIPosition.Live() is { } ghost) piece.Transform.Position = ghost.Transform.Position;
            NeedToResetPieceTransforms = false;
        }
        if (GhostHandAnimation.Live() is { IsAnyPlaying: true }) MirrorEnvironmentMap.Live()?.RefreshEnvironmentMap();
        if (token is null) return;
        if (token.GetComponent<VisibilitySaver>() is { Visible: false })
        {
            token.Locked = true;
            return;
        }
        if (IsSolved()) return;
        switch (CurrentGameState)
        {
            case GameState.PlayersTurn:
                PlayersTurnStep(token);
                break;
            case GameState.AIsTurn:
                AIsTurnStep(token);
                break;
            default:
                ResettingStep(token);
                break;
        }
    }

    private void PlayersTurnStep(BoardGameSlider token)
    {
        if (ReferenceEquals(AIPosition, PlayerPosition)) Lose();
        token.Locked = AIPosition.Live() is not { } ghost || ghost.Connections.Count == 0;
        if (MovablePoint.Live() is not { } movable) return;
        if (ReferenceEquals(PlayerPosition, movable))
        {
            var gap = token.Transform.Position - movable.Transform.Position;
            if (gap.SqrMagnitude < token.TransitionDist * token.TransitionDist) movable.ObjectOnPoint = token.SceneObject;
        }
        else
        {
            movable.ObjectOnPoint = ReferenceEquals(AIPosition, movable) ? AIPiece : null;
        }
        movable.Locked = token.IsMovingOnOrOffMovablePoint() && token.MovingAutomatically;
    }

    public override void OnSliderHitSlidePoint(PathSliderPoint point)
    {
        base.OnSliderHitSlidePoint(point);
        if (CurrentGameState != GameState.PlayersTurn) return;
        if (!ReferenceEquals(point, PlayerPosition))
        {
            if (ReferenceEquals(point, AIPosition)) Lose();
            else if (ReferenceEquals(point, Solution)) Win();
            else
            {
                if (point is PathSliderMovablePoint movable) movable.ObjectOnPoint = BGSlider.Live()?.SceneObject;
                EndPlayerTurn();
            }
        }
        PlayerPosition = point;
    }

    private void EndPlayerTurn()
    {
        KLDebug.Assert(CurrentGameState == GameState.PlayersTurn, "Ending player turn in wrong state");
        LockPieces();
        KLDebug.Assert(CurrentGameState == GameState.PlayersTurn, "Starting AI turn in wrong state");
        CurrentGameState = GameState.AIsTurn;
        AIMoveSource.Live()?.Play();
        if (GhostHandAnimation.Live() is { IsAnyPlaying: false } hand) hand.Play();
    }

    private void AIsTurnStep(BoardGameSlider token)
    {
        token.Locked = true;
        if (ChooseAITarget() is { } target && AIPiece.Live() is { } piece && MoveTowards(piece.Transform, target, AIMoveSpeed))
        {
            AIPosition = target;
            KLDebug.Assert(CurrentGameState == GameState.AIsTurn, "Ending AI turn in wrong state");
            AIMoveSource.Live()?.Stop();
            CurrentGameState = GameState.PlayersTurn;
            if (MovablePoint.Live() is { } released) released.Locked = false;
        }
        if (MovablePoint.Live() is { } movable) movable.Locked = true;
    }

    /// <summary>
    /// The ghost's next point: the player's own point when it is next to the ghost's; otherwise the connection
    /// nearest the player, counting for points ahead of the player (towards the goal) also how far they lie to the
    /// side of the line to the goal, and for the others the behind-the-player penalty. The first of equal scores wins.
    /// </summary>
    public PathSliderPoint? ChooseAITarget()
    {
        if (AIPosition.Live() is not { } ghost || PlayerPosition.Live() is not { } player) return null;
        var from = player.Transform.Position;
        var goal = Solution.Live() is { } solution ? solution.Transform.Position - from : Vector3.Zero;
        var ahead = goal.Normalized;
        var sideNormal = ReferenceEquals(player, Solution) ? Vector3.Right : Vector3.Cross(ahead, Vector3.Up).Normalized;
        var best = float.MaxValue;
        PathSliderPoint? result = null;
        foreach (var entry in ghost.Connections)
        {
            if (entry.Live() is not { } c) continue;
            if (ReferenceEquals(c, player)) return c;
            var offset = c.Transform.Position - from;
            var distance = offset.Magnitude;
            var side = Vector3.Dot(sideNormal, offset);
            var score = Vector3.Dot(offset, ahead) > 0f ? MathF.Abs(distance) + MathF.Abs(side) * AIInBetweenWeighting : distance * BehindPlayerPenalty;
            if (score >= best) continue;
            best = score;
            result = c;
        }
        return result;
    }

    /// <summary>One step of a piece towards a point; true when the piece has arrived on it.</summary>
    private bool MoveTowards(Transform piece, PathSliderPoint point, float speed)
    {
        var offset = point.Transform.Position - piece.Position;
        var step = World.Time.DeltaTime * speed;
        if (offset.Magnitude < step)
        {
            piece.Position = point.Transform.Position;
            return true;
        }
        piece.Position += offset.Normalized * step;
        return false;
    }

    private void Lose()
    {
        CurrentGameState = GameState.Resetting;
        PlayerLosesSource.Live()?.Play();
        GameResettingSource.Live()?.Play();
    }

    private void Win()
    {
        PlayerWinsSource.Live()?.Play();
        if (BGSlider.Live() is { } token) token.Locked = true;
    }

    private void LockPieces()
    {
        if (BGSlider.Live() is { } token) token.Locked = true;
        if (MovablePoint.Live() is { } movable) movable.Locked = true;
    }

    private void ResettingStep(BoardGameSlider token)
    {
        LockPieces();
        var home = token.InitialPoint1;
        if (!ReferenceEquals(PlayerPosition, home) && StepHome(token.Transform, PlayerPosition, home) is { } playerNext) PlayerPosition = playerNext;
        if (!ReferenceEquals(AIPosition, AIStartPosition) && AIPiece.Live() is { } piece
            && StepHome(piece.Transform, AIPosition, AIStartPosition) is { } ghostNext)
        {
            AIPosition = ghostNext;
        }
        if (!ReferenceEquals(PlayerPosition, home) || !ReferenceEquals(AIPosition, AIStartPosition)) return;
        if (PlayerPosition.Live() is { } start) token.FindNewPath(start);
        CurrentGameState = GameState.PlayersTurn;
        if (GameResettingSource.Live() is { IsPlaying: true } loop) loop.Stop();
    }

    /// <summary>
    /// Moves a piece towards the connection of <paramref name="from"/> nearest <paramref name="home"/> (the first
    /// on ties); that point once the piece has arrived on it, else none.
    /// </summary>
    private PathSliderPoint? StepHome(Transform piece, PathSliderPoint? from, PathSliderPoint? home)
    {
        if (from.Live() is not { } point || home.Live() is not { } target) return null;
        PathSliderPoint? next = null;
        var nearest = float.MaxValue;
        foreach (var entry in point.Connections)
        {
            if (entry.Live() is not { } c) continue;
            var d = (c.Transform.Position - target.Transform.Position).SqrMagnitude;
            if (d >= nearest) continue;
            nearest = d;
            next = c;
        }
        return next is not null && MoveTowards(piece, next, ResetSpeed) ? next : null;
    }

    public override ComponentSaveBase CreateSaveData() => new PuzzleItemBoardGameSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        base.SaveData(record);
        if (record is not PuzzleItemBoardGameSaveData data) return;
        data.PlayerPosition = GetComponentPath(PlayerPosition);
        data.AIPosition = GetComponentPath(AIPosition);
        data.CurrentGameState = CurrentGameState;
    }

    /// <summary>A saved point that names none of the board's points, or a state out of range, is reported and the scene's value kept.</summary>
    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        if (record is not PuzzleItemBoardGameSaveData data) return;
        PlayerPosition = LoadPoint(data.PlayerPosition, nameof(PlayerPosition)) ?? PlayerPosition;
        AIPosition = LoadPoint(data.AIPosition, nameof(AIPosition)) ?? AIPosition;
        if (Enum.IsDefined(data.CurrentGameState))
        {
            CurrentGameState = data.CurrentGameState;
        }
        else
        {
            World.Log.Warning($"PuzzleItemBoardGame - saved state {(int)data.CurrentGameState} is no game state on {Name}; the game goes on at the player's turn");
            CurrentGameState = GameState.PlayersTurn;
        }
        NeedToResetPieceTransforms = true;
    }

    private PathSliderPoint? LoadPoint(string? path, string what)
    {
        if (GetComponentFromPath(path) is PathSliderPoint point) return point;
        World.Log.Warning($"PuzzleItemBoardGame - saved {what} {path} is no board point on {Name}; it keeps its point");
        return null;
    }

    public class PuzzleItemBoardGameSaveData : PuzzleItemSaveData
    {
        public string PlayerPosition = NullPath;

        public string AIPosition = NullPath;

        public GameState CurrentGameState;
    }
}
