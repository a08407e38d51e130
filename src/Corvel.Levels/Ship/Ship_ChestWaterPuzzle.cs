using Corvel.Engine;
using Corvel.Levels.Frame;

namespace Corvel.Levels.Ship;

/// <summary>
/// The section of the sea-route map inside the chest, standing in until its story is written: its sockets and saved variables as the root
/// knows them. <see cref="Begin"/> hands on to the next section at once, so the root's chain runs through it.
/// </summary>
public sealed class Ship_ChestWaterPuzzle : LevelGraph<Ship_ChestWaterPuzzle>
{
    public bool LookedAtDiary01;
    public bool LookedAtDiary02;
    public bool PortalFaceActive;
    public bool PortalFirstTimeAudioTriggered;
    public bool ShipMazeDoSecondPath;
    public bool ShipMazeDoThirdPath;

    private readonly GraphInput begin;

    public Ship_ChestWaterPuzzle()
    {
        begin = Input(nameof(Begin));
        Chain(begin, Raise(() => End));
    }

    public event GraphEventHandler? End;

    public void Begin() => begin.Run();
}

public sealed partial class Ship_ChestWaterPuzzle_Component : GraphComponent<Ship_ChestWaterPuzzle>
{
}
