using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The developer menu: a tree of pages drawn in the immediate-mode GUI, opened and closed with F1 on desktops and
/// by a fourth finger touching down on phones and tablets. While a page shows the game is paused. The page tree
/// exists only while the menu's switch is on; the build's settings step turns it off, and then nothing is made.
/// </summary>
public class DebugMenuManager : SceneComponent
{
    public const string TextSizeKey = "DebugMenuTextSize";

    public const int DefaultTextSize = 30;

    private const int ToggleTouchCount = 4;

    /// <summary>The menu's switch, read by everyone who adds pages.</summary>
    public static bool IsEnabled = true;

    /// <summary>The page shown; none while the menu is closed.</summary>
    public DebugMenuPage? CurrentPage;

    /// <summary>The number of touches on the previous frame.</summary>
    public int PreviousTouchCount;

    /// <summary>The menu's font size, kept in the settings.</summary>
    public int TextSize = DefaultTextSize;

    /// <summary>The menu's GUI depth; lower draws on top.</summary>
    public int GuiDepth = -100;

    static DebugMenuManager() => EngineStatics.RegisterReset(() => IsEnabled = true);

    /// <summary>Adds the menu to the object while the switch is on; otherwise adds nothing and gives null.</summary>
    public static DebugMenuManager? Create(SceneObject obj) => IsEnabled ? obj.AddComponent<DebugMenuManager>() : null;

    public static bool IsMenuEnabled() => IsEnabled;

    public static void SetEnabled(bool enabled) => IsEnabled = enabled;

    protected override void OnCreate()
    {
        if (!IsEnabled)
        {
            KLDebug.Assert(false, "Debug menu being created when not enabled!");
            World.Log.Error("Debug menu being created when not enabled!");
        }
        _ = World.Gui;
        TextSize = World.Settings.GetInt(TextSizeKey, DefaultTextSize);
        var root = new DebugMenuPage("Root", null);
        root.SetAsRoot();
        DebugMenuPage.OnPageRemoved += PageRemoved;
        root.AddWidget(new DebugMenuSetInt("Menu Size", SetTextSize, TextSize, 1));
    }

    protected override void Start() => CurrentPage = null;

    protected override void Update()
    {
        if (ToggleRequested()) Toggle();
    }

    protected override void OnGui()
    {
        World.Gui.Depth = GuiDepth;
        if (CurrentPage is not { } shown) return;
        var next = shown.Draw(TextSize);
        if (next == shown) return;
        shown.PageExited();
        CurrentPage = next;
        if (next is not null) next.PageEntered();
        else Unpause();
    }

    protected override void OnDestroy() => DebugMenuPage.OnPageRemoved -= PageRemoved;

    /// <summary>On phones and tablets the frame a fourth finger touches down, once per gesture; on desktops F1.</summary>
    private bool ToggleRequested()
    {
        var input = World.Input;
        if (World.App.IsMobile)
        {
            var count = input.TouchCount;
            var wasFour = PreviousTouchCount == ToggleTouchCount;
            PreviousTouchCount = count;
            return !wasFour && count == ToggleTouchCount;
        }
        return input.GetKeyDown(KeyCode.F1);
    }

    private void Toggle()
    {
        if (CurrentPage is { } shown)
        {
            shown.PageExited();
            CurrentPage = null;
            Unpause();
            return;
        }
        PauseManager.Instance.Live()?.SetPaused(true, true);
        CurrentPage = DebugMenuPage.RootPage;
        CurrentPage?.PageEntered();
    }

    private void PageRemoved(DebugMenuPage page)
    {
        if (page != CurrentPage) return;
        CurrentPage = null;
        Unpause();
    }

    private static void Unpause() => PauseManager.Instance.Live()?.SetPaused(false, true);

    private DebugMenuWidget.WidgetAction SetTextSize(DebugMenuSetInt widget)
    {
        TextSize = widget.Value;
        World.Settings.SetInt(TextSizeKey, TextSize);
        return DebugMenuWidget.WidgetAction.None;
    }
}
