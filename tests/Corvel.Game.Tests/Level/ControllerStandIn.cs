using Corvel.Engine;
using static Corvel.Game.ControlManagerBase;

namespace Corvel.Game.Tests.Level;

/// <summary>
/// Stands in for the level controller's routing and face focus in these tests. Every level touch starts at the
/// controller's receiver; once older than 0.01 s, or when it ends sooner, it goes to the puzzle item under its
/// start pixel when the current face lets that item be used (an inactive item hears a locked touch instead),
/// else to the camera. A second finger gives the whole gesture to the camera.
/// </summary>
public sealed class ControllerStandIn : SceneComponent
{
    private const float DistributeAge = 0.01f;

    private readonly List<RaycastHit> hits = new();
    private bool ignoreTouchEnd;

    public CameraController Rig = null!;

    public Corvel Controller => GetComponent<Corvel>()!;

    private TouchInterface Own => GetComponent<TouchInterface>()!;

    private TouchInterface Camera => Rig.TouchInter!;

    public void TouchStart(TouchInfo touch)
    {
        if (!touch.hasBeenMultiTouch) return;
        ignoreTouchEnd = true;
        ControlManagerBase.Instance!.ReassignAllTouchesTo(Camera);
        ignoreTouchEnd = false;
    }

    public void TouchMove(TouchInfo touch)
    {
        if (touch.touchTime > DistributeAge) Distribute(touch);
    }

    public void TouchEnd(TouchInfo touch)
    {
        if (!ignoreTouchEnd) Distribute(touch);
    }

    public void FocusOnFaceInstant(Face face)
    {
        Rig.SetEnabled(true);
        Rig.SetTargetCameraInstant(face.GetCameraLimitsCamera());
        MakeCurrent(face);
        face.OnFocusFinished();
    }

    public void FocusOnFace(Face face, bool fast, Action? onFinished = null)
    {
        Rig.SetTargetCamera(face.GetCameraLimitsCamera(), fast, () =>
        {
            onFinished?.Invoke();
            face.OnFocusFinished();
        });
        MakeCurrent(face);
    }

    private void MakeCurrent(Face face)
    {
        Controller.CurrentFace.Live()?.OnUnFocus();
        face.OnFocus();
        Controller.CurrentFace = face;
        Controller.OnCurrentFaceChanged?.Invoke(face);
    }

    private void Distribute(TouchInfo touch)
    {
        if (ItemUnder(touch.startPixelPosition) is { } item)
        {
            if (item.IsActive() && item.GetComponent<TouchInterface>() is { } receiver) Own.ReassignTouch(touch, receiver);
            else item.InactiveTouch();
            return;
        }
        Own.ReassignTouch(touch, Camera);
    }

    private PuzzleItemBase? ItemUnder(Vector2 pixel)
    {
        var ray = World.Cameras.Main!.ScreenPointToRay(pixel);
        World.Physics.RaycastAll(ray, hits, float.PositiveInfinity, 1 << LayerTable.MainObject);
        foreach (var hit in hits)
        {
            var item = hit.SceneObject!.GetComponent<PuzzleItemBase>();
            if (item is null || item.IsHidden() || Controller.CurrentFace?.IsItemInteractive(item.SceneObject) != true) continue;
            if (item.ShouldAllowTouch(ray, PuzzleItemBase.TouchType.Distribute)) return item;
        }
        return null;
    }
}
