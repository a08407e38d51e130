using System.Diagnostics.CodeAnalysis;

namespace Corvel.Engine;

/// <summary>
/// The immediate-mode GUI. Each frame, after the cameras, it runs its pass over every enabled component with a GUI
/// step: first one call per input event of the frame (mouse presses, releases, drags and typed characters), front
/// components first, until a control takes the event; then one repaint call each, back components first, which
/// fills <see cref="DrawList"/>. Every call is preceded by a layout call unless the component has its layout
/// switched off (a graph host's <see cref="GraphComponent.UseGuiLayout"/>). Each call starts with white colour,
/// the identity matrix, the default skin and the component's depth from its last call. Lower depth is in front.
/// </summary>
public sealed class GuiSystem : WorldSystem
{
    // Room for the usual components and events from the start, so that the first passes make no garbage.
    private readonly List<PassEntry> pass = new(16);
    private readonly Dictionary<SceneComponent, ComponentState> states = new(16, ReferenceEqualityComparer.Instance);
    private readonly List<SceneComponent> stale = new(4);
    // The states of components gone from the pass, kept for components that draw for the first time later on.
    private readonly Stack<ComponentState> spareStates = new(8);
    private readonly List<InputEvent> input = new(8);
    private readonly List<char> typed = new(8);
    private readonly GuiEvent current = new();
    private GuiSkin? skin;
    private SceneComponent? owner;
    private ComponentState? ownerState;
    private int controlCounter;
    private int drawOrder;
    private ControlKey hot;
    private ControlKey focus;
    private bool focusTaken;

    internal GuiSystem(World world) : base(world)
    {
        Layout = new GuiLayout(this);
        // Outside the pass (the frame this system is made in runs the world's plain pass) calls draw as in a
        // repaint without layout, so that rectangle drawing shows from the first frame.
        current.Set(GuiEventType.Repaint, default);
        world.GuiPass = RunPass;
        for (var i = 0; i < 8; i++) spareStates.Push(new ComponentState());
        // The key collection is made on first use; made here, the first look for stale states makes none.
        _ = states.Keys;
    }

    /// <summary>Last, like the other systems made on first use, so that making it never moves one that is running.</summary>
    public override int Order => int.MaxValue;

    /// <summary>The drawings of the last repaint.</summary>
    public GuiDrawList DrawList { get; } = new();

    /// <summary>The automatic-layout forms of the controls.</summary>
    public GuiLayout Layout { get; }

    /// <summary>The event the current GUI step is called for.</summary>
    public GuiEvent Event => current;

    /// <summary>The current component's depth; lower draws in front and gets input first.</summary>
    public int Depth { get; set; }

    /// <summary>Multiplies every drawing's colour and alpha.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Maps GUI units to screen pixels.</summary>
    public Matrix4x4 Matrix { get; set; } = Matrix4x4.Identity;

    public GuiSkin DefaultSkin { get; } = new();

    /// <summary>The skin of the controls that are given no style; null sets the default back.</summary>
    [AllowNull]
    public GuiSkin Skin
    {
        get => skin ?? DefaultSkin;
        set => skin = value;
    }

    /// <summary>The whole screen in GUI units of the identity matrix.</summary>
    public Rect ScreenRect => new(0f, 0f, World.Screen.Width, World.Screen.Height);

    internal GuiLayoutCache? CurrentLayout => owner is not null && UsesLayout(owner) ? ownerState?.Layout : null;

    /// <summary>Turns what follows by <paramref name="degrees"/> (clockwise on screen) about a point in GUI units.</summary>
    public void RotateAroundPivot(float degrees, Vector2 pivot)
    {
        var p = new Vector3(pivot.x, pivot.y, 0f);
        Matrix *= Matrix4x4.Translate(p) * Matrix4x4.Rotate(Quaternion.Euler(0f, 0f, degrees)) * Matrix4x4.Translate(-p);
    }

    public void Label(Rect position, string? text, GuiStyle? style = null)
    {
        NextControlId();
        if (current.Type == GuiEventType.Repaint) Draw(GuiDrawKind.Label, position, text, null, Color.White, style ?? Skin.Label);
    }

    public void Box(Rect position, string? text, GuiStyle? style = null)
    {
        NextControlId();
        if (current.Type == GuiEventType.Repaint) Draw(GuiDrawKind.Box, position, text, null, Color.White, style ?? Skin.Box);
    }

    /// <summary>True in the event in which a press that began on the button is released over it.</summary>
    public bool Button(Rect position, string? text, GuiStyle? style = null)
    {
        var key = new ControlKey(owner, NextControlId());
        switch (current.Type)
        {
            case GuiEventType.Repaint:
                Draw(GuiDrawKind.Button, position, text, null, Color.White, style ?? Skin.Button);
                return false;
            case GuiEventType.MouseDown when owner is not null && Contains(position, current.MousePosition):
                hot = key;
                current.Use();
                return false;
            case GuiEventType.MouseUp when owner is not null && hot == key:
                hot = default;
                current.Use();
                return Contains(position, current.MousePosition);
            default:
                return false;
        }
    }

    /// <summary>Shows <paramref name="text"/>; a press on the field focuses it and typed characters edit it.</summary>
    public string TextField(Rect position, string? text, GuiStyle? style = null)
    {
        text ??= "";
        var key = new ControlKey(owner, NextControlId());
        switch (current.Type)
        {
            case GuiEventType.Repaint:
                Draw(GuiDrawKind.TextField, position, text, null, Color.White, style ?? Skin.TextField);
                break;
            case GuiEventType.MouseDown when owner is not null && Contains(position, current.MousePosition):
                focus = key;
                focusTaken = true;
                current.Use();
                break;
            case GuiEventType.KeyDown when owner is not null && focus == key:
                text = current.Character == '\b'
                    ? text.Length > 0 ? text[..^1] : text
                    : char.IsControl(current.Character) ? text : text + current.Character;
                current.Use();
                break;
        }
        return text;
    }

    public void DrawTexture(Rect position, Texture? texture) => DrawTexture(position, texture, Color.White);

    /// <summary>Draws the texture stretched over the rectangle, tinted (and faded by the tint's alpha).</summary>
    public void DrawTexture(Rect position, Texture? texture, Color tint)
    {
        if (current.Type != GuiEventType.Repaint || texture is null) return;
        Draw(GuiDrawKind.Texture, position, null, texture, tint, null);
    }

    /// <summary>Draws the texture over the rectangle through a material (which a shader effect reads its settings from).</summary>
    public void DrawTexture(Rect position, Texture? texture, Material? material)
    {
        if (current.Type != GuiEventType.Repaint || texture is null) return;
        Draw(GuiDrawKind.Texture, position, null, texture, Color.White, null, material);
    }

    /// <summary>
    /// This frame's events from the input source: the mouse's primary button, and the first finger as the
    /// mouse on touch screens; characters typed while a text field has the focus.
    /// </summary>
    private void CollectInput()
    {
        var source = World.Input;
        var height = World.Screen.Height;
        var mouse = source.MousePosition;
        var at = new Vector2(mouse.x, height - mouse.y);
        if (source.GetMouseButtonDown(0)) input.Add(new InputEvent(GuiEventType.MouseDown, at, '\0'));
        else if (source.GetMouseButton(0)) input.Add(new InputEvent(GuiEventType.MouseDrag, at, '\0'));
        if (source.GetMouseButtonUp(0)) input.Add(new InputEvent(GuiEventType.MouseUp, at, '\0'));
        if (source.TouchCount > 0)
        {
            var touch = source.GetTouch(0);
            var point = new Vector2(touch.Position.x, height - touch.Position.y);
            var type = touch.Phase switch
            {
                TouchPhase.Began => GuiEventType.MouseDown,
                TouchPhase.Moved => GuiEventType.MouseDrag,
                TouchPhase.Ended or TouchPhase.Canceled => GuiEventType.MouseUp,
                _ => GuiEventType.Used,
            };
            if (type != GuiEventType.Used) input.Add(new InputEvent(type, point, '\0'));
        }
        if (focus == default) return;
        TypedCharacters.Collect(source, typed);
        foreach (var ch in typed) input.Add(new InputEvent(GuiEventType.KeyDown, at, ch));
    }

    private int NextControlId() => ++controlCounter;

    private void Draw(GuiDrawKind kind, Rect rect, string? text, Texture? texture, Color tint, GuiStyle? style, Material? material = null)
    {
        var matrix = Matrix;
        DrawList.Add(new GuiDrawCommand(kind, rect, ToScreen(rect, matrix), matrix, text, texture, material, Color * tint, Depth,
            style?.EffectiveFontSize ?? 0, owner, drawOrder++));
    }

    private bool Contains(Rect rect, Vector2 point)
    {
        var m = Matrix;
        if (!m.IsIdentity)
        {
            var p = m.Inverse.MultiplyPoint3x4(new Vector3(point.x, point.y, 0f));
            point = new Vector2(p.x, p.y);
        }
        return rect.Contains(point);
    }

    private static Rect ToScreen(Rect rect, in Matrix4x4 m)
    {
        if (m.IsIdentity) return rect;
        var a = m.MultiplyPoint3x4(new Vector3(rect.XMin, rect.YMin, 0f));
        var b = m.MultiplyPoint3x4(new Vector3(rect.XMax, rect.YMin, 0f));
        var c = m.MultiplyPoint3x4(new Vector3(rect.XMin, rect.YMax, 0f));
        var d = m.MultiplyPoint3x4(new Vector3(rect.XMax, rect.YMax, 0f));
        return Rect.MinMaxRect(
            MathF.Min(MathF.Min(a.x, b.x), MathF.Min(c.x, d.x)), MathF.Min(MathF.Min(a.y, b.y), MathF.Min(c.y, d.y)),
            MathF.Max(MathF.Max(a.x, b.x), MathF.Max(c.x, d.x)), MathF.Max(MathF.Max(a.y, b.y), MathF.Max(c.y, d.y)));
    }

    private void RunPass()
    {
        CollectComponents();
        CollectInput();
        try
        {
            for (var e = 0; e < input.Count; e++)
            {
                var ev = input[e];
                if (ev.Type == GuiEventType.MouseDown) focusTaken = false;
                for (var i = 0; i < pass.Count; i++)
                {
                    CallWithLayout(pass[i].Component, ev);
                    if (current.Type == GuiEventType.Used) break;
                }
                if (ev.Type == GuiEventType.MouseDown && !focusTaken) focus = default;
                if (ev.Type == GuiEventType.MouseUp) hot = default;
                Sort();
            }
            DrawList.Clear();
            drawOrder = 0;
            var repaint = new InputEvent(GuiEventType.Repaint, default, '\0');
            for (var i = pass.Count - 1; i >= 0; i--) CallWithLayout(pass[i].Component, repaint);
        }
        finally
        {
            input.Clear();
            owner = null;
            ownerState = null;
            ResetDrawingState(0);
            current.Set(GuiEventType.Repaint, default);
        }
    }

    private void CollectComponents()
    {
        pass.Clear();
        var collect = new Collector(this);
        World.GuiComponents.Run(ref collect);
        if (states.Count > pass.Count)
        {
            foreach (var c in states.Keys)
            {
                if (c.IsDestroyed) stale.Add(c);
            }
            foreach (var c in stale)
            {
                if (states.Remove(c, out var state)) spareStates.Push(state.Reset());
            }
            stale.Clear();
        }
        Sort();
    }

    /// <summary>Front to back: lower depth first; at equal depth the later component is in front.</summary>
    private void Sort()
    {
        for (var i = 0; i < pass.Count; i++)
        {
            var entry = pass[i];
            pass[i] = entry with { Depth = entry.State.Depth };
        }
        pass.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : b.Index.CompareTo(a.Index));
    }

    private void CallWithLayout(SceneComponent c, InputEvent ev)
    {
        if (!c.IsActiveAndEnabled) return;
        var state = states[c];
        if (UsesLayout(c)) Call(c, state, new InputEvent(GuiEventType.Layout, ev.Position, '\0'));
        else state.Layout.Reset();
        Call(c, state, ev);
    }

    private void Call(SceneComponent c, ComponentState state, InputEvent ev)
    {
        owner = c;
        ownerState = state;
        ResetDrawingState(state.Depth);
        controlCounter = 0;
        current.Set(ev.Type, ev.Position, ev.Character);
        var layout = ev.Type == GuiEventType.Layout;
        if (layout) state.Layout.BeginBuild();
        else state.Layout.BeginUse();
        try
        {
            c.CallOnGui();
        }
        catch (Exception e)
        {
            World.ReportException(e, c, "OnGui");
        }
        if (layout) state.Layout.EndBuild();
        state.Depth = Depth;
    }

    /// <summary>The per-component layout switch; graph hosts, which draw nothing, have theirs off.</summary>
    private static bool UsesLayout(SceneComponent c) => c is not GraphComponent { UseGuiLayout: false };

    private void ResetDrawingState(int depth)
    {
        Depth = depth;
        Color = Color.White;
        Matrix = Matrix4x4.Identity;
        skin = null;
    }

    protected internal override void Shutdown()
    {
        if (World.GuiPass == RunPass) World.GuiPass = null;
    }

    private readonly record struct InputEvent(GuiEventType Type, Vector2 Position, char Character);

    private readonly record struct ControlKey(SceneComponent? Owner, int Id);

    private readonly record struct PassEntry(SceneComponent Component, ComponentState State, int Depth, int Index);

    private sealed class ComponentState
    {
        public int Depth;
        public readonly GuiLayoutCache Layout = new();

        public ComponentState Reset()
        {
            Depth = 0;
            Layout.Reset();
            return this;
        }
    }

    private struct Collector(GuiSystem gui) : IComponentStep
    {
        public void Invoke(SceneComponent c)
        {
            if (!gui.states.TryGetValue(c, out var state))
                gui.states[c] = state = gui.spareStates.TryPop(out var spare) ? spare : new ComponentState();
            gui.pass.Add(new PassEntry(c, state, state.Depth, gui.pass.Count));
        }
    }
}
