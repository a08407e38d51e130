using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A two-point glowing line along its object's up axis that stays long enough to be seen from any distance:
/// its ends are spread to a minimum length on screen and in the world. It shows only while the eyepiece
/// reveals it: the reveal component switching its renderer tells it so.
/// </summary>
public class ScreenSpaceLineGlow : SceneComponent
{
    /// <summary>Designer-set: the line's length along the object's up axis, in world units.</summary>
    public float YAxisLength = 1f;

    /// <summary>Designer-set: the shortest the line gets on screen, in viewport units (the screen is 1 wide and 1 high).</summary>
    public float MinScreenDist = 0.02f;

    /// <summary>Designer-set: the shortest the line gets in the world, in world units.</summary>
    public float MinWorldDist = 1f;

    /// <summary>The object's line renderer, taken on start.</summary>
    public LineRenderer? LineRenderComponent;

    /// <summary>Designer-set: spread the ends to <see cref="MinScreenDist"/> on screen.</summary>
    public bool DoScreenSpaceMinSeperation;

    /// <summary>Designer-set: spread the ends to <see cref="MinWorldDist"/> in the world.</summary>
    public bool DoWorldSpaceMinSeperation = true;

    /// <summary>Sent by the eyepiece's reveal component when it switches this object's renderer.</summary>
    public void OnVisibleDueToGoggles(bool visible) => Enabled = visible;

    protected override void OnCreate()
    {
        if (World.App.IsPlaying) Enabled = false;
    }

    protected override void Start()
    {
        LineRenderComponent = GetComponent<LineRenderer>();
        if (LineRenderComponent is null) return;
        LineRenderComponent.UseWorldSpace = true;
        LineRenderComponent.PositionCount = 2;
    }

    protected override void Update()
    {
        if (LineRenderComponent.Live() is not { } line) return;
        var c = Transform.Position;
        var half = Transform.Up * (YAxisLength * 0.5f);
        var top = c + half;
        var bottom = c - half;
        if (!World.App.IsPlaying || World.Cameras.Main is not { } camera)
        {
            SetEnds(line, top, bottom);
            return;
        }
        var t = camera.WorldToViewportPoint(top);
        var b = camera.WorldToViewportPoint(bottom);
        if (DoScreenSpaceMinSeperation)
        {
            var d = new Vector2(b.x - t.x, b.y - t.y);
            var length = d.Magnitude;
            // An end-on line has no direction on screen to spread along.
            if (length < MinScreenDist && length > 0f)
            {
                var n = d / length;
                var e = (MinScreenDist - length) * 0.5f;
                b = new Vector3(b.x + n.x * e, b.y + n.y * e, b.z);
                t = new Vector3(t.x - n.x * e, t.y - n.y * e, t.z);
            }
        }
        var depth = t.z + (b.z - t.z) * 0.5f;
        var worldTop = camera.ViewportToWorldPoint(new Vector3(t.x, t.y, depth));
        var worldBottom = camera.ViewportToWorldPoint(new Vector3(b.x, b.y, depth));
        if (DoWorldSpaceMinSeperation)
        {
            var span = worldBottom - worldTop;
            var length = span.Magnitude;
            if (length < MinWorldDist && length > 0f)
            {
                var n = span / length;
                var e = (MinWorldDist - length) * 0.5f;
                worldBottom += n * e;
                worldTop -= n * e;
            }
        }
        SetEnds(line, worldTop, worldBottom);
    }

    private static void SetEnds(LineRenderer line, Vector3 top, Vector3 bottom)
    {
        line.SetPosition(0, top);
        line.SetPosition(1, bottom);
    }
}
