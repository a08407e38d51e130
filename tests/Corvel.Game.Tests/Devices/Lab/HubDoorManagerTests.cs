using Corvel.Engine;
using Corvel.Game.Tests.Foundation;
using Corvel.Game.Tests.Puzzle;
using Corvel.Testing;

namespace Corvel.Game.Tests.Devices.Lab;

/// <summary>
/// The hub's doorway "LABHUB_Doors" on the mechanism face with 21 doors, each in a colour of its own, door 0 in
/// <see cref="FirstColour"/>; door 17 has the extra renderer "Extra_17". Two dials choose the door, turned by a
/// finger circling them: the green dial on the left in six 15-degree steps (0 to 6), the red one on the right in
/// three 30-degree steps (0 to 3). As the hub graph does, each dial's step change is passed on to the doorway.
/// </summary>
public sealed class HubDoorManagerTests : IDisposable
{
    private const int DoorCount = 21;
    private static readonly Color FirstColour = new(0.8f, 0.6f, 0.4f, 1f);
    private readonly SaveWorld sw = new();
    private readonly AudioClip change = new("DoorChange", 0.5f);
    private MechanismLevel level = null!;
    private LabHubDoorManager doors = null!;
    private PuzzleItemRotateBetweenPointsWithSegments green = null!, red = null!;
    private Renderer extra = null!;

    public HubDoorManagerTests() => sw.ActivateNewSlot("Ada");

    public void Dispose() => sw.Dispose();

    private TestWorld Tw => sw.Tw;

    private void Load()
    {
        level = MechanismLevel.Load(Tw, (b, face) =>
        {
            PuzzleItemRotateBetweenPointsWithSegments Dial(string name, float x, int steps) =>
                MechanismLevel.Item<PuzzleItemRotateBetweenPointsWithSegments>(b, face, name, new Vector3(x, 0f, -0.5f),
                    d => (d.MaxAngle, d.NumSegments, d.DiscardTouchesOnSolved) = (steps * (steps == 6 ? 15f : 30f), steps, false), new Vector3(1f, 1f, 0.2f));
            green = Dial("HUB_Dials_SwitchGreen_Interactive", -1.3f, 6);
            red = Dial("HUB_Dials_SwitchRed_Interactive", 1.3f, 3);
            var doorway = b.Object("LABHUB_Doors", new Vector3(0f, 1f, -0.5f), face.SceneObject);
            var all = new List<Renderer?>();
            for (var i = 0; i < DoorCount; i++)
            {
                var material = new Material(new Shader("Door"));
                material.SetColor("_Color", i == 0 ? FirstColour : new Color(i / 30f, 0.1f, 0.9f, 0.5f));
                all.Add(b.Add<MeshRenderer>(b.Object("Door_" + i, Vector3.Zero, doorway), r => r.SharedMaterial = material));
            }
            extra = b.Add<MeshRenderer>(b.Object("Extra_17", Vector3.Zero, doorway), r => r.SharedMaterial = new Material(new Shader("Frame")));
            doors = b.Add<LabHubDoorManager>(doorway, d =>
            {
                (d.Doors, d.ChangeDoorAudio) = (all, change);
                d.Extras.Add(new LabHubDoorManager.ExtraRenderer { Extra = extra, MainDoor = all[17] });
            });
        }, sceneName: "Lab");
        sw.Saves.RegisterSavers();
        green.OnSegmentChange += (_, e) => doors.SetIndex0(e.NewSegment);
        red.OnSegmentChange += (_, e) => doors.SetIndex1(e.NewSegment);
    }

    private Renderer Door(int i) => doors.Doors[i]!;

    private Color Colour(Renderer r) => r.Material!.GetColor("_Color");

    private int Changes => Tw.World.Audio.Log.Count(e => e.Kind is AudioLogKind.Play or AudioLogKind.OneShot && e.Clip == change);

    /// <summary>A finger circles the dial from where it stands to <paramref name="step"/> and holds it there before it lets go.</summary>
    private void TurnTo(PuzzleItemRotateBetweenPointsWithSegments dial, int step)
    {
        var from = dial.GetAbsoluteRotation();
        var by = step * dial.SegmentSize - from;
        Tw.Arc(Tw.ScreenPointOf(dial.SceneObject), 60f, from, by, frames: Math.Max(5, (int)MathF.Abs(by / 5f)), stillFrames: 10);
        Tw.StepSeconds(0.5f);
    }

    /// <summary>The point 60 pixels from the green dial's centre at <paramref name="degrees"/>, counter-clockwise from the right.</summary>
    private Vector2 OnGreen(float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * FloatMath.Deg2Rad);
        return Tw.ScreenPointOf(green.SceneObject) + new Vector2(cos, sin) * 60f;
    }

    private void AssertShows(int door)
    {
        Assert.Same(Door(door), doors.CurrentDoor);
        for (var i = 0; i < DoorCount; i++) Assert.Equal(i == door, Door(i).Enabled);
        Assert.Equal(door == 17, extra.Enabled);
    }

    [Theory]
    [InlineData(3, 2, 17)]
    [InlineData(0, 0, 0)]
    [InlineData(6, 1, 13)]
    public void The_two_dials_choose_door_first_plus_seven_times_second_which_fades_in_to_the_first_doors_colour(int first, int second, int door)
    {
        Load();
        AssertShows(0);
        Assert.Equal(Color.Black, Colour(Door(0)));
        Assert.False(doors.Enabled);

        TurnTo(green, 1);
        TurnTo(green, first);
        TurnTo(red, second);
        Tw.StepSeconds(1f);
        Assert.Equal(door, doors.GetCurrentDoorIndex());
        AssertShows(door);
        Assert.Equal((1f, FirstColour), (doors.CurrentDoorLerp, Colour(Door(door))));
        if (door == 17) Assert.Equal(FirstColour, Colour(extra));
        Assert.False(doors.Enabled);
        level.AssertQuiet();
    }

    [Fact]
    public void A_change_fades_the_shown_door_to_black_in_the_fade_time_switches_and_fades_the_new_one_in_with_its_extra()
    {
        Load();
        TurnTo(green, 3);
        TurnTo(red, 2);
        Tw.StepSeconds(1f);
        // Each step the dials passed through chose a door of its own.
        Assert.Equal(5, Changes);

        Tw.Step("to door 18: door 17 and its extra fade out together, then door 18 alone fades in", () =>
        {
            var lerps = new List<float>();
            var at = Tw.ScreenPointOf(green.SceneObject);
            Tw.Arc(at, 60f, green.GetAbsoluteRotation(), 15f, frames: 3);
            Assert.Same(Door(18), doors.TargetDoor);
            while (doors.Enabled)
            {
                if (doors.CurrentDoor == Door(17)) Assert.Equal(Colour(Door(17)), Colour(extra));
                lerps.Add(doors.CurrentDoorLerp);
                Tw.Step();
            }
            var down = lerps.TakeWhile(l => l > 0f).Count();
            var up = lerps.Count - down;
            // 0.2 s each way at 30 frames a second, counting from the frame the dial's step changed.
            Assert.InRange(down, 4, 7);
            Assert.InRange(up, 5, 7);
        });
        AssertShows(18);
        Assert.Equal(FirstColour, Colour(Door(18)));
        Assert.Equal(6, Changes);
        level.AssertQuiet();
    }

    [Fact]
    public void Turned_away_and_back_before_the_doorway_is_black_the_shown_door_fades_back_in_with_one_change_sound()
    {
        Load();
        TurnTo(green, 3);
        TurnTo(red, 2);
        Tw.StepSeconds(1f);
        var before = Changes;

        var from = green.GetAbsoluteRotation();
        Tw.PointerDown(OnGreen(from));
        Tw.Step(2);
        foreach (var by in new[] { 5f, 10f, 15f, 15f, 10f, 5f, 0f, 0f, 0f })
        {
            Tw.PointerMove(OnGreen(from + by));
            Tw.Step();
        }
        Tw.PointerUp(OnGreen(from));
        Tw.StepSeconds(1f);

        Assert.Equal(before + 1, Changes);
        Assert.Equal(17, doors.GetCurrentDoorIndex());
        AssertShows(17);
        Assert.Equal(1f, doors.CurrentDoorLerp);
        level.AssertQuiet();
    }

    [Fact]
    public void A_door_index_past_the_doors_is_reported_and_leaves_the_doorway_as_it_is()
    {
        Load();
        TurnTo(green, 6);
        TurnTo(red, 2);
        Tw.StepSeconds(1f);
        var changes = Changes;
        TurnTo(red, 3);
        Tw.StepSeconds(1f);
        Assert.Equal(["Hub door manager LABHUB_Doors has no door 27 (it has 21); the doorway stays as it is"], Tw.Warnings);
        Assert.Equal(changes, Changes);
        AssertShows(20);
        Assert.Equal(FirstColour, Colour(Door(20)));
        level.AssertQuiet();
    }

    [Fact]
    public void After_a_reload_the_dials_keep_their_steps_and_the_doorway_starts_again_dark_on_door_zero_without_a_sound()
    {
        Load();
        TurnTo(green, 3);
        TurnTo(red, 2);
        Tw.StepSeconds(1f);
        sw.SaveAndWait(0);
        var changes = Changes;

        Load();
        Tw.Step("load into a fresh level", () => sw.Saves.LoadMainSave());
        Tw.StepSeconds(1f);
        Assert.Equal((3, 2), (green.CurrentSegment, red.CurrentSegment));
        // The doorway keeps nothing of its own: it knows the dials again only as they next change step.
        Assert.Equal(0, doors.GetCurrentDoorIndex());
        AssertShows(0);
        Assert.Equal(Color.Black, Colour(Door(0)));
        Assert.Equal(changes, Changes);
        level.AssertQuiet();
    }
}
