using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The pocket watch on the seance table: its hands show the device's own time of day when the level starts and
/// then tick on once a second of game time, so the watch stops while the game is paused. Scenery; nothing is saved.
/// </summary>
public class PocketWatch : SceneComponent
{
    private const float SecondTick = 6f;
    private const float MinuteTick = 0.1f;
    private const float HourTick = 1f / 120f;

    /// <summary>Designer-set: the second hand, turning about its local up axis.</summary>
    public Transform? SecondHand;

    /// <summary>Designer-set: the minute hand, turning about its local up axis.</summary>
    public Transform? MinuteHand;

    /// <summary>Designer-set: the hour hand, turning about its local up axis.</summary>
    public Transform? HourHand;

    /// <summary>Seconds until the hands next tick.</summary>
    public float TimeTilNextTick;

    protected override void Start()
    {
        var now = World.App.LocalClock();
        float h = now.Hour, m = now.Minute, s = now.Second;
        SetHand(SecondHand, SecondTick * s);
        SetHand(MinuteHand, SecondTick * (m + s / 60f));
        SetHand(HourHand, 30f * (h + m / 60f));
        TimeTilNextTick = 1f;
    }

    protected override void Update()
    {
        TimeTilNextTick -= World.Time.DeltaTime;
        if (TimeTilNextTick > 0f) return;
        TimeTilNextTick += 1f;
        Tick(SecondHand, SecondTick);
        Tick(MinuteHand, MinuteTick);
        Tick(HourHand, HourTick);
    }

    private static void SetHand(Transform? hand, float degrees)
    {
        if (hand.Live() is { } h) h.LocalRotation = Quaternion.AngleAxis(degrees, Vector3.Up);
    }

    private static void Tick(Transform? hand, float degrees)
    {
        if (hand.Live() is { } h) h.LocalRotation = Quaternion.AngleAxis(degrees, Vector3.Up) * h.LocalRotation;
    }
}
