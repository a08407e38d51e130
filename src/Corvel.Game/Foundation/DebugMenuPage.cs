using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A page of the debug menu: a title, links to its sub-pages and a column of widgets. Pages form one tree under
/// <see cref="RootPage"/>; sub-pages are found by title, so parts of the game that add to the same page share it.
/// </summary>
public class DebugMenuPage
{
    public delegate void PageEventDelegate(DebugMenuPage page);

    private readonly GuiStyle style = new("debugmenu");
    private string? linkTitle;
    private string linkText = "";

    public DebugMenuPage(string title, DebugMenuPage? parentPage)
    {
        Title = title;
        ParentPage = parentPage;
    }

    static DebugMenuPage() => EngineStatics.RegisterReset(() =>
    {
        RootPage = null;
        OnPageRemoved = null;
    });

    /// <summary>Raised when any page is removed from the tree.</summary>
    public static event PageEventDelegate? OnPageRemoved;

    public static DebugMenuPage? RootPage { get; private set; }

    public string Title { get; set; }

    public DebugMenuPage? ParentPage { get; private set; }

    public List<DebugMenuPage> SubPages { get; } = new();

    public List<DebugMenuWidget> Widgets { get; } = new();

    public event PageEventDelegate? OnPageEntered;

    public event PageEventDelegate? OnPageExited;

    /// <summary>Raised each time the page is drawn, after its column.</summary>
    public event PageEventDelegate? OnPageDrawn;

    /// <summary>The root of the tree (none before a menu manager exists); asking while the menu is off is an error.</summary>
    public static DebugMenuPage? GetRootPage()
    {
        if (!DebugMenuManager.IsMenuEnabled()) World.CurrentOrNull?.Log.Error("Debug menu not enabled!");
        return RootPage;
    }

    public void SetAsRoot() => RootPage = this;

    /// <summary>The sub-page with that title, made when there is none.</summary>
    public DebugMenuPage AddPage(string title)
    {
        if (FindPage(title) is { } existing) return existing;
        var page = new DebugMenuPage(title, this);
        SubPages.Add(page);
        return page;
    }

    public DebugMenuPage? FindPage(string title)
    {
        foreach (var page in SubPages)
        {
            if (page.Title == title) return page;
        }
        return null;
    }

    public void RemovePage()
    {
        if (ParentPage is not { } parent)
        {
            KLDebug.Assert(false, "Can't remove root page from the debug menu");
            return;
        }
        parent.SubPages.Remove(this);
        OnPageRemoved?.Invoke(this);
    }

    public void AddWidget(DebugMenuWidget widget)
    {
        if (FindWidget(widget.Name) is not null)
        {
            KLDebug.Assert(false, "Failed to add item to debug menu. Widget " + widget.Name + " already exists");
            return;
        }
        Widgets.Add(widget);
    }

    public DebugMenuWidget? FindWidget(string name)
    {
        foreach (var widget in Widgets)
        {
            if (widget.Name == name) return widget;
        }
        return null;
    }

    public void RemoveWidget(DebugMenuWidget widget) => Widgets.Remove(widget);

    public void ClearWidgets() => Widgets.Clear();

    public void PageEntered() => OnPageEntered?.Invoke(this);

    public void PageExited() => OnPageExited?.Invoke(this);

    /// <summary>Draws the page in the GUI pass and gives the page to show next: itself, another page, or none to close.</summary>
    public DebugMenuPage? Draw(int textSize)
    {
        var gui = World.Current.Gui;
        var skin = gui.Skin;
        style.FontSize = textSize;
        skin.Button.FontSize = skin.Box.FontSize = skin.Label.FontSize = skin.TextArea.FontSize = skin.TextField.FontSize = textSize;
        var layout = gui.Layout;
        layout.BeginVertical(style, GuiLayoutOption.MinWidth(200));
        layout.Box(Title);
        var next = this;
        foreach (var page in SubPages)
        {
            if (layout.Button(page.LinkText)) next = page;
        }
        // By index: a callback may change the page's widgets (pages that refill themselves).
        for (var i = 0; i < Widgets.Count; i++)
        {
            switch (Widgets[i].Draw())
            {
                case DebugMenuWidget.WidgetAction.CloseDebugMenu:
                    next = null;
                    break;
                case DebugMenuWidget.WidgetAction.GoToParent:
                    next = ParentPage;
                    break;
            }
        }
        if (layout.Button(ParentPage is null ? "Close" : "Back")) next = ParentPage;
        layout.EndVertical();
        OnPageDrawn?.Invoke(this);
        return next;
    }

    /// <summary>"&lt; title &gt;", made again only when the title changes.</summary>
    private string LinkText
    {
        get
        {
            if (!ReferenceEquals(linkTitle, Title))
            {
                linkTitle = Title;
                linkText = "< " + Title + " >";
            }
            return linkText;
        }
    }
}
