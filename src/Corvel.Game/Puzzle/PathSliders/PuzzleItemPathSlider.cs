using Corvel.Engine;
using static Corvel.Game.ControlManagerBase;

namespace Corvel.Game;

/// <summary>
/// The puzzle item that owns one path slider: it hands the touches that land on the slider to the slider's own
/// receiver, reports every point the slider reaches, and is solved when the slider reaches its solution point.
/// Level devices derive it.
/// </summary>
[RequiresComponent(typeof(TouchInterface))]
public class PuzzleItemPathSlider : PuzzleItemBase
{
    public delegate void GraphPathSliderOverPointEvent(SceneObject point);

    /// <summary>Designer-set: the slider this item moves.</summary>
    public PathSliderSlider? Slider;

    /// <summary>Designer-set: the point that solves the item when the slider reaches it; none, and the slider never solves it.</summary>
    public PathSliderPoint? Solution;

    /// <summary>The item's own touch receiver.</summary>
    public TouchInterface? TouchInt;

    /// <summary>Raised with the object of each point the slider reaches.</summary>
    public event GraphPathSliderOverPointEvent? PathSliderOverPointEventHandler;

    protected override void Start()
    {
        base.Start();
        TouchInt = GetComponent<TouchInterface>();
        if (Slider.Live() is not { } slider)
        {
            KLDebug.Assert(false, "PuzzleItemPathSlider - Slider missing on " + Name);
            return;
        }
        slider.SliderHitSlidePointList += OnSliderHitSlidePoint;
    }

    /// <summary>A touch on the slider goes to the slider's own receiver; any other touch, or any touch of an item without a slider, to the camera.</summary>
    public virtual void TouchStart(TouchInfo touch)
    {
        if (TouchInt.Live() is not { } own) return;
        var target = Slider.Live() is { } slider && HitsCollider(slider, touch.pixelPosition) ? slider.TouchInt.Live() : null;
        target ??= Corvel.Instance.Live()?.CamTouchInterface.Live();
        if (target is not null) own.ReassignTouch(touch, target);
    }

    /// <summary>
    /// Reaching the solution solves the item and ends the drag; every point reached is reported. Only the arrival
    /// that solves it ends the drag: a held slider resting on a point reports it every frame, so one resting on
    /// the solution would otherwise drop every new touch and could never be dragged off it.
    /// </summary>
    public virtual void OnSliderHitSlidePoint(PathSliderPoint point)
    {
        if (Solution.IsAlive() && ReferenceEquals(point, Solution) && !IsSolved())
        {
            ItemSolved();
            Slider.Live()?.StopTouch();
        }
        PathSliderOverPointEventHandler?.Invoke(point.SceneObject);
    }

    protected override void OnSetState(PuzzleStates state)
    {
        if (state == PuzzleStates.Hidden) Slider.Live()?.StopTouch();
        base.OnSetState(state);
    }

    /// <summary>The item's own filter, and the ray must meet the slider.</summary>
    public override bool ShouldAllowTouch(Ray touchRay, TouchType type) =>
        base.ShouldAllowTouch(touchRay, type) && Slider.Live() is { } slider && slider.GetComponent<Collider>() is { } collider
        && collider.Raycast(touchRay, out _);

    /// <summary>Whether the ray from the main camera through the pixel meets the component's collider, at any distance.</summary>
    protected bool HitsCollider(SceneComponent part, Vector2 pixel) =>
        World.Cameras.Main is { } camera && part.GetComponent<Collider>() is { } collider && collider.Raycast(camera.ScreenPointToRay(pixel), out _);
}
