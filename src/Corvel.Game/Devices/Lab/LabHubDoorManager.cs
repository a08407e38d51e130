using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The hub's doorway, which shows one door of many. Two dials choose it: the hub graph passes each dial's new step
/// here, the two make one door index, and the doorway cross-fades through black from the door shown to the door
/// chosen, with the extra renderer that belongs to a door fading beside it. Every door fades in to the first
/// door's own colour.
/// </summary>
public class LabHubDoorManager : SceneComponent
{
    private const string ColourProperty = "_Color";
    // Doors per step of the second dial: the first dial picks among seven.
    private const int DoorsPerSecondDialStep = 7;

    /// <summary>Designer-set: the doors, door i for the dials at (i mod 7, i div 7).</summary>
    public List<Renderer?> Doors = new();

    /// <summary>Designer-set: seconds of each half of the cross-fade, to black and back.</summary>
    public float FadeTime = 0.2f;

    /// <summary>Designer-set: played when the chosen door changes.</summary>
    public AudioClip? ChangeDoorAudio;

    /// <summary>Designer-set: renderers that show and fade with a door of their own.</summary>
    public List<ExtraRenderer> Extras = new();

    /// <summary>The first dial's step.</summary>
    public int DoorIndex0;

    /// <summary>The second dial's step.</summary>
    public int DoorIndex1;

    /// <summary>The door being shown.</summary>
    public Renderer? CurrentDoor;

    /// <summary>How bright the shown door is, 0 black to 1 its full colour.</summary>
    public float CurrentDoorLerp;

    /// <summary>The door chosen.</summary>
    public Renderer? TargetDoor;

    /// <summary>The first door's colour in its shared material, read on start: the colour every door fades in to.</summary>
    public Color InitialMainColor;

    /// <summary>Door 0 shows, black, until a dial first chooses another; every other door and its extra is hidden.</summary>
    protected override void Start()
    {
        DoorIndex0 = DoorIndex1 = 0;
        Enabled = false;
        if (Doors.Count == 0 || Doors[0].Live() is not { } first)
        {
            World.Log.Warning("Hub door manager " + Name + " has no first door; it shows nothing");
            return;
        }
        InitialMainColor = first.SharedMaterial.Live()?.GetColor(ColourProperty) ?? Color.White;
        first.Enabled = true;
        CurrentDoor = TargetDoor = first;
        CurrentDoorLerp = 0f;
        // Its extra keeps the scene's colour until the first fade.
        first.Material?.SetColor(ColourProperty, Color.Black);
        for (var i = 1; i < Doors.Count; i++) Show(Doors[i], false);
    }

    public void SetIndex0(int index)
    {
        DoorIndex0 = index;
        ApplyChange();
    }

    public void SetIndex1(int index)
    {
        DoorIndex1 = index;
        ApplyChange();
    }

    public int GetCurrentDoorIndex() => DoorIndex0 + DoorsPerSecondDialStep * DoorIndex1;

    /// <summary>The extra renderer of the first entry that belongs to <paramref name="door"/>, or none.</summary>
    public Renderer? GetExtraRendererForDoor(Renderer? door)
    {
        foreach (var extra in Extras)
        {
            if (extra is not null && extra.MainDoor == door && door is not null) return extra.Extra;
        }
        return null;
    }

    /// <summary>Chooses the dials' door; a new one starts the fade and the sound. An index past the doors is reported and changes nothing.</summary>
    private void ApplyChange()
    {
        var index = GetCurrentDoorIndex();
        if (index < 0 || index >= Doors.Count)
        {
            World.Log.Warning("Hub door manager " + Name + " has no door " + index + " (it has " + Doors.Count + "); the doorway stays as it is");
            return;
        }
        TargetDoor = Doors[index];
        if (TargetDoor == CurrentDoor) return;
        Enabled = true;
        if (ChangeDoorAudio is not null) Utils.PlayAudioClip2D(ChangeDoorAudio, 1f);
    }

    /// <summary>Down to black and over to the chosen door, then up to full colour.</summary>
    protected override void Update()
    {
        var step = World.Time.DeltaTime / FadeTime;
        if (CurrentDoor == TargetDoor)
        {
            CurrentDoorLerp += step;
            if (CurrentDoorLerp >= 1f)
            {
                CurrentDoorLerp = 1f;
                Enabled = false;
            }
        }
        else
        {
            CurrentDoorLerp -= step;
            if (CurrentDoorLerp <= 0f)
            {
                CurrentDoorLerp = 0f;
                Show(CurrentDoor, false);
                CurrentDoor = TargetDoor;
                Show(CurrentDoor, true);
            }
        }
        if (CurrentDoor.Live() is { } door) SetColour(door, Color.Lerp(Color.Black, InitialMainColor, CurrentDoorLerp));
    }

    /// <summary>Shows or hides a door and its extra renderer.</summary>
    private void Show(Renderer? door, bool shown)
    {
        if (door.Live() is not { } d) return;
        d.Enabled = shown;
        if (GetExtraRendererForDoor(d).Live() is { } extra) extra.Enabled = shown;
    }

    /// <summary>Colours a door, and its extra renderer when it has one, in their own materials.</summary>
    private void SetColour(Renderer door, Color colour)
    {
        door.Material?.SetColor(ColourProperty, colour);
        if (GetExtraRendererForDoor(door).Live() is { } extra) extra.Material?.SetColor(ColourProperty, colour);
    }

    /// <summary>A renderer that belongs to a door: shown, hidden and faded with it.</summary>
    public class ExtraRenderer
    {
        /// <summary>Designer-set: the extra renderer.</summary>
        public Renderer? Extra;

        /// <summary>Designer-set: the door it belongs to.</summary>
        public Renderer? MainDoor;
    }
}
