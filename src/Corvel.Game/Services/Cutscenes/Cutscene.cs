using Corvel.Engine;

namespace Corvel.Game.Services.Cutscenes;

/// <summary>
/// A cutscene timeline: curve clips that drive scene objects over spans of time and event clips that call methods
/// at points in time. Once played it advances on the level clock (scaled time since the level loaded, so it stands
/// still while the game is paused), samples every clip and calls the clips whose time has come, until its end,
/// where it stops or loops. Nothing is told of the end: the camera rig and the triggers read <see cref="playing"/>.
/// </summary>
/// <remarks>
/// It steps ahead of the ordinary components, so that the camera rig follows a cutscene camera to the pose the
/// timeline gave it in the same frame.
/// </remarks>
[ExecutionOrder(StepOrder)]
public partial class Cutscene : SceneComponent
{
    /// <summary>The execution order of the timelines: after the graphs' start events, before the camera rig.</summary>
    public const int StepOrder = -100;

    /// <summary>True only while an Action clip whose span holds the sampled time sends its value.</summary>
    [ThreadStatic]
    public static bool timeIsOverCurrentClip;

    [ThreadStatic]
    private static List<Cutscene>? scan;

    /// <summary>Designer-set: the name by which triggers find the cutscene.</summary>
    public string cutsceneName = "Cutscene01";

    /// <summary>Designer-set: play when the component starts.</summary>
    public bool playOnStart;

    /// <summary>Designer-set: start again at the end.</summary>
    public bool loop;

    /// <summary>Designer-set: the number of plays when looping; below 1 loops without end.</summary>
    public int loopCount;

    /// <summary>Designer-set: on stop, sample the whole timeline at time 0 again.</summary>
    public bool resetOnStop = true;

    /// <summary>Designer-set: on stop, count the plays from 0 again.</summary>
    public bool resetPlayCountOnStop = true;

    /// <summary>Designer-set: the curve clips, in sampling order.</summary>
    public CurveClip?[] curves = [new CurveClip()];

    /// <summary>Designer-set: the event clips, in calling order.</summary>
    public EventClip?[] events = [];

    /// <summary>Designer-set: references to other cutscenes, kept with the timeline and not played.</summary>
    public CutsceneEventClip?[]? cutsceneEvents;

    /// <summary>The share of the current play elapsed, 0 to 1.</summary>
    public float progress;

    /// <summary>The level-clock time at which the current play began, shifted for reverse play and loops.</summary>
    public float startTime;

    /// <summary>True from <see cref="Play"/> to the stop.</summary>
    public bool playing;

    /// <summary>The current play runs from the end towards time 0.</summary>
    public bool playReverse;

    public List<Curve> finishedCurves = new();

    /// <summary>The event clips this play has passed, called or not.</summary>
    public List<EventClip> finishedEvents = new();

    public List<CutsceneEvent> finishedCutsceneEvents = new();

    /// <summary>The plays started since the count was last reset.</summary>
    public int totalPlays;

    public bool doneStartReset;

    private float Now => World.Time.TimeSinceLevelLoad;

    /// <summary>The cutscene of that name on an active object; of several, the last one the scan meets; none when there is none.</summary>
    public static Cutscene? Find(string name)
    {
        if (World.CurrentOrNull is not { } world) return null;
        var found = scan ??= new List<Cutscene>();
        found.Clear();
        world.FindObjectsOfType(found);
        Cutscene? last = null;
        foreach (var cutscene in found)
        {
            if (cutscene.cutsceneName == name) last = cutscene;
        }
        found.Clear();
        return last;
    }

    /// <summary>The timeline's length: the latest end of a curve clip. Event clips after it are never reached.</summary>
    public float GetTotalTime()
    {
        var total = 0f;
        foreach (var clip in curves ?? [])
        {
            if (clip is not null) total = MathF.Max(total, clip.startTime + clip.length);
        }
        return total;
    }

    /// <summary>Starts a forward play; nothing while one runs.</summary>
    public void Play()
    {
        if (playing) return;
        startTime = Now;
        playing = true;
        playReverse = false;
        finishedEvents.Clear();
        finishedCutsceneEvents.Clear();
        totalPlays++;
    }

    public void Stop()
    {
        playing = false;
        playReverse = false;
        finishedEvents.Clear();
        if (resetPlayCountOnStop) totalPlays = 0;
        if (!resetOnStop) return;
        Sample(0f, false);
        startTime = Now;
    }

    /// <summary>
    /// Plays backwards from the point the playhead has reached towards time 0. The event clips beyond that point
    /// count as passed, and the others are called once each as the playhead goes back over them.
    /// </summary>
    public void Rewind()
    {
        var current = Playhead();
        Stop();
        Play();
        var total = GetTotalTime();
        startTime = Now - (total - current);
        playReverse = true;
        foreach (var clip in events ?? [])
        {
            if (clip is not null && clip.startTime > current) MarkPassed(clip);
        }
        if (total > Now - startTime) return;
        Sample(0f, true);
        Stop();
    }

    /// <summary>Where on the timeline the current play stands, in seconds, whichever way it runs.</summary>
    public float Playhead()
    {
        var total = GetTotalTime();
        var elapsed = Math.Clamp(Now - startTime, 0f, total);
        return playing && playReverse ? total - elapsed : elapsed;
    }

    /// <summary>Switches the clip's override camera on in front (depth 10) or off behind (depth -10).</summary>
    public void SetOverrideCameraState(CurveClip clip, bool state)
    {
        if (clip.activeCamera.Live() is not { } camera) return;
        camera.Enabled = state;
        camera.Depth = state ? 10f : -10f;
    }

    public void DisableAllOverrideCameras()
    {
        foreach (var clip in curves ?? [])
        {
            if (clip is not null) SetOverrideCameraState(clip, false);
        }
    }

    /// <summary>Does nothing: the timeline tool's hook.</summary>
    public static void SetActiveCamera(Camera? camera)
    {
    }

    // Every driven object starts at its time-0 value.
    protected override void OnCreate() => Sample(0f, false);

    protected override void Start()
    {
        DisableAllOverrideCameras();
        if (playOnStart) Play();
    }

    protected override void Update()
    {
        if (!playing) return;
        var total = GetTotalTime();
        var now = Now;
        if (now <= startTime + total)
        {
            var elapsed = now - startTime;
            Sample(playReverse ? total - elapsed : elapsed, true);
        }
        else if (playReverse)
        {
            Sample(0f, true);
            Stop();
        }
        else
        {
            Sample(now - startTime, true);
            playing = false;
            if (loop && (loopCount < 1 || totalPlays < loopCount))
            {
                Play();
                startTime += World.Time.DeltaTime;
            }
            else
            {
                Stop();
            }
        }
        // A timeline of no length is over as soon as it starts.
        progress = total > 0f ? FloatMath.Clamp01((now - startTime) / total) : 1f;
    }

    /// <summary>The two passes of a frame: every clip, then once more the clips the time is inside.</summary>
    private void Sample(float time, bool triggerEvents)
    {
        UpdateCutscene(time, triggerEvents, false);
        UpdateCutscene(time, triggerEvents, true);
    }
}
