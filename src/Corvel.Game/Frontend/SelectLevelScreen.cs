using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The chapter list: a horizontally draggable row of chapter cells with the current chapter's name and
/// description. A press on another cell springs the list to it; a press on the current cell asks to play it.
/// </summary>
public class SelectLevelScreen : SceneComponent
{
    private const float CellSpringStrength = 13f;

    /// <summary>Designer-set: the draggable row of chapter cells.</summary>
    public UiDraggablePanel? DraggablePanel;

    /// <summary>Designer-set: shows the current chapter's name.</summary>
    public UiLabel? ChapterTitleLabel;

    /// <summary>Designer-set: shows the current chapter's description.</summary>
    public UiLabel? ChapterDescriptionLabel;

    /// <summary>Designer-set: the chapter that counts as current until the list has snapped to a cell.</summary>
    public ChapterInfo? FirstChapterInfo;

    /// <summary>Designer-set: seconds (scaled time) of the screen's fade-in; 0 shows it at once.</summary>
    public float FadeInTime;

    public MainMenu? MainMenu;

    /// <summary>Until the first setup in a visit of the menu.</summary>
    public bool FirstTime = true;

    public void SetupScreen(MainMenu menu)
    {
        MainMenu = menu;
        SceneObject.SetActive(true);
        if (FirstTime && CorvelStateManager.Instance.Live() is { FeMode: CorvelStateManager.eFrontEndMode.ExitedFreePlay } flow)
        {
            foreach (var chapter in GetComponentsInChildren<ChapterInfo>(includeInactive: true))
            {
                if (chapter.ChapterIndex != flow.LevelPlayed) continue;
                DraggablePanel.Live()?.JumpTo(chapter.Transform);
                break;
            }
        }
        UpdateText();
        FirstTime = false;
    }

    protected override void Update() => UpdateText();

    /// <summary>The chapter of the cell the list last snapped to, or the first chapter before any snap.</summary>
    public ChapterInfo? CurrentChapter() =>
        DraggablePanel.Live()?.LastSnappedCell.Live()?.GetComponent<ChapterInfo>() ?? FirstChapterInfo.Live();

    public void UpdateText()
    {
        if (CurrentChapter() is not { } chapter) return;
        ChapterTitleLabel.Live()?.Text = Localization.Localize(chapter.ChapterNameKey);
        ChapterDescriptionLabel.Live()?.Text = Localization.Localize(chapter.ChapterDescriptionKey);
    }

    /// <summary>A chapter cell's press, with the cell's object: the current cell plays, another one comes to the front.</summary>
    public void ChapterIconPressed(SceneObject sender)
    {
        if (ReferenceEquals(CurrentChapter()?.SceneObject, sender))
        {
            PlayChapterPressed();
            return;
        }
        DraggablePanel.Live()?.SpringTo(sender.Transform, CellSpringStrength);
    }

    public void PlayChapterPressed()
    {
        if (CurrentChapter() is { } chapter) MainMenu.Live()?.GoToPlayChapterConfirm(chapter.ChapterIndex);
    }

    public void OverrideFadeInTime(ref float fadeTime) => fadeTime = FadeInTime;
}
