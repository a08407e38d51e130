using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The typewriter's strike key: a lever that tilts under a finger or a scripted touch and swings the type-bar. The
/// typewriter locks it while the carriage runs back or the roller turns; a press it refuses stays unpressed, so its
/// release strikes nothing either.
/// </summary>
[RequiresComponent(typeof(TouchInterface), typeof(AITouchInterface))]
public class PuzzleItemTypewriterHammerButton : PuzzleItemBase
{
    public delegate void OnButtonPressed();

    /// <summary>Designer-set: the axis the key tilts about, in its own space.</summary>
    public Vector3 PushRotateAxis = new(1f, 0f, 0f);

    /// <summary>Designer-set: degrees the key tilts.</summary>
    public float PushRotateAngle = 20f;

    /// <summary>Designer-set: one of these is played as the key goes down.</summary>
    public List<AudioClip?> PushNoises = new();

    /// <summary>Designer-set: played as the key comes back.</summary>
    public AudioClip? ReleaseNoise;

    /// <summary>Designer-set: the type-bar the key swings.</summary>
    public TypewriterHammer? Hammer;

    /// <summary>Called each time the key comes back up.</summary>
    public OnButtonPressed? ButtonPressedList;

    /// <summary>Set by the typewriter every frame: presses are refused.</summary>
    public bool Locked;

    public Quaternion InitialLocalRotation;

    /// <summary>The key is down: its press was taken and it has not been let go yet.</summary>
    public bool IsDown { get; private set; }

    protected override void Start()
    {
        base.Start();
        KLDebug.Assert(Hammer.IsAlive(), "PuzzleItemTypewriterHammerButton missing hammer", this);
        InitialLocalRotation = Transform.LocalRotation;
    }

    public void TouchStart(ControlManagerBase.TouchInfo touch) => Press();

    public void TouchEnd(ControlManagerBase.TouchInfo touch) => Release();

    public void AITouchStart() => Press();

    public void AITouchEnd() => Release();

    private void Press()
    {
        if (Locked) return;
        IsDown = true;
        Transform.LocalRotation = InitialLocalRotation * Quaternion.AngleAxis(PushRotateAngle, PushRotateAxis);
        if (PushNoises.Count > 0) Utils.PlayAudioClip2D(Utils.PickRandomFromList(PushNoises), 1f);
        Hammer.Live()?.Pressed();
    }

    // A refused press must not type: the type-bar would report a release from rest and put a letter on the paper
    // while the carriage runs back.
    private void Release()
    {
        if (!IsDown) return;
        IsDown = false;
        Transform.LocalRotation = InitialLocalRotation;
        if (ReleaseNoise is not null) Utils.PlayAudioClip2D(ReleaseNoise, 1f);
        ButtonPressedList?.Invoke();
        Hammer.Live()?.Released();
    }
}
