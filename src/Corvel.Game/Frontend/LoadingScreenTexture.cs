using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// One picture of the loading screen (the clock, a loading text, any other artwork), on a child of the screen's
/// object. It fades over its own window of the screen's clock fade, may spin about a pivot, and draws itself in
/// the GUI pass at a size and place taken from its transform against a screen 1024 pixels wide.
/// </summary>
public class LoadingScreenTexture : SceneComponent
{
    /// <summary>The width of the screen the pictures' sizes are set for, in pixels.</summary>
    public const float ReferenceScreenWidth = 1024f;

    /// <summary>Designer-set: the picture's own GUI depth, before the screen's is added; lower draws in front.</summary>
    public int GuiDepth;

    /// <summary>Designer-set: the picture; nothing is drawn without one.</summary>
    public Texture? Texture;

    /// <summary>Designer-set: spin rate, in degrees per second (scaled time).</summary>
    public float RotationSpeed;

    /// <summary>Designer-set: a constant angle added to the spin, in degrees.</summary>
    public float StartRotation;

    /// <summary>Designer-set: the rotation pivot across the drawn rectangle, 0 (left) to 1 (right).</summary>
    public float PivotX = 0.5f;

    /// <summary>Designer-set: the rotation pivot down the drawn rectangle, 0 (top) to 1 (bottom).</summary>
    public float PivotY = 0.5f;

    /// <summary>Designer-set: where in the screen's clock fade (0..1) the picture starts to appear.</summary>
    public float StartFade;

    /// <summary>Designer-set: where in the screen's clock fade (0..1) the picture is fully shown.</summary>
    public float EndFade = 1f;

    /// <summary>The spin so far, in degrees.</summary>
    public float RotationAngle;

    /// <summary>The picture's opacity now, 0..1.</summary>
    public float Alpha = 1f;

    /// <summary>Stops the spin; the angle reached stays.</summary>
    public bool Paused;

    /// <summary>The depth the owning screen adds to <see cref="GuiDepth"/>.</summary>
    public int AddedGuiDepth;

    /// <summary>Sets the opacity for the screen's clock fade: 0 before the picture's window, 1 after it.</summary>
    public void SetFade(float fade) => Alpha = LoadingScreen.Ramp(StartFade, EndFade, fade);

    public void SetPaused(bool paused) => Paused = paused;

    /// <summary>Sets (does not add to) the depth the screen adds.</summary>
    public void AddToGuiDepth(int depth) => AddedGuiDepth = depth;

    protected override void OnGui()
    {
        var gui = World.Gui;
        if (gui.Event.Type != GuiEventType.Repaint || Texture is null) return;
        gui.Depth = GuiDepth + AddedGuiDepth;
        var saved = gui.Matrix;
        var rect = ScreenRect();
        gui.RotateAroundPivot(RotationAngle + StartRotation, new Vector2(rect.x + rect.width * PivotX, rect.y + rect.height * PivotY));
        // The new angle shows from the next repaint.
        if (!Paused) RotationAngle += World.Time.DeltaTime * RotationSpeed;
        gui.DrawTexture(rect, Texture, new Color(1f, 1f, 1f, Alpha));
        gui.Matrix = saved;
    }

    /// <summary>The drawn rectangle in screen pixels, from the transform against the 1024-pixel reference width.</summary>
    private Rect ScreenRect()
    {
        var screen = World.Screen;
        float w = screen.Width, h = screen.Height;
        var size = new Vector2(Texture?.Width ?? 0, Texture?.Height ?? 0);
        var scale = Transform.LossyScale;
        var parent = Transform.Parent;
        var parentPosition = parent?.Position ?? Vector3.Zero;
        var parentScale = parent?.LocalScale ?? Vector3.One;
        var local = Transform.LocalPosition;
        var width = w * size.x / ReferenceScreenWidth * scale.x;
        var height = w * size.y / ReferenceScreenWidth * scale.y;
        var left = parentPosition.x * w + local.x * w * parentScale.x - width / 2f;
        var top = (1f - parentPosition.y) * h - local.y * w * parentScale.y - height / 2f;
        return new Rect(left, top, width, height);
    }
}
