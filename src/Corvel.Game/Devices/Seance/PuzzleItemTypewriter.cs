using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The seance typewriter. The player picks a letter with the letter arm (segment k is 'A' + k), strikes it with
/// the strike key and ends the line with Enter (or fills it). A finished line that matches an expected word makes
/// the machine answer: once the level asks (<see cref="AIType"/>) it types the reply by itself, pressing its own
/// keys through scripted touches, partly in an invisible ink that only the eyepiece shows; the level learns
/// whether the word was the next one in sequence. It is never solved itself.
/// </summary>
public class PuzzleItemTypewriter : PuzzleItemBase
{
    /// <summary>Seconds a scripted Enter press lasts.</summary>
    public const float AIEnterButtonPressSpeedSeconds = 0.01f;

    /// <summary>Seconds a scripted strike lasts.</summary>
    public const float AIHammerButtonPressEndSpeedSeconds = 0.1f;

    public delegate void CorrectWordEnteredDelegate(object sender, EventArgs e);

    public delegate void AIFinishedWritingDelegate(object sender, EventArgs e);

    /// <summary>Designer-set: the strike key.</summary>
    public PuzzleItemTypewriterHammerButton? HammerButton;

    /// <summary>Designer-set: the Enter key.</summary>
    public PuzzleItemTypewriterButton? EnterButton;

    /// <summary>Designer-set: the letter arm, one segment per letter from 'A'.</summary>
    public PuzzleItemRotateBetweenPointsWithSegments? SelectLetterArm;

    /// <summary>Designer-set: the type-bar.</summary>
    public TypewriterHammer? Hammer;

    /// <summary>Designer-set: the carriage.</summary>
    public TypewriterPaperFrame? PaperFrame;

    /// <summary>Designer-set: letters per line before a new line starts by itself.</summary>
    public int MaxLettersPerLine = 10;

    /// <summary>Designer-set: the roller gears; the first one's turn holds the typing.</summary>
    public TypewriterPaperGear?[] PaperGears = [];

    /// <summary>Designer-set: the sheet.</summary>
    public TypewriterPaper? Paper;

    /// <summary>Designer-set: the expected words and the machine's replies, in sequence order.</summary>
    public List<TypewriterResponse> Responses = new();

    /// <summary>Designer-set: Enter on an empty line.</summary>
    public AudioClip? EnterPushNoise;

    /// <summary>Designer-set: Enter that starts a new line.</summary>
    public AudioClip? EnterPushNoiseWithNewLine;

    /// <summary>Designer-set: played when a reply is prepared.</summary>
    public AudioClip? AITypeStartClip;

    /// <summary>Designer-set: looped while the machine has a reply to type.</summary>
    public AudioClip? AITypeLoopClip;

    /// <summary>The row of the last word accepted in sequence, or -1.</summary>
    [Saveable]
    public int LastCorrectWordEntered = -1;

    [Saveable]
    public int NumLettersThisLine;

    /// <summary>The last finished reply ended in invisible ink.</summary>
    [Saveable]
    public bool LastMessageHadInvisibleInk;

    /// <summary>What is left of the reply to type, visible and in invisible ink.</summary>
    public string AIText = "";

    public string InvisibleAIText = "";

    private ReplyRead aiTextRead;
    private ReplyRead invisibleAITextRead;

    public bool IsUsingInvisibleInk;

    public bool IsWaitingForCarriageReturn;

    /// <summary>The arm has been sent to a letter; the next step strikes it.</summary>
    public bool JustTyped;

    public AITouchInterface? HammerButtonAITouchInterface;

    public AITouchInterface? EnterButtonAITouchInterface;

    public AITouchInterface? SelectLetterArmAITouchInterface;

    public AudioSource? AITypeLoopSource;

    // A reply word longer than a whole line is being typed letter by letter, broken by the full lines.
    private bool hardWrapping;

    public event CorrectWordEnteredDelegate? On1stCorrectWordEntered;

    public event CorrectWordEnteredDelegate? On2ndCorrectWordEntered;

    public event CorrectWordEnteredDelegate? On3rdCorrectWordEntered;

    public event CorrectWordEnteredDelegate? On4thCorrectWordEntered;

    public event CorrectWordEnteredDelegate? OnCorrectWordEnteredOutOfSequence;

    public event AIFinishedWritingDelegate? OnAIFinishedWriting;

    public bool HasJustPrintedInvisibleInk() => LastMessageHadInvisibleInk;

    protected override void Start()
    {
        base.Start();
        KLDebug.Assert(HammerButton.IsAlive(), "Typewriter - HammerButton missing", this);
        KLDebug.Assert(EnterButton.IsAlive(), "Typewriter - EnterButton missing", this);
        KLDebug.Assert(SelectLetterArm.IsAlive(), "Typewriter - Select letter arm missing", this);
        KLDebug.Assert(Hammer.IsAlive(), "Typewriter - TypewriterHammer arm missing", this);
        KLDebug.Assert(PaperFrame.IsAlive(), "Typewriter - PaperFrame missing", this);
        KLDebug.Assert(PaperGears.Length > 0, "Typewriter - Paper Gears missing", this);
        KLDebug.Assert(Paper.IsAlive(), "Typewriter - Paper missing", this);

        if (EnterButton.Live() is { } enter) enter.ButtonPressedList += OnEnterButtonPressed;
        if (Hammer.Live() is { } hammer) hammer.HammerReleasedList += OnHammerReleased;
        if (PaperFrame.Live() is { } frame) frame.FinishedResettingList += OnFrameFinishedResetting;

        HammerButtonAITouchInterface = Sender(HammerButton);
        EnterButtonAITouchInterface = Sender(EnterButton);
        SelectLetterArmAITouchInterface = Sender(SelectLetterArm);

        Paper.Live()?.Clear();
        if (AITypeLoopClip is not null)
        {
            AITypeLoopSource = SceneObject.AddComponent<AudioSource>();
            AITypeLoopSource.Clip = AITypeLoopClip;
            AITypeLoopSource.Loop = true;
        }
    }

    protected override void Update()
    {
        if (HammerButton.Live() is { } key) key.Locked = IsCarriageBusy();
        if (IsWaitingForCarriageReturn) AIType();
        if (AITypeLoopSource.Live() is not { } loop) return;
        if (AIText.Length == 0 && InvisibleAIText.Length == 0)
        {
            if (loop.IsPlaying) loop.Stop();
        }
        else if (!loop.IsPlaying && PauseManager.Instance.Live()?.Paused != true)
        {
            loop.Play();
        }
    }

    /// <summary>
    /// One step of the machine's own typing: a strike when the arm has just been sent to a letter, else an Enter or
    /// the arm sent to the next character. The next step follows when that scripted touch ends; while the carriage
    /// runs back or the roller turns, every frame tries again. With both reply texts used up the reply is finished.
    /// </summary>
    public void AIType()
    {
        if (IsCarriageBusy())
        {
            IsWaitingForCarriageReturn = true;
            return;
        }
        IsWaitingForCarriageReturn = false;
        if (JustTyped)
        {
            HammerButtonAITouchInterface.Live()?.PressAndRelease(AIHammerButtonPressEndSpeedSeconds);
            JustTyped = false;
            return;
        }
        if (NumLettersThisLine == 0)
        {
            SkipSpaces(ref AIText, ref aiTextRead);
            SkipSpaces(ref InvisibleAIText, ref invisibleAITextRead);
        }
        if (AIText.Length > 0)
        {
            if (AIText[aiTextRead.At(AIText)] == '\n') PressEnter(ref AIText, ref aiTextRead);
            else
            {
                IsUsingInvisibleInk = false;
                AITypeCharacter(AIText.AsSpan(aiTextRead.At(AIText)));
            }
            return;
        }
        if (InvisibleAIText.Length > 0)
        {
            if (InvisibleAIText[invisibleAITextRead.At(InvisibleAIText)] == '\n') PressEnter(ref InvisibleAIText, ref invisibleAITextRead);
            else
            {
                IsUsingInvisibleInk = true;
                AITypeCharacter(InvisibleAIText.AsSpan(invisibleAITextRead.At(InvisibleAIText)));
            }
            return;
        }
        LastMessageHadInvisibleInk = IsUsingInvisibleInk;
        IsUsingInvisibleInk = hardWrapping = false;
        if (OnAIFinishedWriting is null) return;
        OnAIFinishedWriting(this, EventArgs.Empty);
        Seance_Typewritter_Subs.Instance.Live()?.ShowSubtitle();
    }

    /// <summary>
    /// Sends the arm to the first character of <paramref name="fromString"/>, or presses Enter first when the word
    /// it starts (up to the next space) does not fit on the line. A word longer than a whole line is typed from the
    /// start of a line letter by letter to its end, and the full lines break it; pressing Enter on the empty line
    /// would only click, for ever.
    /// </summary>
    public void AITypeCharacter(ReadOnlySpan<char> fromString)
    {
        var space = fromString.IndexOf(' ');
        var word = space < 0 ? fromString.Length : space;
        if (word == 0) hardWrapping = false;
        if (!hardWrapping && MaxLettersPerLine - NumLettersThisLine < word)
        {
            if (NumLettersThisLine > 0)
            {
                EnterButtonAITouchInterface.Live()?.PressAndRelease(AIEnterButtonPressSpeedSeconds);
                return;
            }
            hardWrapping = true;
        }
        JustTyped = true;
        var arm = SelectLetterArm.Live();
        var segments = arm?.NumSegments ?? 0;
        int target;
        if (Localization.instance.currentLanguage == "English")
        {
            var c = char.ToUpperInvariant(fromString[0]);
            target = c > 64 && c - 'A' < segments ? c - 'A' : Math.Clamp(arm?.GetClosestSegment() ?? 0, 0, Math.Max(segments - 1, 0));
        }
        else
        {
            target = World.Random.Range(0, 25);
        }
        SelectLetterArmAITouchInterface.Live()?.PressAndMove(target);
    }

    /// <summary>The first row whose localised player text is exactly the line, or none (-1).</summary>
    public TypewriterResponse? GetAIResponse(ReadOnlySpan<char> playerText, out int responseNumber)
    {
        for (var i = 0; i < Responses.Count; i++)
        {
            if (Responses[i] is { } row && playerText.SequenceEqual(Localization.Localize(row.PlayerText)))
            {
                responseNumber = i;
                return row;
            }
        }
        responseNumber = -1;
        return null;
    }

    private void OnEnterButtonPressed()
    {
        if (NumLettersThisLine > 0)
        {
            Play(EnterPushNoiseWithNewLine);
            NewLine();
        }
        else
        {
            Play(EnterPushNoise);
        }
    }

    private void OnHammerReleased() => AddLetter();

    private void OnFrameFinishedResetting()
    {
        foreach (var gear in PaperGears)
        {
            if (gear.Live() is { } g) g.Spool();
            else World.Log.Warning("Trying to spool null gear element in array.");
        }
        Paper.Live()?.NewLine();
    }

    private void OnAIEnd() => AIType();

    /// <summary>The reply's next character if there is one, else the arm's letter.</summary>
    private void AddLetter()
    {
        PaperFrame.Live()?.AddLetter();
        char letter;
        if (AIText.Length > 0) letter = Take(ref AIText, ref aiTextRead);
        else if (InvisibleAIText.Length > 0) letter = Take(ref InvisibleAIText, ref invisibleAITextRead);
        else letter = (char)('A' + (SelectLetterArm.Live()?.GetClosestSegment() ?? 0));
        Paper.Live()?.AddLetter(letter, IsUsingInvisibleInk);
        NumLettersThisLine++;
        if (NumLettersThisLine >= MaxLettersPerLine) NewLine();
    }

    /// <summary>Every line ended, the machine's own too: a matching line prepares its reply; the carriage runs back.</summary>
    private void NewLine()
    {
        if (Paper.Live() is { } paper && GetAIResponse(paper.CurrentLineOfTypedText, out var row) is { } response) Answer(response, row);
        PaperFrame.Live()?.NewLine();
        NumLettersThisLine = 0;
    }

    private void Answer(TypewriterResponse response, int row)
    {
        var english = Localization.instance.currentLanguage == "English";
        var invisibleKey = response.InvisibleResponseText ?? "";
        var subtitle = english ? response.ResponseText : "ASIA_" + response.ResponseText;
        var invisibleSubtitle = english || invisibleKey.Length == 0 ? invisibleKey : "ASIA_" + invisibleKey;
        AIText = Localization.Localize(response.ResponseText).ToUpperInvariant();
        InvisibleAIText = invisibleKey.Length == 0 ? "" : Localization.Localize(invisibleKey).ToUpperInvariant();
        Seance_Typewritter_Subs.Instance.Live()?.SetSubtitle(subtitle, invisibleSubtitle);
        if (AIText.Length > 0) AIText += '\n';
        if (InvisibleAIText.Length > 0) InvisibleAIText += '\n';
        Play(AITypeStartClip);

        if (row != LastCorrectWordEntered + 1)
        {
            OnCorrectWordEnteredOutOfSequence?.Invoke(this, EventArgs.Empty);
            return;
        }
        LastCorrectWordEntered = row;
        var inSequence = row switch
        {
            0 => On1stCorrectWordEntered,
            1 => On2ndCorrectWordEntered,
            2 => On3rdCorrectWordEntered,
            3 => On4thCorrectWordEntered,
            _ => null,
        };
        inSequence?.Invoke(this, EventArgs.Empty);
    }

    private void PressEnter(ref string reply, ref ReplyRead read)
    {
        hardWrapping = false;
        EnterButtonAITouchInterface.Live()?.PressAndRelease(AIEnterButtonPressSpeedSeconds);
        Take(ref reply, ref read);
    }

    // A reply is read on from where the machine has got to, not cut shorter at every character it types; one read
    // to its end is emptied, so that an empty reply is one with nothing left to type.
    private static char Take(ref string reply, ref ReplyRead read)
    {
        var at = read.At(reply);
        var taken = reply[at];
        read.Position = at + 1;
        if (read.Position >= reply.Length) reply = "";
        return taken;
    }

    private static void SkipSpaces(ref string reply, ref ReplyRead read)
    {
        var at = read.At(reply);
        while (at < reply.Length && reply[at] == ' ') at++;
        read.Position = at;
        if (at >= reply.Length) reply = "";
    }

    /// <summary>How far the machine has typed a reply; a reply put in its place starts from its beginning.</summary>
    private struct ReplyRead
    {
        public string? Text;
        public int Position;

        public int At(string reply)
        {
            if (ReferenceEquals(Text, reply)) return Position;
            Text = reply;
            Position = 0;
            return 0;
        }
    }

    private bool IsCarriageBusy() =>
        PaperFrame.Live()?.Resetting == true || (PaperGears.Length > 0 && PaperGears[0].Live()?.GetRotationRemaining() > 0f);

    private AITouchInterface? Sender(SceneComponent? key)
    {
        if (key.Live()?.GetComponent<AITouchInterface>() is not { } sender) return null;
        sender.OnAIEndList += OnAIEnd;
        return sender;
    }

    private static void Play(AudioClip? clip)
    {
        if (clip is not null) Utils.PlayAudioClip2D(clip, 1f);
    }

    /// <summary>A saved line count outside the line is reported and taken as the start of a line.</summary>
    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        AIText = InvisibleAIText = "";
        IsUsingInvisibleInk = IsWaitingForCarriageReturn = JustTyped = hardWrapping = false;
        if (NumLettersThisLine >= 0 && NumLettersThisLine < MaxLettersPerLine) return;
        World.Log.Warning($"Typewriter - saved letter count {NumLettersThisLine} does not fit a line of {MaxLettersPerLine} on {Name}; the next letter starts a line");
        NumLettersThisLine = 0;
    }

    /// <summary>One expected word and the machine's reply to it; the row's place in the list is its place in the sequence.</summary>
    public class TypewriterResponse
    {
        /// <summary>Designer-set: the text key of the word the player types (upper case).</summary>
        [TextKey]
        public string PlayerText = "";

        /// <summary>Designer-set: the text key of the visible reply.</summary>
        [TextKey]
        public string ResponseText = "";

        /// <summary>Designer-set: the text key of the reply in invisible ink, or empty.</summary>
        [TextKey]
        public string InvisibleResponseText = "";

        /// <summary>Designer-set: not used.</summary>
        public int UnlockLevel = -1;
    }
}
