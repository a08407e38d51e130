using Corvel.Engine;

namespace Corvel.Game.Tests.Foundation;

/// <summary>A saveable component with one marked field of every kind the automatic saving knows.</summary>
public class Crate : SaveableComponent
{
    public enum Paint
    {
        Red,
        Green,
        Blue = 7,
    }

    [Saveable] public int Count;
    [Saveable] public float Weight;
    [Saveable] public bool Open;
    [Saveable] public string? Label = "";
    [Saveable] public Vector2 Offset;
    [Saveable] public Vector3 Position;
    [Saveable] public Quaternion Turn = Quaternion.Identity;
    [Saveable] public Color Tint;
    [Saveable] public Paint Colour;
    [Saveable] public SceneObject? Target;
    [Saveable] public Crate? Partner;
    [Saveable] public List<SceneObject?> Chain = new();
    [Saveable] public List<int> Codes = new();
    [Saveable] public List<Paint> Layers = new();
    [Saveable] public Settings Options = new();
    [Saveable] private int secret;

    public int NotMarked;

    /// <summary>Counted by the component's own record, not by a marked field.</summary>
    public int TimesOpened;

    public List<string> Notes = new();

    /// <summary>Kept by the component's own record, which holds an enumeration.</summary>
    public Paint Finish;

    public int Secret
    {
        get => secret;
        set => secret = value;
    }

    public override ComponentSaveBase CreateSaveData() => new CrateSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        if (record is not CrateSaveData data) return;
        data.TimesOpened = TimesOpened;
        data.Notes.AddRange(Notes);
        data.Finish = Finish;
    }

    public override void LoadData(ComponentSaveBase record, int version)
    {
        if (record is not CrateSaveData data) return;
        TimesOpened = data.TimesOpened;
        Notes = new List<string>(data.Notes);
        Finish = data.Finish;
    }

    public class Settings
    {
        [Saveable] public float Speed;
        [Saveable] public bool Loop;
        [Saveable] public Settings? Nested;
        public int NotMarked;
    }

    public class CrateSaveData : ComponentSaveBase
    {
        public int TimesOpened;
        public List<string> Notes = new();
        public Paint Finish;

        public override void OnReset() => Notes.Clear();
    }
}

/// <summary>Derived fields come before the base class's; the base class's private field is not seen.</summary>
public class BigCrate : Crate
{
    [Saveable] public int Size;
    [Saveable] protected bool Heavy;
}

/// <summary>A saver with nothing but the base record and one marked field.</summary>
public class Switch : SaveableComponent
{
    [Saveable] public bool On;

    /// <summary>What the hint manager's state looked like when this switch was loaded.</summary>
    public ESaveType HintManagerSaveTypeAtLoad;

    public override void LoadData(ComponentSaveBase record, int version) =>
        HintManagerSaveTypeAtLoad = HintManager.Instance!.SaveType;
}

public static class TestRecords
{
    /// <summary>Registers the tests' record classes; safe to call from every test.</summary>
    public static void Register() => SaveRecordRegistry.Register(typeof(Crate.CrateSaveData));
}
