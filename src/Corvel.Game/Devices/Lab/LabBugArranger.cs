using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// On the item viewer of the inventory item that holds the collected bugs: lays out the one, two or three bugs
/// collected so far, picks the icon camera that frames that many, and words the item's description for one bug or
/// several. It does so again whenever a save has been loaded.
/// </summary>
public class LabBugArranger : SceneComponent
{
    /// <summary>Designer-set: where a lone bug sits.</summary>
    public Transform? SingleBugPosition;

    /// <summary>Designer-set: where two bugs sit, exactly two places.</summary>
    public Transform?[] DoubleBugPositions = [];

    /// <summary>Designer-set: where three bugs sit, exactly three places.</summary>
    public Transform?[] TripleBugPositions = [];

    /// <summary>Designer-set: the bugs that can be collected, one renderer each; a shown renderer is a collected bug.</summary>
    public List<Renderer?> BugRenderers = new();

    /// <summary>Designer-set: the icon camera that frames one bug.</summary>
    public Camera? OneBugCamera;

    /// <summary>Designer-set: the icon camera that frames two bugs.</summary>
    public Camera? TwoBugCamera;

    /// <summary>Designer-set: the icon camera that frames three bugs.</summary>
    public Camera? ThreeBugCamera;

    /// <summary>Designer-set: the description key for a single bug.</summary>
    [TextKey]
    public string SingleBugDescription = "";

    /// <summary>Designer-set: the description key for several bugs.</summary>
    [TextKey]
    public string MultipleBugDescription = "";

    /// <summary>The viewer on this object, found on start.</summary>
    public InventoryViewer? Viewer;

    /// <summary>The first inventory item on this object or below it, found on start.</summary>
    public InventoryItem? InvItem;

    private readonly List<Renderer> shown = new();
    private SaveManager? subscribedTo;

    protected override void Start()
    {
        KLDebug.Assert(SingleBugPosition.IsAlive(), "Missing position!", this);
        KLDebug.Assert(DoubleBugPositions.Length == 2, "Double bug positions problem", this);
        KLDebug.Assert(TripleBugPositions.Length == 3, "Triple bug positions problem", this);
        Viewer = GetComponent<InventoryViewer>();
        KLDebug.Assert(Viewer is not null, "Failed to find inventory viewer for bugs", this);
        InvItem = SceneObject.GetComponentInChildren<InventoryItem>(includeInactive: true);
        KLDebug.Assert(InvItem is not null, "Failed to find inventory item for bugs", this);
        foreach (var camera in new[] { OneBugCamera, TwoBugCamera, ThreeBugCamera })
        {
            if (camera.Live() is { } c) c.Enabled = false;
        }
        subscribedTo = SaveManager.Instance.Live();
        if (subscribedTo is not null) subscribedTo.GameLoaded += OnGameLoaded;
    }

    protected override void OnDestroy()
    {
        if (subscribedTo is not null) subscribedTo.GameLoaded -= OnGameLoaded;
        subscribedTo = null;
    }

    /// <summary>Places the shown bugs and picks the icon camera for their number; with none, or more than three, only the icon is redrawn.</summary>
    public void ArrangeBugs()
    {
        CollectShownBugs();
        var count = shown.Count;
        var camera = count switch { 1 => OneBugCamera, 2 => TwoBugCamera, 3 => ThreeBugCamera, _ => null };
        if (camera is not null && Viewer.Live() is { } viewer) viewer.InventoryIconRenderCamera = camera;
        Transform?[] places = count switch { 1 => [SingleBugPosition], 2 => DoubleBugPositions, 3 => TripleBugPositions, _ => [] };
        for (var i = 0; i < count && i < places.Length; i++)
        {
            if (places[i].Live() is { } place) shown[i].Transform.Position = place.Position;
        }
        Viewer.Live()?.UpdateInventoryIcon();
    }

    public void UpdateBugDescription()
    {
        if (InvItem.Live() is not { } item) return;
        CollectShownBugs();
        item.TextDescription = shown.Count == 1 ? SingleBugDescription : MultipleBugDescription;
    }

    public void OnGameLoaded()
    {
        ArrangeBugs();
        UpdateBugDescription();
        InventoryManager.Instance.Live()?.UpdateInventoryIcons();
    }

    private void CollectShownBugs()
    {
        shown.Clear();
        foreach (var bug in BugRenderers)
        {
            if (bug.Live() is { Enabled: true } renderer) shown.Add(renderer);
        }
    }
}
