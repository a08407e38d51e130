using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The token of a button maze: it travels over the tiles queued for it, one after another, in the horizontal
/// plane, and tells its listeners when it reaches the last of them.
/// </summary>
public class ButtonMazeToken : SaveableComponent
{
    public delegate void EndOfPathReached();

    /// <summary>Closer than this (world units) to a waypoint the token has reached it.</summary>
    public const float ReachedIndexDistance = 0.05f;

    /// <summary>Called when the token reaches its last queued waypoint.</summary>
    public EndOfPathReached? OnEndOfPathReached;

    /// <summary>Designer-set: the token's speed, in world units per second.</summary>
    public float TokenSpeed = 1f;

    /// <summary>Designer-set: the looped sound while the token travels.</summary>
    public AudioClip? SlideClip;

    /// <summary>Designer-set: played when the token comes to rest at the end of its path.</summary>
    public AudioClip? StopClip;

    /// <summary>The waypoints still to travel to.</summary>
    public Queue<ButtonMazeButton> CurrentPath = new();

    public bool MovingAlongPath;

    /// <summary>The token's parent on start, to which it returns.</summary>
    public Transform? InitialParent;

    public AudioSource? SlideSource;

    protected override void Start()
    {
        // Room for a long route from the start: a token on its way adds no garbage.
        CurrentPath = new Queue<ButtonMazeButton>(16);
        InitialParent = Transform.Parent;
        if (SlideClip is null) return;
        var source = SceneObject.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Loop = true;
        source.Clip = SlideClip;
        SlideSource = source;
    }

    public void AddButtonWaypointAndMove(ButtonMazeButton tile)
    {
        CurrentPath.Enqueue(tile);
        MovingAlongPath = true;
        if (SlideSource.Live() is { IsPlaying: false } source) source.Play();
    }

    public void ClearWayPoints()
    {
        KLDebug.Assert(!MovingAlongPath, "ButtonMazeToken - Clearing waypoints when moving along path.", this);
        CurrentPath.Clear();
        MovingAlongPath = false;
        StopSlideSound();
    }

    public void Reparent(Transform? parent) => Transform.SetParent(parent, worldPositionStays: true);

    public void UnparentFromMazeButton() => Transform.SetParent(InitialParent, worldPositionStays: true);

    protected override void Update()
    {
        if (!MovingAlongPath) return;
        while (CurrentPath.Count > 0 && !CurrentPath.Peek().IsAlive()) CurrentPath.Dequeue();
        if (CurrentPath.Count == 0)
        {
            Arrive();
            return;
        }
        var offset = CurrentPath.Peek().Transform.Position - Transform.Position;
        offset.y = 0f;
        var step = offset.Normalized * (TokenSpeed * World.Time.DeltaTime);
        if (offset.Magnitude >= ReachedIndexDistance && step.Magnitude <= offset.Magnitude)
        {
            Transform.Position += step;
            return;
        }
        Transform.Position += offset;
        CurrentPath.Dequeue();
        if (CurrentPath.Count == 0) Arrive();
    }

    private void Arrive()
    {
        OnEndOfPathReached?.Invoke();
        MovingAlongPath = false;
        StopSlideSound();
        if (StopClip is not null) Utils.PlayAudioClip2D(StopClip, 1f);
    }

    private void StopSlideSound()
    {
        if (SlideSource.Live() is { IsPlaying: true } source) source.Stop();
    }

    public override ComponentSaveBase CreateSaveData() => new ButtonMazeTokenSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        if (record is ButtonMazeTokenSaveData data) data.position = Transform.Position;
    }

    public override void LoadData(ComponentSaveBase record, int version)
    {
        if (record is ButtonMazeTokenSaveData data) Transform.Position = data.position;
    }

    /// <summary>The token's world position.</summary>
    public class ButtonMazeTokenSaveData : ComponentSaveBase
    {
        public Vector3 position;
    }
}
