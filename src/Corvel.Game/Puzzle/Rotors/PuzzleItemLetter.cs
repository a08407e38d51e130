using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A letter flap that opens like a lid and bends as it opens: two animation clips, one per corner, are blended by
/// where the finger holds the flap and scrubbed by how far it is open.
/// </summary>
public class PuzzleItemLetter : PuzzleItemLid
{
    /// <summary>Designer-set: the object whose animation holds the two bending clips.</summary>
    public SceneObject? LetterAnimationSceneObject;

    /// <summary>Designer-set: the clip of the flap held by its left corner.</summary>
    public string? LeftAnimationName;

    /// <summary>Designer-set: the clip of the flap held by its right corner.</summary>
    public string? RightAnimationName;

    /// <summary>Designer-set: the flap's left corner.</summary>
    public Transform? LeftCorner;

    /// <summary>Designer-set: the flap's right corner.</summary>
    public Transform? RightCorner;

    /// <summary>Designer-set at first; then the right clip's share: 1 held near the left corner, 0 near the right.</summary>
    public float BlendWeight;

    public Animation? LetterAnimation { get; private set; }

    public AnimationState? LeftAnimation { get; private set; }

    public AnimationState? RightAnimation { get; private set; }

    private bool Animated => LeftAnimation is not null && RightAnimation is not null;

    protected override void Start()
    {
        base.Start();
        LetterAnimation = LetterAnimationSceneObject.Live()?.GetComponent<Animation>();
        if (LetterAnimation is null) return;
        LeftAnimation = Prepare(LeftAnimationName, 0);
        RightAnimation = Prepare(RightAnimationName, 1);
    }

    private AnimationState? Prepare(string? name, int layer)
    {
        if (name is null || LetterAnimation![name] is not { } state) return null;
        state.Layer = layer;
        state.BlendMode = AnimationBlendMode.Blend;
        state.WrapMode = WrapMode.PingPong;
        return state;
    }

    protected override void FixedUpdate()
    {
        if (Animated && LeftCorner.Live() is { } left && RightCorner.Live() is { } right)
        {
            var across = right.Position - left.Position;
            var length = across.Magnitude;
            BlendWeight = FloatMath.Clamp(1f - Vector3.Dot((CurrentGrabPosition - left.Position) / length, across / length), 0f, 1f);
            Pose();
        }
        base.FixedUpdate();
    }

    private void Pose()
    {
        RightAnimation!.Weight = BlendWeight;
        LeftAnimation!.Weight = 1f - BlendWeight;
        var opened = GetAbsoluteRotation() / OpenAngle;
        RightAnimation.NormalizedTime = opened;
        LeftAnimation.NormalizedTime = opened;
    }

    protected override void OnSleep() => SetAnimated(false);

    protected override void OnAwake() => SetAnimated(true);

    private void SetAnimated(bool on)
    {
        if (!Animated) return;
        LeftAnimation!.Enabled = on;
        RightAnimation!.Enabled = on;
    }

    public override ComponentSaveBase CreateSaveData() => new PuzzleItemLetterSaveData();

    public override void SaveData(ComponentSaveBase record)
    {
        base.SaveData(record);
        if (record is PuzzleItemLetterSaveData data) data.OpenAngle = OpenAngle;
    }

    /// <summary>The loaded pose is sampled once, so it shows without the clips running.</summary>
    public override void LoadData(ComponentSaveBase record, int version)
    {
        base.LoadData(record, version);
        if (record is PuzzleItemLetterSaveData data) OpenAngle = data.OpenAngle;
        if (!Animated) return;
        SetAnimated(true);
        Pose();
        LetterAnimation!.Sample();
        SetAnimated(false);
    }

    public class PuzzleItemLetterSaveData : PuzzleItemRotateSaveData
    {
        public float OpenAngle;
    }
}
