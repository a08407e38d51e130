using Corvel.Engine;
using static Corvel.Game.ControlManagerBase;

namespace Corvel.Game;

/// <summary>
/// A flip tile of a button maze. A press pushes it in and asks the maze whether the press continues the route;
/// a rejected press pops back out when the finger lifts. The maze flips tiles upside down and back as its token
/// travels the route, and reveals obstacle tiles by turning them to another face; each motion calls back once
/// when it ends. The tile glows brighter while pressed, or flashes as a hint.
/// </summary>
public class ButtonMazeButton : PuzzleItemBase
{
    public delegate void ButtonPressedDelegate(ButtonMazeButton button, ref bool valid);

    public delegate void ButtonFlippedDelegate(ButtonMazeButton button);

    /// <summary>The flip speed, in degrees per second.</summary>
    public const float RotateSpeed = 1000f;

    private const float RevealAngle = 120f;
    private const string EmissiveProperty = "_EmissiveStrength";

    /// <summary>The flip axis in the tile's local space.</summary>
    public static readonly Vector3 RotateAxis = new(1f, 0f, 0f);

    /// <summary>Designer-set: the tile can be pressed.</summary>
    public bool Available = true;

    /// <summary>Designer-set: the tiles a route may continue to from this one.</summary>
    public ButtonMazeButton?[]? ConnectedButtons;

    /// <summary>Designer-set: the tile starts upside down (the start tile).</summary>
    public bool StartFlipped;

    /// <summary>Designer-set: the direction of the press in the parent's space; normalised on start.</summary>
    public Vector3 PushAxis = new(0f, 1f, 0f);

    /// <summary>Designer-set: the depth of the press, in parent-space units.</summary>
    public float PushDistance = 0.01f;

    /// <summary>Designer-set: the tile is a three-sided prism, whose flip turns 120 degrees rather than 180.</summary>
    public bool IsThreeSided;

    /// <summary>Designer-set: whether the tile can be pressed once revealed.</summary>
    public bool AvailableAfterReveal = true;

    /// <summary>Designer-set: the glow strength while unlit.</summary>
    public float UnlitEmissive = 0.5f;

    /// <summary>Designer-set: the glow strength while lit.</summary>
    public float LitEmissive = 0.75f;

    /// <summary>Designer-set: the glow's fade speed, as a lerp factor per second.</summary>
    public float EmissiveLerpSpeed = 2f;

    /// <summary>Designer-set: the glow flash's phase speed, in radians per second.</summary>
    public float EmissiveFlashSpeed = 4f;

    /// <summary>Designer-set: press sounds, one picked per press.</summary>
    public AudioClip?[] PushClips = [];

    /// <summary>Designer-set: flip sounds, one picked per flip or reveal.</summary>
    public AudioClip?[] FlipClips = [];

    /// <summary>Degrees turned about the flip axis from the base pose.</summary>
    public float CurrentRotation;

    /// <summary>The base pose.</summary>
    public Quaternion InitialRotation = Quaternion.Identity;

    /// <summary>The unpressed local position.</summary>
    public Vector3 InitialPosition;

    public bool ButtonIsValid;

    public bool ButtonDepressed;

    public bool ButtonUpsideDown;

    public bool FlippingUpsideDown;

    public bool FlippingUpsideDownReverse;

    public bool FlippingUpright;

    public bool RevealingButton;

    public float CurrentEmissive;

    public bool DoEmissiveFlash;

    /// <summary>The glow flash's phase, in radians.</summary>
    public float CurrentEmissiveFlash;

    /// <summary>The single listener that decides whether a press is accepted.</summary>
    public ButtonPressedDelegate? OnButtonPressed;

    public ButtonFlippedDelegate? OnButtonFlippedUpsideDown;

    public ButtonFlippedDelegate? OnButtonFlippedUpsideDownReverse;

    public ButtonFlippedDelegate? OnButtonFlippedUpright;

    public ButtonFlippedDelegate? OnButtonRevealed;

    private Renderer? glowRenderer;

    protected override void Start()
    {
        base.Start();
        KLDebug.Assert(ConnectedButtons is not null, "");
        InitialPosition = Transform.LocalPosition;
        PushAxis = PushAxis.Normalized;
        InitialRotation = Transform.LocalRotation;
        glowRenderer = GetComponent<Renderer>();
        if (!StartFlipped) return;
        Transform.LocalRotation = Transform.LocalRotation * Quaternion.AngleAxis(-180f, RotateAxis);
        InitialRotation = Transform.LocalRotation;
        Transform.LocalRotation = Transform.LocalRotation * Quaternion.AngleAxis(180f, RotateAxis);
        CurrentRotation = 180f;
        ButtonUpsideDown = true;
    }

    /// <summary>Installs the tile's one pressed listener; one already there is reported and replaced.</summary>
    public void RegisterOnButtonPressedListener(ButtonPressedDelegate listener)
    {
        if (OnButtonPressed is not null)
        {
            World.Log.Error("ButtonMazeButton - Registering OnButtonPressedListener with one already attached, replacing. On " + Name, this);
        }
        OnButtonPressed = listener;
    }

    public void SetButtonAvailable(bool available) => Available = available;

    public void SetEmissiveFlashEnabled(bool enabled)
    {
        DoEmissiveFlash = enabled;
        CurrentEmissiveFlash = 0f;
    }

    public bool IsPressable() => Available && !ButtonDepressed && !ButtonUpsideDown;

    public bool IsConnectedTo(ButtonMazeButton? tile) => tile is not null && ConnectedButtons is { } links && Array.IndexOf(links, tile) >= 0;

    /// <summary>Pops the tile back out.</summary>
    public void ReleasePress()
    {
        Transform.LocalPosition = InitialPosition;
        ButtonDepressed = false;
    }

    public void FlipUpsideDown(ButtonFlippedDelegate? callback)
    {
        OnButtonFlippedUpsideDown = callback;
        FlippingUpsideDown = true;
        PlayFlipSound();
    }

    public void FlipUpsideDownReverse(ButtonFlippedDelegate? callback)
    {
        OnButtonFlippedUpsideDownReverse = callback;
        FlippingUpsideDownReverse = true;
        PlayFlipSound();
    }

    public void FlipUpright(ButtonFlippedDelegate? callback)
    {
        OnButtonFlippedUpright = callback;
        FlippingUpright = true;
        PlayFlipSound();
    }

    public void Reveal(ButtonFlippedDelegate? callback)
    {
        OnButtonRevealed = callback;
        RevealingButton = true;
        PlayFlipSound();
    }

    /// <summary>Pushes a pressable tile in and asks the listener whether the press is accepted.</summary>
    public void TouchStart(TouchInfo touch)
    {
        if (OnButtonPressed is not { } listener)
        {
            World.Log.Error("ButtonMazeButton - Button pressed subscriber missing on " + Name, this);
            return;
        }
        if (!IsPressable()) return;
        ButtonDepressed = true;
        listener(this, ref ButtonIsValid);
        Transform.LocalPosition += PushAxis * PushDistance;
        PlayOne(PushClips, "ButtonMazeButton - Push clip missing on");
    }

    /// <summary>A rejected press pops back out; an accepted one stays down.</summary>
    public void TouchEnd(TouchInfo touch)
    {
        if (!ButtonIsValid) ReleasePress();
    }

    private void PlayFlipSound() => PlayOne(FlipClips, "ButtonMazeButton - Flip clip missing on");

    private void PlayOne(AudioClip?[] clips, string missing)
    {
        if (clips.Length == 0) return;
        var clip = Utils.PickRandomFromList(clips);
        if (clip is null) KLDebug.Assert(false, missing + Name, this);
        else Utils.PlayAudioClip2D(clip, 1f);
    }

    /// <summary>At most one motion advances a frame, in the order upside down, reverse, upright, reveal; then the glow.</summary>
    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        var flip = IsThreeSided ? 120f : 180f;
        if (FlippingUpsideDown)
        {
            CurrentRotation += RotateSpeed * dt;
            if (CurrentRotation > flip)
            {
                CurrentRotation = flip;
                FlippingUpsideDown = false;
                ButtonUpsideDown = true;
                Finish(OnButtonFlippedUpsideDown);
            }
        }
        else if (FlippingUpsideDownReverse)
        {
            CurrentRotation -= RotateSpeed * dt;
            if (CurrentRotation < -flip)
            {
                // The same pose as the reverse end for a two-sided tile.
                CurrentRotation = flip;
                FlippingUpsideDownReverse = false;
                ButtonUpsideDown = true;
                Finish(OnButtonFlippedUpsideDownReverse);
            }
        }
        else if (FlippingUpright)
        {
            CurrentRotation -= RotateSpeed * dt;
            if (CurrentRotation < 0f)
            {
                CurrentRotation = 0f;
                FlippingUpright = false;
                ButtonUpsideDown = false;
                ReleasePress();
                Finish(OnButtonFlippedUpright);
            }
        }
        else if (RevealingButton)
        {
            CurrentRotation += RotateSpeed * dt;
            if (CurrentRotation > RevealAngle)
            {
                CurrentRotation = RevealAngle;
                RevealingButton = false;
                if (OnButtonRevealed is { } revealed)
                {
                    ApplyPose();
                    InitialRotation = Transform.LocalRotation;
                    CurrentRotation = 0f;
                    Available = AvailableAfterReveal;
                    revealed(this);
                }
            }
        }
        if (FlippingUpsideDown || FlippingUpsideDownReverse || FlippingUpright || RevealingButton) ApplyPose();
        UpdateGlow(dt);
    }

    private void Finish(ButtonFlippedDelegate? callback)
    {
        if (callback is null) return;
        ApplyPose();
        callback(this);
    }

    private void ApplyPose() => Transform.LocalRotation = InitialRotation * Quaternion.AngleAxis(CurrentRotation, RotateAxis);

    private void UpdateGlow(float dt)
    {
        if (DoEmissiveFlash)
        {
            CurrentEmissiveFlash += EmissiveFlashSpeed * dt;
            CurrentEmissive = UnlitEmissive + (MathF.Sin(CurrentEmissiveFlash) * 0.5f + 0.5f) * (LitEmissive - UnlitEmissive);
        }
        else
        {
            var target = ButtonDepressed || StartFlipped ? LitEmissive : UnlitEmissive;
            CurrentEmissive = FloatMath.Lerp(CurrentEmissive, target, EmissiveLerpSpeed * dt);
        }
        glowRenderer.Live()?.Material?.SetFloat(EmissiveProperty, CurrentEmissive);
    }

    public override ComponentSaveBase CreateSaveData() => new ButtonMazeButtonSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        base.SaveData(record);
        if (record is not ButtonMazeButtonSaveData data) return;
        data.InitialPosition = InitialPosition;
        data.InitialRotation = InitialRotation;
        data.CurrentRotation = CurrentRotation;
        data.ButtonIsValid = ButtonIsValid;
        data.ButtonDepressed = ButtonDepressed;
        data.ButtonUpsideDown = ButtonUpsideDown;
        data.Available = Available;
    }

    /// <summary>Restores the pose; the position stays unpressed even for a tile saved pressed in.</summary>
    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        if (record is not ButtonMazeButtonSaveData data) return;
        InitialPosition = data.InitialPosition;
        InitialRotation = data.InitialRotation;
        CurrentRotation = data.CurrentRotation;
        ButtonIsValid = data.ButtonIsValid;
        ButtonDepressed = data.ButtonDepressed;
        ButtonUpsideDown = data.ButtonUpsideDown;
        Available = data.Available;
        ApplyPose();
    }

    public class ButtonMazeButtonSaveData : PuzzleItemSaveData
    {
        public Vector3 InitialPosition;

        public Quaternion InitialRotation = Quaternion.Identity;

        public float CurrentRotation;

        public bool ButtonIsValid;

        public bool ButtonDepressed;

        public bool ButtonUpsideDown;

        public bool Available;
    }
}
