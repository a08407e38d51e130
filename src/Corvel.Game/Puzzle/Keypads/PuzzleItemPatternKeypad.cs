using Corvel.Engine;
using static Corvel.Game.ControlManagerBase;

namespace Corvel.Game;

/// <summary>
/// A keypad whose keys turn to show a pattern. Tapping a key turns it over (or back); pressing the main button
/// compares the pattern with the available solutions in order, turns every key to show success or failure for a
/// while, and then, for a match, tells its listeners which solution was entered. It never marks itself solved:
/// its result reaches listeners only through its two events.
/// </summary>
public class PuzzleItemPatternKeypad : PuzzleItemBase
{
    // A key has reached its target once its rotation's dot product with it exceeds this.
    private const float ReachedDot = 0.9999f;
    // The share of the remaining turn a key makes per second.
    private const float TurnRate = 3f;

    public delegate void SolutionEntered(object sender, SolvedArgs e);

    public delegate void ButtonPressedWhileLocked(object sender, SolvedArgs e);

    /// <summary>A key's display state; Success also marks a key the player has turned.</summary>
    public enum ButtonState
    {
        Initial = 0,
        Success = 1,
        Fail = 2,
    }

    public enum KeypadState
    {
        Locked = 0,
        Entry = 1,
        Animating = 2,
    }

    /// <summary>Designer-set: the keys, each with its own collider.</summary>
    public List<Transform?> Buttons = new();

    /// <summary>Designer-set: the main button, with its own collider, that enters the pattern.</summary>
    public Transform? MainButton;

    /// <summary>Designer-set: the patterns the keypad accepts, tried in order.</summary>
    public Solution[] Solutions = [];

    /// <summary>Designer-set: the keypad starts locked.</summary>
    public bool IsLocked;

    /// <summary>Designer-set: the axis, in a key's local space, that the keys turn about.</summary>
    public Vector3 LocalButtonRotateAxis = new(0f, 0f, 1f);

    /// <summary>Designer-set: degrees a key shows for success (and when turned by the player).</summary>
    public float ButtonSuccessAngle = 60f;

    /// <summary>Designer-set: degrees a key shows for failure.</summary>
    public float ButtonFailAngle = 120f;

    /// <summary>Designer-set: seconds the success or failure is shown.</summary>
    public float AnimTime = 2f;

    /// <summary>Designer-set: played when a key is turned.</summary>
    public AudioClip? KeyRotateClip;

    /// <summary>Designer-set: played when an entry matches a solution.</summary>
    public AudioClip? SuccessClip;

    /// <summary>Designer-set: played when an entry matches none.</summary>
    public AudioClip? FailClip;

    public KeypadState PadState;

    /// <summary>Seconds the success or failure is still shown.</summary>
    public float AnimTimeLeft;

    /// <summary>One per key, in the order of <see cref="Buttons"/> on start.</summary>
    public List<ButtonInfo> ButtonInfos = new();

    /// <summary>The solution the shown success belongs to; -1 for none.</summary>
    public int LastSolutionEntered = -1;

    private TouchInterface? touchInter;

    /// <summary>Raised when a correct entry's display has finished, with the solution's index.</summary>
    public event SolutionEntered? SolutionEnteredDelegate;

    /// <summary>Raised, with index -1, when the main button is pressed while the keypad is locked.</summary>
    public event ButtonPressedWhileLocked? ButtonPressedWhileLockedDelegate;

    protected override void Start()
    {
        base.Start();
        touchInter = GetComponent<TouchInterface>();
        ButtonInfos = new List<ButtonInfo>(Buttons.Count);
        foreach (var key in Buttons)
        {
            if (key.Live() is not { } button) continue;
            ButtonInfos.Add(new ButtonInfo { Button = button, State = ButtonState.Initial, HasReachedPosition = true, InitialLocalRot = button.LocalRotation });
        }
        PadState = IsLocked ? KeypadState.Locked : KeypadState.Entry;
    }

    public void SetSolutionAvailable(int index, bool available)
    {
        if (index >= 0 && index < Solutions.Length) Solutions[index].Available = available;
    }

    public void SetLocked(bool locked) => PadState = locked ? KeypadState.Locked : KeypadState.Entry;

    public void TouchStart(TouchInfo touch)
    {
        if (PadState != KeypadState.Animating && KeypadTouch.RayOf(touch, out var ray))
        {
            if (KeypadTouch.Hits(MainButton, ray))
            {
                PressMainButton();
                return;
            }
            if (PadState == KeypadState.Entry)
            {
                foreach (var key in Buttons)
                {
                    if (!KeypadTouch.Hits(key, ray)) continue;
                    Turn(key!);
                    return;
                }
            }
        }
        KeypadTouch.GiveToCamera(touchInter, touch);
    }

    private void Turn(Transform key)
    {
        if (InfoOf(key) is not { } info) return;
        if (info.State == ButtonState.Initial) info.State = ButtonState.Success;
        else if (info.State == ButtonState.Success) info.State = ButtonState.Initial;
        info.HasReachedPosition = false;
        Play(KeyRotateClip);
    }

    private void PressMainButton()
    {
        if (PadState == KeypadState.Locked)
        {
            ButtonPressedWhileLockedDelegate?.Invoke(this, new SolvedArgs(-1));
            return;
        }
        LastSolutionEntered = -1;
        for (var i = 0; i < Solutions.Length; i++)
        {
            if (!Solutions[i].Available || !Matches(Solutions[i])) continue;
            LastSolutionEntered = i;
            break;
        }
        var matched = LastSolutionEntered != -1;
        ShowAll(matched ? ButtonState.Success : ButtonState.Fail);
        Play(matched ? SuccessClip : FailClip);
        PadState = KeypadState.Animating;
        AnimTimeLeft = AnimTime;
    }

    /// <summary>Every key the solution lists is turned and every other key is not.</summary>
    private bool Matches(Solution solution)
    {
        foreach (var key in solution.Buttons)
        {
            if (key is null || InfoOf(key)?.State != ButtonState.Success) return false;
        }
        foreach (var info in ButtonInfos)
        {
            if (Array.IndexOf(solution.Buttons, info.Button) < 0 && info.State != ButtonState.Initial) return false;
        }
        return true;
    }

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        if (PadState == KeypadState.Animating)
        {
            AnimTimeLeft -= dt;
            if (AnimTimeLeft < 0f)
            {
                ShowAll(ButtonState.Initial);
                PadState = KeypadState.Entry;
                var entered = LastSolutionEntered;
                LastSolutionEntered = -1;
                if (entered != -1) SolutionEnteredDelegate?.Invoke(this, new SolvedArgs(entered));
            }
        }
        foreach (var info in ButtonInfos)
        {
            if (!info.HasReachedPosition) TurnTowardsTarget(info, dt);
        }
    }

    private void TurnTowardsTarget(ButtonInfo info, float dt)
    {
        var angle = info.State switch
        {
            ButtonState.Success => ButtonSuccessAngle,
            ButtonState.Fail => ButtonFailAngle,
            _ => 0f,
        };
        var target = info.InitialLocalRot * Quaternion.AngleAxis(angle, LocalButtonRotateAxis);
        var turned = Quaternion.Slerp(info.Button.LocalRotation, target, FloatMath.Clamp01(TurnRate * dt));
        info.Button.LocalRotation = turned;
        // A rotation and its negation are the same rotation.
        if (MathF.Abs(Quaternion.Dot(target, turned)) > ReachedDot) info.HasReachedPosition = true;
    }

    private void ShowAll(ButtonState state)
    {
        foreach (var info in ButtonInfos)
        {
            info.State = state;
            info.HasReachedPosition = false;
        }
    }

    private ButtonInfo? InfoOf(Transform key)
    {
        foreach (var info in ButtonInfos)
        {
            if (ReferenceEquals(info.Button, key)) return info;
        }
        return null;
    }

    private static void Play(AudioClip? clip)
    {
        if (clip is not null) Utils.PlayAudioClip2D(clip, 1f);
    }

    public override ComponentSaveBase CreateSaveData() => new PatternKeypadSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        base.SaveData(record);
        if (record is not PatternKeypadSaveData data) return;
        data.PadState = PadState;
        data.SolutionsAvailable.Clear();
        foreach (var solution in Solutions) data.SolutionsAvailable.Add(solution.Available);
    }

    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        if (record is not PatternKeypadSaveData data) return;
        PadState = data.PadState;
        var saved = data.SolutionsAvailable;
        KLDebug.Assert(saved.Count == Solutions.Length, "Mismatched save solution length for " + Name);
        for (var i = 0; i < Math.Min(saved.Count, Solutions.Length); i++) Solutions[i].Available = saved[i];
    }

    /// <summary>One pattern the keypad accepts: the keys turned, every other key not.</summary>
    public class Solution
    {
        /// <summary>Designer-set: the keys that are turned in this pattern.</summary>
        public Transform?[] Buttons = [];

        /// <summary>Designer-set: the pattern is accepted.</summary>
        public bool Available = true;
    }

    public class ButtonInfo
    {
        public Transform Button = null!;

        public ButtonState State;

        public bool HasReachedPosition;

        public Quaternion InitialLocalRot;
    }

    public sealed class SolvedArgs(int solutionIndex) : EventArgs
    {
        public int mSolutionIndex = solutionIndex;

        public int SolutionIndex => mSolutionIndex;
    }

    public class PatternKeypadSaveData : PuzzleItemSaveData
    {
        public KeypadState PadState;

        public List<bool> SolutionsAvailable = new();

        public override void OnReset() => SolutionsAvailable.Clear();
    }
}
