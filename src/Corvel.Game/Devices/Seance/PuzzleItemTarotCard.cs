using Corvel.Engine;
using static Corvel.Game.ControlManagerBase;

namespace Corvel.Game;

/// <summary>
/// A tarot card lying on the seance table. The player drags it across the table top, the grabbed point staying
/// under the finger, kept within the table and in front of it; let go, it snaps onto the first free place it lies
/// over, or goes back to where it started. A card on a place follows the place's pose.
/// </summary>
public class PuzzleItemTarotCard : PuzzleItemBase
{
    /// <summary>Designer-set: the table the card lies on.</summary>
    public PuzzleItemTarotCardArea? TarotCardArea;

    /// <summary>The place the card lies on, or none.</summary>
    public PuzzleItemTarotCardArea.TarotCardPlacement? Placement;

    /// <summary>Designer-set: played when the card is let go; optional.</summary>
    public AudioClip? PlacementSound;

    public TouchInterface? TouchInter;

    /// <summary>The world pose on start, to which the card returns.</summary>
    public Vector3 StartPosition;

    public Quaternion StartRotation = Quaternion.Identity;

    /// <summary>The point under the finger, in the card's own space.</summary>
    public Vector3 LocalGrabPoint;

    /// <summary>The world height of the table top; the table sets it every frame.</summary>
    public float TableHeight = 2f;

    protected override void Start()
    {
        base.Start();
        TouchInter = GetComponent<TouchInterface>();
        KLDebug.Assert(TouchInter is not null, "PuzzleItemTarotCard has no touch interface: " + Name);
        StartPosition = Transform.Position;
        StartRotation = Transform.Rotation;
    }

    public void SetTableHeight(float height) => TableHeight = height;

    public void ResetToStartPosition() => Transform.SetPositionAndRotation(StartPosition, StartRotation);

    /// <summary>Picking the card up frees its place at once.</summary>
    public void TouchStart(TouchInfo touch)
    {
        LeavePlacement();
        if (HitPlane(touch.pixelPosition, Transform.Position.y, out var hit)) LocalGrabPoint = Transform.InverseTransformPoint(hit);
    }

    public void TouchMove(TouchInfo touch)
    {
        if (!HitPlane(touch.pixelPosition, TableHeight, out var hit)) return;
        var position = Transform.Position + (hit - Transform.TransformPoint(LocalGrabPoint));
        if (TarotCardArea.Live() is { } area)
        {
            if (area.GetComponent<SphereCollider>() is { } bounds)
            {
                var centre = area.Transform.TransformPoint(bounds.Center);
                position = centre + Vector3.ClampMagnitude(position - centre, bounds.Radius);
            }
            var forward = area.Transform.Forward;
            position += forward * MathF.Max(0f, Vector3.Dot(forward, area.Transform.Position - position));
        }
        position.y = TableHeight;
        Transform.Position = position;
    }

    public void TouchEnd(TouchInfo touch)
    {
        if (PlacementSound is not null) Utils.PlayAudioClip2D(PlacementSound, 1f);
        SnapToClosestPlacement();
    }

    /// <summary>Onto the first free place the card lies over while the table is Active; otherwise it keeps its place, or goes back to its start.</summary>
    public void SnapToClosestPlacement()
    {
        if (TarotCardArea.Live() is { } area && area.IsActive())
        {
            foreach (var place in area.Placements())
            {
                if (place.Card.Live() is not null || !place.ShouldRecieveCard(Transform.Position)) continue;
                place.Card = this;
                Placement = place;
                return;
            }
        }
        if (Placement is null) ResetToStartPosition();
    }

    /// <summary>Frees the card's place, if it has one.</summary>
    public void LeavePlacement()
    {
        if (Placement is { } place && ReferenceEquals(place.Card, this)) place.Card = null;
        Placement = null;
    }

    protected override void OnSetState(PuzzleStates state)
    {
        if (state == PuzzleStates.Active) SnapToClosestPlacement();
    }

    /// <summary>After every per-frame update, a card on a place lies as the place does; a place that lost it, or its box, lets it go.</summary>
    protected override void LateUpdate()
    {
        if (Placement is not { } place) return;
        if (!ReferenceEquals(place.Card, this) || place.Collider.Live() is not { } box)
        {
            Placement = null;
            return;
        }
        Transform.SetPositionAndRotation(box.Transform.Position, box.Transform.Rotation);
    }

    /// <summary>Where the ray through the pixel meets the level plane at <paramref name="height"/>.</summary>
    private bool HitPlane(Vector2 pixel, float height, out Vector3 hit)
    {
        hit = default;
        if (World.Cameras.Main is not { } camera) return false;
        var ray = camera.ScreenPointToRay(pixel);
        if (!new Plane(Vector3.Up, new Vector3(0f, height, 0f)).Raycast(ray, out var enter)) return false;
        hit = ray.GetPoint(enter);
        return true;
    }
}
