using Corvel.Engine;
using static Corvel.Game.ControlManagerBase;

namespace Corvel.Game;

/// <summary>
/// A box puzzle: a ball slides along the grooves of a plate that the player turns in a fixed frame, and turning
/// the plate lines its corners up with the frame's, joining grooves. A touch on the ball slides it, one on the plate
/// turns it; the maze is solved when the ball reaches the solution corner. The maze owns its corners, plate and
/// ball, keeps the corner links up to date while anything moves, puts the parts to sleep when everything is still,
/// and saves the ball's place.
/// </summary>
public class PuzzleItemRotateMaze : PuzzleItemBase
{
    /// <summary>Designer-set: the corner the ball must reach.</summary>
    public RotateMazeCornerPoint? Solution;

    /// <summary>Every corner on the maze's object or below it, gathered on start.</summary>
    public List<RotateMazeCornerPoint> Corners = new();

    /// <summary>The first plate on the maze's object or below it.</summary>
    public RotateMazePlate? Plate;

    /// <summary>The first ball on the maze's object or below it.</summary>
    public RotateMazeSlider? Slider;

    /// <summary>The maze's own touch receiver.</summary>
    public TouchInterface? TouchInt;

    // The parts fall asleep in the maze's first frame rather than in its start, once their own starts have run:
    // a plate switched off before its start would start when first touched, and go to sleep under the finger.
    private bool sleepPending;
    private SaveManager? loadedBy;

    /// <summary>
    /// Gathers the parts and puts the maze to sleep. It does not run the base item's start: the maze is not
    /// registered with the hint manager and its collider keeps its scene state until its state is first set.
    /// </summary>
    protected override void Start()
    {
        Corners.Clear();
        Corners.AddRange(GetComponentsInChildren<RotateMazeCornerPoint>());
        Plate = GetComponentInChildren<RotateMazePlate>();
        Slider = GetComponentInChildren<RotateMazeSlider>();
        KLDebug.Assert(Plate is not null, "Failed to find plate for rotate maze");
        KLDebug.Assert(Slider is not null, "Failed to find slider for rotate maze");
        Slider?.SetParentPuzzle(this);
        TouchInt = GetComponent<TouchInterface>();
        sleepPending = true;
    }

    /// <summary>Called by the ball at each corner it reaches: the solution corner solves the maze and ends the ball's touch.</summary>
    public bool SliderHitPoint(RotateMazeCornerPoint point)
    {
        if (!Solution.IsAlive() || !ReferenceEquals(point, Solution)) return false;
        ItemSolved();
        return true;
    }

    /// <summary>A touch on the ball slides it, one on the plate turns it, and either wakes the maze; any other goes to the camera.</summary>
    public void TouchStart(TouchInfo touch)
    {
        if (TouchInt.Live() is not { } own) return;
        var ball = Slider.Live();
        var plate = Plate.Live();
        TouchInterface? part = null;
        if (ball is not null && Hits(ball, touch.pixelPosition)) part = ball.GetComponent<TouchInterface>();
        else if (plate is not null && Hits(plate, touch.pixelPosition)) part = plate.GetComponent<TouchInterface>();
        if (part is null)
        {
            if (Corvel.Instance.Live()?.CamTouchInterface.Live() is { } camera) own.ReassignTouch(touch, camera);
            return;
        }
        own.ReassignTouch(touch, part);
        sleepPending = false;
        Enabled = true;
        if (ball is not null) ball.Enabled = true;
        plate?.WakeUp();
    }

    /// <summary>While awake: the corners re-link, and once the plate sleeps with no finger on the maze or the ball, the maze and ball sleep too.</summary>
    protected override void Update()
    {
        if (sleepPending)
        {
            sleepPending = false;
            Sleep(Plate.Live());
            return;
        }
        for (var i = 0; i < Corners.Count; i++) Corners[i].Live()?.UpdateConnections();
        var plate = Plate.Live();
        if (plate is not null && ((SceneComponent)plate).Enabled) return;
        if (Holds(TouchInt) || Holds(Slider.Live()?.GetComponent<TouchInterface>())) return;
        Sleep(null);
    }

    private void Sleep(RotateMazePlate? plate)
    {
        Enabled = false;
        if (Slider.Live() is { } ball) ball.Enabled = false;
        if (plate is not null) ((SceneComponent)plate).Enabled = false;
    }

    private static bool Holds(TouchInterface? receiver) => receiver.Live() is { } r && r.GetNumTouches() > 0;

    private bool Hits(SceneComponent part, Vector2 pixel) =>
        World.Cameras.Main is { } camera && part.GetComponent<Collider>() is { } collider && collider.Raycast(camera.ScreenPointToRay(pixel), out _);

    public override ComponentSaveBase CreateSaveData() => new PuzzleItemRotateMazeSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        base.SaveData(record);
        if (record is not PuzzleItemRotateMazeSaveData data || Slider.Live() is not { } ball) return;
        data.SliderPoint1Name = ball.CurrentPoint1.Live()?.Name ?? "";
        data.SliderPoint2Name = ball.CurrentPoint2.Live()?.Name ?? "";
        data.SliderDist = ball.GetCurrentDistance();
    }

    /// <summary>The ball goes back onto its saved segment; corner names the maze no longer has leave it where it is.</summary>
    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        // Saved asleep, the maze runs no frame to put its ball to sleep; every start has run by now, so it sleeps here.
        if (!Enabled && sleepPending)
        {
            sleepPending = false;
            Sleep(null);
        }
        if (record is not PuzzleItemRotateMazeSaveData data || Slider.Live() is not { } ball) return;
        var first = FindCorner(data.SliderPoint1Name);
        var second = FindCorner(data.SliderPoint2Name);
        if (first is null || second is null || !float.IsFinite(data.SliderDist))
        {
            KLDebug.Assert(false, "Failed to find valid corner for RotateMaze. Skipping load");
            return;
        }
        ball.CurrentPoint1 = first;
        ball.CurrentPoint2 = second;
        ball.SetFromLoad(data.SliderDist);
        // The plate may take its saved turn after this record: the ball and the links follow it once all are applied.
        if (SaveManager.Instance.Live() is { } saves && loadedBy is null)
        {
            loadedBy = saves;
            saves.GameLoaded += OnGameLoaded;
        }
    }

    private void OnGameLoaded()
    {
        StopListening();
        Slider.Live()?.Align();
        for (var i = 0; i < Corners.Count; i++) Corners[i].Live()?.UpdateConnections();
    }

    private void StopListening()
    {
        if (loadedBy.Live() is { } saves) saves.GameLoaded -= OnGameLoaded;
        loadedBy = null;
    }

    protected override void OnDestroy() => StopListening();

    private RotateMazeCornerPoint? FindCorner(string? name)
    {
        for (var i = 0; i < Corners.Count; i++)
        {
            if (Corners[i].Live() is { } corner && corner.Name == name) return corner;
        }
        return null;
    }

    /// <summary>The ball's segment, by its corners' object names, and its place along it.</summary>
    public class PuzzleItemRotateMazeSaveData : PuzzleItemSaveData
    {
        public string SliderPoint1Name = "";

        public string SliderPoint2Name = "";

        public float SliderDist;
    }
}
