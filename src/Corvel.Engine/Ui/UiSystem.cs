using System.Buffers;

namespace Corvel.Engine;

/// <summary>
/// The widget toolkit's per-world state: the enabled UI roots and input cameras, the selected input field and the
/// text source. At the start of each frame, after the input source, it turns touches and the mouse into widget
/// events. A press goes through the enabled input cameras, highest camera depth first; the first that hits a
/// collider on its camera's layers takes it, and of the colliders it hits the one whose widget has the highest
/// depth wins (the nearest among equals; a point its panel clips away does not count). The object hit then gets,
/// as messages, "OnPress" (true), "OnDragStart" once the pointer has moved past the camera's drag threshold,
/// "OnDrag" each frame it moves while dragging, "OnDragEnd", "OnPress" (false) and, for a release over the same
/// object without a drag, "OnClick". A pointer whose camera is switched off mid-press ends without a click.
/// </summary>
public sealed class UiSystem : WorldSystem
{
    private static readonly object True = true;
    private static readonly object False = false;
    private static readonly string[] Messages = ["OnPress", "OnDragStart", "OnDrag", "OnDragEnd", "OnClick"];

    private readonly List<UiRoot> roots = new();
    private readonly List<UiCamera> cameras = new();
    // Sized for a scene's cameras and a press's hits, so that the first presses make no garbage.
    private readonly List<UiCamera> byDepth = new(8);
    private readonly List<UiPointer> pointers = new(4);
    // Pointers of ended presses, for the next ones: every press would otherwise leave one behind as garbage.
    private readonly Stack<UiPointer> sparePointers = new(4);
    private readonly List<RaycastHit> hits = new(16);
    private readonly List<char> typed = new(8);
    private float soundVolume = 1f;

    internal UiSystem(World world) : base(world)
    {
        // The input source takes the frame's state before this system reads it.
        _ = world.Input;
        foreach (var message in Messages) SceneObject.PrepareMessage(message);
        // A finger and the mouse, or two fingers, pressing at once need no new pointer.
        for (var i = 0; i < 2; i++) sparePointers.Push(new UiPointer());
    }

    public override int Order => int.MaxValue;

    /// <summary>The enabled roots, in the order they were enabled.</summary>
    public IReadOnlyList<UiRoot> Roots => roots;

    /// <summary>The enabled input cameras, in the order they were enabled.</summary>
    public IReadOnlyList<UiCamera> Cameras => cameras;

    /// <summary>The pointer whose event is being delivered, or null outside delivery.</summary>
    public UiPointer? CurrentPointer { get; private set; }

    /// <summary>The input field that takes typed characters, or null.</summary>
    public UiInput? SelectedInput { get; private set; }

    /// <summary>0..1, the volume of the toolkit's own sounds, which the player's volume option sets beside the listener's.</summary>
    public float SoundVolume
    {
        get => soundVolume;
        set => soundVolume = FloatMath.Clamp01(value);
    }

    /// <summary>Where localised widgets take their text when they start; the game's localisation sets itself here.</summary>
    public IUiTextSource? TextSource { get; set; }

    /// <summary>
    /// Sends a message to every active object under every enabled root: roots in the order they were enabled, each
    /// tree depth first with parents before their children.
    /// </summary>
    public void BroadcastToRoots(string message, object? argument = null)
    {
        var count = roots.Count;
        if (count == 0) return;
        // A receiver may enable or disable roots; the broadcast reaches those there when it began.
        var snapshot = ArrayPool<UiRoot>.Shared.Rent(count);
        try
        {
            roots.CopyTo(snapshot);
            for (var i = 0; i < count; i++)
            {
                if (snapshot[i].IsAlive()) snapshot[i].SceneObject.BroadcastMessage(message, argument);
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<UiRoot>.Shared.Return(snapshot);
        }
    }

    internal void Select(UiInput? input)
    {
        var previous = SelectedInput;
        SelectedInput = input;
        if (input is not null || previous is not null) World.Input.Keyboard.Visible = input is not null;
        previous?.UpdateLabel();
        input?.UpdateLabel();
    }

    protected internal override void BeginFrame()
    {
        var input = World.Input;
        for (var i = pointers.Count - 1; i >= 0; i--)
        {
            if (pointers[i].Camera is not { IsActiveAndEnabled: true }) End(pointers[i], click: false);
        }
        for (var i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            Track(touch.FingerId, touch.Position, touch.Phase);
        }
        var mouse = new Vector2(input.MousePosition.x, input.MousePosition.y);
        if (input.GetMouseButtonDown(0)) Track(-1, mouse, TouchPhase.Began);
        else if (input.GetMouseButton(0)) Track(-1, mouse, TouchPhase.Moved);
        if (input.GetMouseButtonUp(0)) Track(-1, mouse, TouchPhase.Ended);
        if (SelectedInput is { } field)
        {
            if (!field.IsActiveAndEnabled) Select(null);
            else
            {
                TypedCharacters.Collect(input, typed);
                foreach (var ch in typed) field.Type(ch);
            }
        }
    }

    private void Track(int id, Vector2 position, TouchPhase phase)
    {
        var pointer = Find(id);
        switch (phase)
        {
            case TouchPhase.Began:
                if (pointer is not null) End(pointer, click: false);
                Press(id, position);
                break;
            case TouchPhase.Moved or TouchPhase.Stationary when pointer is not null:
                Move(pointer, position);
                break;
            case TouchPhase.Ended when pointer is not null:
                Move(pointer, position);
                End(pointer, click: !pointer.IsDragging && pointer.Camera is { } camera && HitBy(camera, position) == pointer.Pressed);
                break;
            case TouchPhase.Canceled when pointer is not null:
                End(pointer, click: false);
                break;
        }
    }

    private void Press(int id, Vector2 position)
    {
        SortCameras();
        foreach (var camera in byDepth)
        {
            if (HitBy(camera, position) is not { } hit) continue;
            var pointer = sparePointers.TryPop(out var spare) ? spare : new UiPointer();
            pointer.Begin(id, camera, hit, position);
            pointers.Add(pointer);
            Deliver(pointer, "OnPress", True);
            return;
        }
    }

    private void Move(UiPointer pointer, Vector2 position)
    {
        pointer.PreviousPosition = pointer.Position;
        pointer.Position = position;
        if (position == pointer.PreviousPosition || pointer.Camera?.Camera is not { } camera) return;
        if (!pointer.IsDragging)
        {
            if ((position - pointer.StartPosition).Magnitude <= pointer.Camera.DragThreshold) return;
            pointer.IsDragging = true;
            Deliver(pointer, "OnDragStart", null);
        }
        // On the plane of the pressed object, so that a perspective camera moves it with the finger too.
        var depth = pointer.Pressed.IsAlive() ? camera.WorldToScreenPoint(pointer.Pressed.Transform.Position).z : 0f;
        var from = camera.ScreenToWorldPoint(new Vector3(pointer.PreviousPosition.x, pointer.PreviousPosition.y, depth));
        var to = camera.ScreenToWorldPoint(new Vector3(position.x, position.y, depth));
        pointer.WorldDelta = to - from;
        Deliver(pointer, "OnDrag", null);
    }

    private void End(UiPointer pointer, bool click)
    {
        pointers.Remove(pointer);
        if (pointer.IsDragging) Deliver(pointer, "OnDragEnd", null);
        Deliver(pointer, "OnPress", False);
        if (click) Deliver(pointer, "OnClick", null);
        pointer.Clear();
        sparePointers.Push(pointer);
    }

    private void Deliver(UiPointer pointer, string message, object? argument)
    {
        if (!pointer.Pressed.IsAlive()) return;
        var previous = CurrentPointer;
        CurrentPointer = pointer;
        try
        {
            pointer.Pressed.SendMessage(message, argument);
        }
        finally
        {
            CurrentPointer = previous;
        }
    }

    /// <summary>The object whose widget collider the camera sees at the screen point, or null.</summary>
    private SceneObject? HitBy(UiCamera input, Vector2 position)
    {
        if (input.Camera is not { IsActiveAndEnabled: true } camera) return null;
        World.Physics.RaycastAll(camera.ScreenPointToRay(new Vector3(position.x, position.y, 0f)), hits, float.PositiveInfinity, camera.CullingMask);
        SceneObject? best = null;
        var bestDepth = int.MinValue;
        foreach (var hit in hits)
        {
            var obj = hit.SceneObject;
            if (obj is null) continue;
            var widget = obj.GetComponent<UiWidget>();
            if (widget?.Panel is { } panel && panel.ClipAlpha(hit.Point) <= 0f) continue;
            var depth = widget?.Depth ?? int.MinValue;
            if (best is not null && depth <= bestDepth) continue;
            best = obj;
            bestDepth = depth;
        }
        hits.Clear();
        return best;
    }

    private void SortCameras()
    {
        byDepth.Clear();
        byDepth.AddRange(cameras);
        byDepth.Sort(static (a, b) => (b.Camera?.Depth ?? 0f).CompareTo(a.Camera?.Depth ?? 0f));
    }

    private UiPointer? Find(int id)
    {
        foreach (var p in pointers)
        {
            if (p.Id == id) return p;
        }
        return null;
    }

    internal void AddRoot(UiRoot root)
    {
        if (!roots.Contains(root)) roots.Add(root);
    }

    internal void RemoveRoot(UiRoot root) => roots.Remove(root);

    internal void AddCamera(UiCamera camera)
    {
        if (!cameras.Contains(camera)) cameras.Add(camera);
    }

    internal void RemoveCamera(UiCamera camera) => cameras.Remove(camera);
}
