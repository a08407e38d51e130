using Corvel.Engine;
using static Corvel.Game.ControlManagerBase;

namespace Corvel.Game;

/// <summary>
/// A keypad of toggle keys that opens when exactly the right keys are pushed in. A tap pushes a key in or, when
/// it is already in, back out; once as many keys are in as the code has, the entry is checked: the right keys
/// stay in and solve the keypad, any other entry springs every key back out. Until the code is made available
/// every full entry fails. A touch that hits no key goes to the camera.
/// </summary>
public class PuzzleItemKeypad : PuzzleItemBase
{
    /// <summary>Designer-set: the keys, each with its own collider.</summary>
    public List<Transform?> Buttons = new();

    /// <summary>Designer-set: the keys that make the code.</summary>
    public List<Transform?> SolutionButtons = new();

    /// <summary>Designer-set: the way a key moves in, in the axes of the key's parent.</summary>
    public Vector3 ButtonPushDirection;

    /// <summary>Designer-set: how far a key moves in, in the key's parent's units per unit of <see cref="ButtonPushDirection"/>.</summary>
    public float ButtonPushDistance;

    /// <summary>Designer-set: the code can be entered; until then a full entry always fails.</summary>
    public bool CodeAvailable;

    /// <summary>Designer-set: played when a key goes in.</summary>
    public AudioClip? ButtonPushInClip;

    /// <summary>Designer-set: played when a pushed key is taken out again.</summary>
    public AudioClip? ButtonPushOutClip;

    /// <summary>Designer-set: played when the right code is entered.</summary>
    public AudioClip? CodeSuccessClip;

    /// <summary>Designer-set: played when a full entry is wrong.</summary>
    public AudioClip? CodeFailClip;

    /// <summary>The keys that are in, in push order.</summary>
    public List<Transform> PushedButtons = new();

    private TouchInterface? touchInter;

    /// <summary>Runs the base start too, so a keypad registers its hints and sets its collider like every item.</summary>
    protected override void Start()
    {
        base.Start();
        PushedButtons = new List<Transform>();
        touchInter = GetComponent<TouchInterface>();
    }

    public void SetCodeAvailable() => CodeAvailable = true;

    public void TouchStart(TouchInfo touch)
    {
        if (KeypadTouch.RayOf(touch, out var ray))
        {
            foreach (var key in Buttons)
            {
                if (!KeypadTouch.Hits(key, ray)) continue;
                Push(key!);
                return;
            }
        }
        KeypadTouch.GiveToCamera(touchInter, touch);
    }

    private void Push(Transform key)
    {
        if (PushedButtons.Remove(key))
        {
            MoveOut(key);
            Play(ButtonPushOutClip);
            return;
        }
        PushedButtons.Add(key);
        key.LocalPosition += ButtonPushDirection * ButtonPushDistance;
        PlayKeyAnimation(key, forwards: true);
        CheckEntry();
        Play(ButtonPushInClip);
    }

    private void CheckEntry()
    {
        if (PushedButtons.Count != SolutionButtons.Count) return;
        if (CodeAvailable && SolutionButtons.TrueForAll(key => key is not null && PushedButtons.Contains(key)))
        {
            ItemSolved();
            Play(CodeSuccessClip);
            return;
        }
        foreach (var key in PushedButtons) MoveOut(key);
        PushedButtons.Clear();
        Play(CodeFailClip);
    }

    private void MoveOut(Transform key)
    {
        key.LocalPosition -= ButtonPushDirection * ButtonPushDistance;
        PlayKeyAnimation(key, forwards: false);
    }

    /// <summary>The first clip of an animation on the key or below it: forwards going in, backwards from its end coming out.</summary>
    private static void PlayKeyAnimation(Transform key, bool forwards)
    {
        if (key.GetComponentInChildren<Animation>() is not { } animation || Utils.GetFirstAnimState(animation) is not { } state) return;
        state.Speed = forwards ? 1f : -1f;
        if (!forwards) state.Time = state.Length;
        animation.Play(state.Name);
    }

    private static void Play(AudioClip? clip)
    {
        if (clip is not null) Utils.PlayAudioClip2D(clip, 1f);
    }

    public override ComponentSaveBase CreateSaveData() => new KeypadSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        base.SaveData(record);
        if (record is KeypadSaveData data) data.CodeAvailable = CodeAvailable;
    }

    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        if (record is KeypadSaveData data) CodeAvailable = data.CodeAvailable;
    }

    public class KeypadSaveData : PuzzleItemSaveData
    {
        public bool CodeAvailable;
    }
}
