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

    [Saveable]
    public string TypewriterTextString = "";

    [Saveable]
    public string TypewriterGogglesString = "";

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

    public void AddLetter(char letterToAdd, bool gogglesOnly)
    {
        TypewriterTextString += gogglesOnly ? ' ' : letterToAdd;
        TypewriterGogglesString += gogglesOnly ? letterToAdd : ' ';
        Refresh();
    }

    public void NewLine()
    {
        TypewriterTextString += '\n';
        TypewriterGogglesString += '\n';
        Refresh();
    }

    public void Clear()
    {
        TypewriterTextString = "";
        TypewriterGogglesString = "";
        Refresh();
    }

    /// <summary>The visible text after its last line feed.</summary>
    public string GetCurrentLineOfTypedText()
    {
        var text = TypewriterTextString;
        return text[(text.LastIndexOf('\n') + 1)..];
    }

    /// <summary>A developer aid: replaces the visible text without showing it.</summary>
    public void DebugSetLetter(string text) => TypewriterTextString = text;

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

    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        TypewriterTextString ??= "";
        TypewriterGogglesString ??= "";
        Refresh();
    }

    private void OnGogglesChanged(object sender, Goggles.GoggleEventArgs e) => Refresh();

    private void Refresh()
    {
        if (TypewriterText.Live() is { } text) text.Text = TypewriterTextString;
        if (TypewriterGogglesText.Live() is { } ink) ink.Text = TypewriterGogglesString;
        RenderTimer = 0f;
    }
}
