using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The temple chest's compartment opener. It watches the chest lid: once the opener is in use (Active) and the
/// lid is shut it counts as solved; as the lid is then opened it plays a reveal sound and, further on, takes the
/// camera to the face where the compass piece is picked up. Each of the two happens once, and the two flags that
/// say so are saved with the level.
/// </summary>
public class PuzzleItemChestOpener : PuzzleItemBase
{
    /// <summary>Designer-set: the chest lid the opener watches.</summary>
    public PuzzleItemFreeRotateBetweenPoints? ChestLid;

    /// <summary>Designer-set: the lid angle, degrees, past which the reveal sound plays.</summary>
    public float AngleToPlayRevealAudio = 10f;

    /// <summary>Designer-set: played once as the lid opens past <see cref="AngleToPlayRevealAudio"/>.</summary>
    public AudioClip? RevealAudioClip;

    /// <summary>Designer-set: the face the camera goes to once the lid opens past <see cref="ChestLidAngleToShowCompassPiece"/>.</summary>
    public Face? PickupFace;

    /// <summary>Designer-set: the lid angle, degrees, past which the camera shows the compass piece.</summary>
    public float ChestLidAngleToShowCompassPiece = 45f;

    [Saveable]
    public bool RevealAudioPlayed;

    [Saveable]
    public bool CompassPieceHasBeenShown;

    protected override void Start()
    {
        base.Start();
        KLDebug.Assert(ChestLid.IsAlive(), "Chest opener " + Name + " has no chest lid to watch; it does nothing");
    }

    protected override void Update()
    {
        if (ChestLid.Live() is not { } lid) return;
        var angle = lid.GetAbsoluteRotation();
        if (IsActive() && KLMath.IsEqual(angle, lid.MinAngle)) ItemSolved();
        if (!IsSolved()) return;
        if (!RevealAudioPlayed && angle > AngleToPlayRevealAudio)
        {
            Utils.PlayAudioClip2D(RevealAudioClip, 1f);
            RevealAudioPlayed = true;
        }
        if (!CompassPieceHasBeenShown && angle > ChestLidAngleToShowCompassPiece)
        {
            Corvel.Instance.Live()?.FocusOnFace(PickupFace.Live()?.SceneObject);
            CompassPieceHasBeenShown = true;
        }
    }
}
