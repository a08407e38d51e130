using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The typewriter's sheet: the typed text and the invisible-ink text, column for column (where one holds a letter
/// the other holds a space), shown by two labels that a camera renders into the paper's texture. The labels sit a
/// line lower right after a line feed and rise as the roller turns; the paper is rendered only while it moves and
/// for a moment after a change. Both texts are saved.
/// </summary>
public class TypewriterPaper : SaveableComponent
{
    // Room for several lines at the start; the buffers double when a long game fills them.
    private const int InitialLength = 512;

    /// <summary>Designer-set: the roller whose turn lifts the text.</summary>
    public TypewriterPaperGear? Gear;

    /// <summary>Designer-set: the paper material's texture the text is rendered into.</summary>
    public string PaperTextureName = "_MainTex";

    /// <summary>Designer-set: the label of the visible text.</summary>
    public UiLabel? TypewriterText;

    /// <summary>Designer-set: the label of the invisible-ink text.</summary>
    public UiLabel? TypewriterGogglesText;

    /// <summary>Designer-set: the camera that renders the labels into the paper's texture.</summary>
    public Camera? TextCamera;

    /// <summary>Designer-set: seconds the paper is still rendered after a change.</summary>
    public float RenderTimeAfterChange = 0.5f;

    /// <summary>Designer-set: world units the text sits lower right after a line feed.</summary>
    public float SpoolTranslateDistance = 0.1f;

    /// <summary>The typed text as last saved or loaded; <see cref="CurrentText"/> is the text as it stands.</summary>
    [Saveable]
    public string TypewriterTextString = "";

    /// <summary>The invisible-ink text as last saved or loaded; <see cref="CurrentGogglesText"/> is the text as it stands.</summary>
    [Saveable]
    public string TypewriterGogglesString = "";

    // The texts as typed, column for column, in buffers that the labels show: typing a letter makes no string.
    // The saved strings are made from them when the paper is saved or its text is read.
    private char[] typed = new char[InitialLength];
    private char[] typedInk = new char[InitialLength];
    private int typedLength;
    private int typedInkLength;
    private bool stringsBehind;

    /// <summary>Seconds since the last change.</summary>
    public float RenderTimer;

    public Vector3 StartPosition;

    public Vector3 SpooledPosition;

    private Goggles? goggles;

    protected override void Start()
    {
        KLDebug.Assert(Gear.IsAlive(), "Typewriter Paper - Gear is null", this);
        KLDebug.Assert(!string.IsNullOrEmpty(PaperTextureName), "Typewriter Paper - Texture name not specified.", this);
        KLDebug.Assert(TypewriterText.IsAlive(), "Typewriter Paper - Missing UI text", this);
        KLDebug.Assert(TypewriterGogglesText.IsAlive(), "Typewriter Paper - Missing UI text for goggles", this);
        Refresh();
        goggles = Goggles.Instance.Live();
        if (goggles is not null)
        {
            goggles.OnActivated += OnGogglesChanged;
            goggles.OnDeactivated += OnGogglesChanged;
        }
        if (TypewriterText.Live() is { } label)
        {
            StartPosition = label.Transform.Position;
            SpooledPosition = StartPosition - new Vector3(0f, SpoolTranslateDistance, 0f);
        }
    }

    protected override void OnDestroy()
    {
        if (goggles is null) return;
        goggles.OnActivated -= OnGogglesChanged;
        goggles.OnDeactivated -= OnGogglesChanged;
    }

    /// <summary>The typed text as it stands.</summary>
    public string CurrentText
    {
        get
        {
            CatchUpStrings();
            return TypewriterTextString;
        }
    }

    /// <summary>The invisible-ink text as it stands.</summary>
    public string CurrentGogglesText
    {
        get
        {
            CatchUpStrings();
            return TypewriterGogglesString;
        }
    }

    /// <summary>The visible text after its last line feed.</summary>
    public ReadOnlySpan<char> CurrentLineOfTypedText
    {
        get
        {
            var text = typed.AsSpan(0, typedLength);
            return text[(text.LastIndexOf('\n') + 1)..];
        }
    }

    public void AddLetter(char letterToAdd, bool gogglesOnly)
    {
        Append(gogglesOnly ? ' ' : letterToAdd, gogglesOnly ? letterToAdd : ' ');
        Refresh();
    }

    public void NewLine()
    {
        Append('\n', '\n');
        Refresh();
    }

    public void Clear()
    {
        TypewriterTextString = "";
        TypewriterGogglesString = "";
        typedLength = typedInkLength = 0;
        stringsBehind = false;
        Refresh();
    }

    /// <summary>The visible text after its last line feed.</summary>
    public string GetCurrentLineOfTypedText() => new(CurrentLineOfTypedText);

    /// <summary>A developer aid: replaces the visible text without showing it.</summary>
    public void DebugSetLetter(string text)
    {
        CatchUpStrings();
        TypewriterTextString = text;
        TakeStrings();
    }

    protected override void Update()
    {
        var lift = 0f;
        if (Gear.Live() is { } gear && gear.RotateAmount != 0f) lift = FloatMath.Clamp01(gear.GetRotationRemaining() / gear.RotateAmount);
        var at = StartPosition + (SpooledPosition - StartPosition) * lift;
        if (TypewriterText.Live() is { } text) text.Transform.Position = at;
        if (TypewriterGogglesText.Live() is { } ink) ink.Transform.Position = at;
        if (lift > 0f || RenderTimer <= RenderTimeAfterChange) TextCamera.Live()?.Render();
        RenderTimer += World.Time.DeltaTime;
    }

    /// <summary>The saved strings are brought up to the typing first.</summary>
    public override void SaveData(ComponentSaveBase record)
    {
        CatchUpStrings();
        base.SaveData(record);
    }

    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        TypewriterTextString ??= "";
        TypewriterGogglesString ??= "";
        TakeStrings();
        Refresh();
    }

    private void OnGogglesChanged(object sender, Goggles.GoggleEventArgs e) => Refresh();

    private void Refresh()
    {
        if (TypewriterText.Live() is { } text) text.SetText(typed, typedLength);
        if (TypewriterGogglesText.Live() is { } ink) ink.SetText(typedInk, typedInkLength);
        RenderTimer = 0f;
    }

    private void Append(char letter, char inkLetter)
    {
        // A full buffer is copied into one twice its size; the labels show the old one until the refresh that follows.
        if (typedLength == typed.Length) Array.Resize(ref typed, typed.Length * 2);
        if (typedInkLength == typedInk.Length) Array.Resize(ref typedInk, typedInk.Length * 2);
        typed[typedLength++] = letter;
        typedInk[typedInkLength++] = inkLetter;
        stringsBehind = true;
    }

    private void CatchUpStrings()
    {
        if (!stringsBehind) return;
        TypewriterTextString = new string(typed, 0, typedLength);
        TypewriterGogglesString = new string(typedInk, 0, typedInkLength);
        stringsBehind = false;
    }

    // New buffers holding the strings: the labels may still show the old ones.
    private void TakeStrings()
    {
        typed = BufferOf(TypewriterTextString);
        typedInk = BufferOf(TypewriterGogglesString);
        typedLength = TypewriterTextString.Length;
        typedInkLength = TypewriterGogglesString.Length;
        stringsBehind = false;
    }

    private static char[] BufferOf(string text)
    {
        var buffer = new char[Math.Max(InitialLength, text.Length * 2)];
        text.CopyTo(0, buffer, 0, text.Length);
        return buffer;
    }
}
