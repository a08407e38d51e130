using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// One compartment of a row of timed puzzles, behind its own door. Solving a compartment opens the next and starts
/// this one's timer, so the player must solve the next before the time runs out; ticks count the seconds and a
/// warning sounds five seconds before the end. A time-out closes this and the next compartment and is announced
/// from the chain's first compartment; solving the last closes every door back along the chain and opens the first
/// again. Compartments are linked at run time, and by object name in a save.
/// </summary>
public class TimedPuzzleChain : SaveableComponent
{
    public delegate void OnChainTimeOut(object sender, EventArgs e);

    private const int SavedPuzzles = 2;
    private const float WarningSecond = 4f;

    // Far more compartments than any level holds: a longer walk means links that loop, from a damaged save.
    private const int MaxChainLength = 256;

    /// <summary>Designer-set: the compartment's puzzle items; only the first two are saved.</summary>
    public List<ControlledPuzzle> ControlledPuzzles = new();

    /// <summary>Designer-set: the compartment's needle.</summary>
    public TimerPuzzleNeedle? TimerNeedle;

    /// <summary>Designer-set: the compartment's door.</summary>
    public AnimatedDoor? Door;

    /// <summary>Designer-set: seconds allowed once this compartment's timer starts.</summary>
    public float TimeLimit;

    /// <summary>Designer-set: a camera switched on when the door opens.</summary>
    public Camera? DoorCam;

    /// <summary>Designer-set: one is played at random at every whole second of the timer.</summary>
    public List<AudioClip?>? Ticks;

    /// <summary>Designer-set: the warning played when less than five seconds remain.</summary>
    public AudioClip? FiveSecondsLeftClip;

    public bool TimerRunning;

    /// <summary>The compartment before this one, linked at run time.</summary>
    public TimedPuzzleChain? PreviousInChain;

    /// <summary>The compartment after this one, linked at run time.</summary>
    public TimedPuzzleChain? NextInChain;

    /// <summary>Seconds left on this compartment's timer.</summary>
    public float TimeRemaining;

    /// <summary>The source of the warning, added on start.</summary>
    public AudioSource? FiveSecondsSource;

    /// <summary>Raised on the chain's first compartment, with it as sender, once per time-out.</summary>
    public event OnChainTimeOut? TimedOutDelegate;

    /// <summary>Opens this compartment: its door, its enabled puzzles (active, unsolved, turned on) and its needle at 0.</summary>
    public void Open()
    {
        if (DoorCam.Live() is { } cam) cam.Enabled = true;
        Door.Live()?.Open();
        foreach (var controlled in ControlledPuzzles)
        {
            if (controlled.puzzle.Live() is not { } puzzle) continue;
            if (!controlled.enabled)
            {
                puzzle.SetState(PuzzleItemBase.PuzzleStates.Hidden);
                continue;
            }
            puzzle.SetState(PuzzleItemBase.PuzzleStates.Active);
            puzzle.ResetToUnsolved();
            controlled.PlayTurnOn(speed: 1f);
        }
        TimerNeedle.Live()?.SetDeflection(0f);
    }

    /// <summary>This compartment is solved: it opens <paramref name="next"/> and starts its own timer.</summary>
    public void OpenNextDoorAndStartTimer(TimedPuzzleChain next)
    {
        NextInChain = next;
        TimerRunning = true;
        TimeRemaining = TimeLimit;
        next.Open();
        next.PreviousInChain = this;
        PreviousInChain.Live()?.NextPuzzleSolved();
        foreach (var controlled in ControlledPuzzles)
        {
            if (controlled.puzzle.Live() is not { } puzzle) continue;
            puzzle.SetState(PuzzleItemBase.PuzzleStates.Hidden);
            if (controlled.enabled) controlled.PlayTurnOn(speed: -2f);
        }
    }

    /// <summary>The last compartment is solved: every door closes back along the chain and the first opens again.</summary>
    public void ChainComplete()
    {
        var compartment = this;
        for (var hops = 0; hops < MaxChainLength; hops++)
        {
            compartment.Close();
            if (compartment.PreviousInChain.Live() is not { } previous)
            {
                compartment.Open();
                return;
            }
            compartment = previous;
        }
        KLDebug.Assert(false, "TimedPuzzleChain - the chain through " + Name + " loops");
    }

    public void SetPuzzleEnabled(int index, bool enabled)
    {
        if (index < 0 || index >= ControlledPuzzles.Count)
        {
            KLDebug.Assert(false, "Puzzle index out of range");
            return;
        }
        ControlledPuzzles[index].enabled = enabled;
    }

    /// <summary>The next compartment was solved in time: this one closes and its warning stops.</summary>
    public void NextPuzzleSolved()
    {
        Close();
        FiveSecondsSource.Live()?.Stop();
    }

    public void PreviousTimedOut() => Close();

    public void TimeExpired()
    {
        Close();
        NextInChain.Live()?.PreviousTimedOut();
        ChainTimedOut();
    }

    /// <summary>Announces the time-out from the chain's first compartment.</summary>
    public void ChainTimedOut()
    {
        var first = this;
        for (var hops = 0; first.PreviousInChain.Live() is { } previous; hops++)
        {
            if (hops == MaxChainLength)
            {
                KLDebug.Assert(false, "TimedPuzzleChain - the chain through " + Name + " loops");
                return;
            }
            first = previous;
        }
        first.TimedOutDelegate?.Invoke(first, EventArgs.Empty);
    }

    protected override void Start()
    {
        if (FiveSecondsLeftClip is null) return;
        FiveSecondsSource = SceneObject.AddComponent<AudioSource>();
        FiveSecondsSource.Clip = FiveSecondsLeftClip;
        FiveSecondsSource.Volume = 1f;
        FiveSecondsSource.PlayOnAwake = false;
    }

    protected override void Update()
    {
        if (!TimerRunning) return;
        var old = TimeRemaining;
        TimeRemaining -= World.Time.DeltaTime;
        var second = MathF.Floor(TimeRemaining);
        if (MathF.Floor(old) != second)
        {
            if (Ticks is { Count: > 0 } ticks) Utils.PlayAudioClip2D(Utils.PickRandomFromList(ticks), 1f);
            if (second == WarningSecond && FiveSecondsLeftClip is not null) FiveSecondsSource.Live()?.Play();
        }
        if (TimeRemaining <= 0f)
        {
            TimeRemaining = 0f;
            TimeExpired();
        }
        var deflection = TimeLimit > 0f ? TimeRemaining / TimeLimit : 0f;
        TimerNeedle.Live()?.SetDeflection(deflection);
        NextInChain.Live()?.TimerNeedle.Live()?.SetDeflection(deflection);
    }

    public override ComponentSaveBase CreateSaveData() => new TimedPuzzleChainSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        base.SaveData(record);
        if (record is not TimedPuzzleChainSaveData data) return;
        AssertSavable();
        for (var i = 0; i < SavedPuzzles; i++)
        {
            var controlled = i < ControlledPuzzles.Count ? ControlledPuzzles[i] : null;
            data.PuzzlesEnabled[i] = controlled?.enabled ?? false;
            data.PuzzleActive[i] = controlled?.puzzle.Live()?.IsActive() ?? false;
        }
        data.TimerRunning = TimerRunning;
        data.TimeRemaining = TimeRemaining;
        data.PreviousInChain = PreviousInChain.Live()?.Name ?? "";
        data.NextInChain = NextInChain.Live()?.Name ?? "";
    }

    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        if (record is not TimedPuzzleChainSaveData data) return;
        AssertSavable();
        for (var i = 0; i < SavedPuzzles && i < ControlledPuzzles.Count; i++)
        {
            var controlled = ControlledPuzzles[i];
            if (data.PuzzlesEnabled is { } enabled && i < enabled.Length) controlled.enabled = enabled[i];
            if (data.PuzzleActive is { } active && i < active.Length && active[i]) controlled.PlayTurnOn(speed: 1f);
        }
        TimerRunning = data.TimerRunning;
        TimeRemaining = data.TimeRemaining;
        if (!float.IsFinite(TimeRemaining))
        {
            KLDebug.Assert(false, "TimedPuzzleChain - saved time is not a number on " + Name);
            TimeRemaining = 0f;
        }
        PreviousInChain = FindCompartment(data.PreviousInChain);
        NextInChain = FindCompartment(data.NextInChain);
    }

    private void Close()
    {
        Door.Live()?.Close();
        TimerRunning = false;
        foreach (var controlled in ControlledPuzzles) controlled.puzzle.Live()?.SetState(PuzzleItemBase.PuzzleStates.Hidden);
    }

    private void AssertSavable()
    {
        if (ControlledPuzzles.Count > SavedPuzzles) KLDebug.Assert(false, "Too many controlled puzzles for save structure");
    }

    private TimedPuzzleChain? FindCompartment(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var found = World.Find(name)?.GetComponent<TimedPuzzleChain>();
        if (found is null) KLDebug.Assert(false, "Failed to find TimedPuzzleChain with name " + name);
        return found;
    }

    /// <summary>A puzzle item of the compartment.</summary>
    public class ControlledPuzzle
    {
        /// <summary>Designer-set: the puzzle item.</summary>
        public PuzzleItemBase? puzzle;

        /// <summary>Designer-set: whether the puzzle takes part in the compartment.</summary>
        public bool enabled = true;

        /// <summary>Designer-set: the animation whose first state turns the puzzle on (forwards) and off (backwards).</summary>
        public Animation? TurnOnAnim;

        /// <summary>Plays the first state from its start (speed above 0) or its end (below 0).</summary>
        internal void PlayTurnOn(float speed)
        {
            if (TurnOnAnim.Live() is not { } animation || Utils.GetFirstAnimState(animation) is not { } state) return;
            state.Speed = speed;
            state.Time = speed < 0f ? state.Length : 0f;
            animation.Play(state.Name);
        }
    }

    public class TimedPuzzleChainSaveData : ComponentSaveBase
    {
        public bool[] PuzzlesEnabled = new bool[SavedPuzzles];

        public bool[] PuzzleActive = new bool[SavedPuzzles];

        public bool TimerRunning;

        public float TimeRemaining;

        public string PreviousInChain = "";

        public string NextInChain = "";
    }
}
