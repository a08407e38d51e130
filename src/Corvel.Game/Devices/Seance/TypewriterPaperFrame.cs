using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The typewriter's carriage: it steps sideways one letter at a time and, on a new line, runs back to its start
/// and says when it is there. Its offset is saved.
/// </summary>
public class TypewriterPaperFrame : SaveableComponent
{
    public delegate void OnFinishedResetting();

    /// <summary>Designer-set: the way the carriage steps, in its own orientation.</summary>
    public Vector3 MoveAxis = new(1f, 0f, 0f);

    /// <summary>Designer-set: world units stepped per letter.</summary>
    public float MoveDistPerLetter = 1f;

    /// <summary>Designer-set: world units per second of the run back.</summary>
    public float ResetSpeed = 1f;

    /// <summary>Designer-set: played once as the run back starts.</summary>
    public AudioClip? CarriageReturnClip;

    /// <summary>Called when the run back has reached the start.</summary>
    public OnFinishedResetting? FinishedResettingList;

    public bool Resetting;

    public Vector3 StartPosition;

    /// <summary>World units from the start.</summary>
    [Saveable]
    public float CurrentOffset;

    protected override void Start()
    {
        StartPosition = Transform.Position;
        Reposition();
    }

    public void AddLetter()
    {
        CurrentOffset += MoveDistPerLetter;
        Reposition();
    }

    public void NewLine()
    {
        Resetting = true;
        if (CarriageReturnClip is not null) Utils.PlayAudioClip2D(CarriageReturnClip, 1f);
    }

    protected override void Update()
    {
        if (Resetting)
        {
            CurrentOffset -= ResetSpeed * World.Time.DeltaTime;
            if (CurrentOffset <= 0f)
            {
                CurrentOffset = 0f;
                Resetting = false;
                FinishedResettingList?.Invoke();
            }
        }
        Reposition();
    }

    /// <summary>A saved offset that is no number would carry the carriage off for good; it starts from the left instead.</summary>
    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        if (float.IsFinite(CurrentOffset)) return;
        World.Log.Warning("TypewriterPaperFrame - saved offset is not a number on " + Name + "; the carriage starts from the left");
        CurrentOffset = 0f;
    }

    private void Reposition() => Transform.Position = StartPosition + Transform.Rotation * MoveAxis * CurrentOffset;
}
