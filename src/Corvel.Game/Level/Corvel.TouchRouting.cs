using Corvel.Engine;
using static Corvel.Game.ControlManagerBase;

namespace Corvel.Game;

// Every level touch starts at the controller's own receiver. Within its first frames the controller hands it to
// the puzzle item under its start pixel or to the camera; a second finger gives the gesture to the camera unless
// an item asks for two fingers. Touches outside the centred 16:9 band or on the HUD never become touches at all.
public partial class Corvel
{
    // A touch older than this (in practice its second frame) is handed on.
    private const float DistributeAge = 0.01f;
    private const float WidestAspect = 16f / 9f;
    private const float SpreadToFocus = 1.5f;
    private const float PinchToZoomOut = 0.7f;

    // Hit tests may nest (a filter or a handler reached by a distribution tests again), so each depth has its own list.
    private readonly List<List<RaycastHit>> hitLists = new();
    private int hitDepth;

    public void TouchStart(TouchInfo touch)
    {
        if (IsInputBlocked()) TouchInt.Live()?.InvalidateTouch(touch);
        if (!touch.hasBeenMultiTouch) return;
        if (WantsMultiTouch(touch, PuzzleItemBase.TouchType.Start)) return;
        if (CamTouchInterface.Live() is not { } camera || ControlManager.Live() is not { } manager) return;
        IgnoreTouchEnd = true;
        manager.ReassignAllTouchesTo(camera);
        IgnoreTouchEnd = false;
    }

    public void TouchMove(TouchInfo touch)
    {
        if (IsInputBlocked() || TouchInt.Live() is not { } own) return;
        if (own.GetNumTouches() == 2 && own.TouchArray[0].touchTime < DistributeAge && own.TouchArray[1].touchTime < DistributeAge)
        {
            // Two fingers that landed in the same frame: the camera's, unless one lies on an item that wants both.
            if (!WantsMultiTouch(own.TouchArray[0], PuzzleItemBase.TouchType.Move)
                && !WantsMultiTouch(own.TouchArray[1], PuzzleItemBase.TouchType.Move)
                && CamTouchInterface.Live() is { } camera)
            {
                own.ReassignAllTouches(camera);
                return;
            }
        }
        if (touch.touchTime > DistributeAge) DistributeTouch(touch);
    }

    public void TouchEnd(TouchInfo touch)
    {
        if (!IgnoreTouchEnd) DistributeTouch(touch);
    }

    /// <summary>Hands the touch to the usable item under its start pixel, or to the camera; an inactive item hears a locked touch instead.</summary>
    public void DistributeTouch(TouchInfo touch)
    {
        if (TouchInt.Live() is not { } own || touch.target != own) return;
        var item = GetPuzzleItemTouched<PuzzleItemBase>(touch.startPixelPosition, PuzzleItemBase.TouchType.Distribute);
        if (item is not null && CurrentFace.Live() is { } face && face.IsItemInteractive(item.SceneObject))
        {
            if (item.IsActive() && item.GetComponent<TouchInterface>() is { } receiver) own.ReassignTouch(touch, receiver);
            else item.InactiveTouch();
            return;
        }
        if (EnableCameraControls && CamTouchInterface.Live() is { } camera) own.ReassignTouch(touch, camera);
    }

    /// <summary>
    /// The first item of type <typeparamref name="T"/> under the pixel that may take the touch: nearest first,
    /// stopping at a collider that blocks items, passing over hidden items and items the current face does not
    /// make usable, and asking each item's touch filter. Inactive items are found; the caller decides.
    /// </summary>
    public T? GetPuzzleItemTouched<T>(Vector3 pixelPoint, PuzzleItemBase.TouchType type) where T : PuzzleItemBase
    {
        if (World.Cameras.Main is not { } camera) return null;
        var ray = camera.ScreenPointToRay(pixelPoint);
        var hits = RentHits();
        try
        {
            World.Physics.RaycastAll(ray, hits, float.PositiveInfinity, GetActivePuzzleLayerMask());
            var face = CurrentFace.Live();
            for (var i = 0; i < hits.Count; i++)
            {
                var obj = hits[i].SceneObject;
                if (obj is null) continue;
                if (obj.GetComponent<BlockPuzzleCollision>() is { ShouldBlockPuzzleItems: true }) return null;
                if (obj.GetComponent<T>() is not { } item || item.IsHidden()) continue;
                if (face is null || !face.IsItemInteractive(obj)) continue;
                if (item.ShouldAllowTouch(ray, type)) return item;
            }
            return null;
        }
        finally
        {
            hitDepth--;
        }
    }

    public int GetActivePuzzleLayerMask() => IsViewingInventoryItem ? InventoryPuzzleLayers : InGamePuzzleLayers;

    /// <summary>The object of the first selectable face along the ray: unlocked, with a camera looking the main camera's way (or any way when it allows).</summary>
    public SceneObject? GetHitFace(Ray ray)
    {
        if (World.Cameras.Main is not { } main) return null;
        var hits = RentHits();
        try
        {
            World.Physics.RaycastAll(ray, hits, float.PositiveInfinity, GetActivePuzzleLayerMask());
            for (var i = 0; i < hits.Count; i++)
            {
                var obj = hits[i].SceneObject;
                if (obj is null) continue;
                if (obj.GetComponent<BlockPuzzleCollision>() is { ShouldBlockFaces: true }) return null;
                if (obj.GetComponent<Face>() is not { Locked: false } face || face.GetCameraLimitsCamera() is not { } faceCamera) continue;
                if (face.AllowSelectionFromAnyAngle || Vector3.Dot(faceCamera.Transform.Forward, main.Transform.Forward) > 0f) return obj;
            }
            return null;
        }
        finally
        {
            hitDepth--;
        }
    }

    /// <summary>The touch manager's filter: outside the centred 16:9 band, or on a HUD control, a touch is no touch.</summary>
    public bool ShouldIgnoreTouchCallback(Vector2 pixelPoint)
    {
        var screen = World.Screen;
        var aspect = (float)screen.Width / screen.Height;
        if (aspect > WidestAspect)
        {
            var band = WidestAspect / aspect;
            var margin = (1f - band) * 0.5f;
            if (pixelPoint.x < margin * screen.Width || pixelPoint.x > (band + margin) * screen.Width) return true;
        }
        return HudManager.Instance.Live() is { } hud && hud.HudCam.Live() is { } hudCamera
            && World.Physics.Raycast(hudCamera.ScreenPointToRay(pixelPoint), out _, float.PositiveInfinity, 1 << hud.HudLayer);
    }

    /// <summary>Fingers spread over a face focus it; pinched together they zoom out.</summary>
    public void OnCameraZoom(float distRatio, TouchInfo touch1, TouchInfo touch2)
    {
        if (distRatio > SpreadToFocus)
        {
            if (World.Cameras.Main is not { } main) return;
            var midpoint = (touch1.pixelPosition + touch2.pixelPosition) * 0.5f;
            if (GetHitFace(main.ScreenPointToRay(midpoint)) is { } face) FocusOnFace(face);
        }
        else if (distRatio < PinchToZoomOut)
        {
            OnZoomOut();
        }
    }

    /// <summary>Two taps on the same face focus it.</summary>
    public void OnDoubleTap(TouchInfo touch, Ray lastTapRay)
    {
        // A tap begun before a block may end after it; flying off then would strand the cutscene or focus move
        // that took the block, and with it the block.
        if (IsInputBlocked() || !CameraController.IsZoomEnabled() || World.Cameras.Main is not { } main) return;
        var before = GetHitFace(lastTapRay);
        var now = GetHitFace(main.ScreenPointToRay(touch.pixelPosition));
        if (before is not null && ReferenceEquals(before, now)) FocusOnFace(now);
    }

    /// <summary>The touch lies on an item usable on this face that is active, can own touches and asks for two fingers.</summary>
    private bool WantsMultiTouch(TouchInfo touch, PuzzleItemBase.TouchType type)
    {
        var item = GetPuzzleItemTouched<PuzzleItemBase>(touch.startPixelPosition, type);
        return item is not null && CurrentFace.Live() is { } face && face.IsItemInteractive(item.SceneObject)
            && item.IsActive() && item.GetComponent<TouchInterface>() is not null && item.RequiresMultiTouch;
    }

    // A touch's routing casts for an item and, inside that, for a face; the lists of both are made with the level.
    private void PrepareHitLists()
    {
        while (hitLists.Count < 2) hitLists.Add(new List<RaycastHit>(16));
    }

    private List<RaycastHit> RentHits()
    {
        if (hitDepth == hitLists.Count) hitLists.Add(new List<RaycastHit>());
        return hitLists[hitDepth++];
    }
}
