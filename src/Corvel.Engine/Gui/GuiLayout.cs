/*
 * Offers GUI controls that need no rectangle from the caller. Each control picks its style, gets a
 * rectangle through Place from the current component's GuiLayoutCache, and hands both to the
 * GuiSystem method that does the drawing and input. Groups and spaces go straight to the cache. As
 * rectangles are matched by call order, a step must make the same calls in each event of a pass.
 */
namespace Corvel.Engine;

/// <summary>
/// The controls placed by automatic layout: groups stack their contents vertically or in a row, and controls in a
/// vertical group take its full width. Components with their layout switched off get empty rectangles.
/// </summary>
public sealed class GuiLayout
{
    private readonly GuiSystem gui;

    internal GuiLayout(GuiSystem gui) => this.gui = gui;

    public void BeginVertical(params ReadOnlySpan<GuiLayoutOption> options) => BeginVertical(null, options);

    /// <summary>
    /// Without a current layout this does nothing; without a style the group has no padding.
    /// </summary>
    public void BeginVertical(GuiStyle? style, params ReadOnlySpan<GuiLayoutOption> options) =>
        gui.CurrentLayout?.BeginGroup(vertical: true, style?.Padding ?? 0f, options);

    /// <summary>
    /// EndVertical and EndHorizontal do the same thing: they close the innermost open group,
    /// whatever its direction, so groups must be nested properly.
    /// </summary>
    public void EndVertical() => gui.CurrentLayout?.EndGroup();

    public void BeginHorizontal(params ReadOnlySpan<GuiLayoutOption> options) => BeginHorizontal(null, options);

    public void BeginHorizontal(GuiStyle? style, params ReadOnlySpan<GuiLayoutOption> options) =>
        gui.CurrentLayout?.BeginGroup(vertical: false, style?.Padding ?? 0f, options);

    public void EndHorizontal() => gui.CurrentLayout?.EndGroup();

    /// <summary>Empty room along the group's direction.</summary>
    public void Space(float pixels) => gui.CurrentLayout?.Space(pixels);

    public void Label(string? text, params ReadOnlySpan<GuiLayoutOption> options) => Label(text, null, options);

    public void Label(string? text, GuiStyle? style, params ReadOnlySpan<GuiLayoutOption> options)
    {
        // The default is settled before Place, so that the text is measured with the same style it
        // is drawn in.
        style ??= gui.Skin.Label;
        gui.Label(Place(style, text, options), text, style);
    }

    public void Box(string? text, params ReadOnlySpan<GuiLayoutOption> options) => Box(text, null, options);

    public void Box(string? text, GuiStyle? style, params ReadOnlySpan<GuiLayoutOption> options)
    {
        style ??= gui.Skin.Box;
        gui.Box(Place(style, text, options), text, style);
    }

    public bool Button(string? text, params ReadOnlySpan<GuiLayoutOption> options) => Button(text, null, options);

    public bool Button(string? text, GuiStyle? style, params ReadOnlySpan<GuiLayoutOption> options)
    {
        style ??= gui.Skin.Button;
        return gui.Button(Place(style, text, options), text, style);
    }

    public string TextField(string? text, params ReadOnlySpan<GuiLayoutOption> options) => TextField(text, null, options);

    public string TextField(string? text, GuiStyle? style, params ReadOnlySpan<GuiLayoutOption> options)
    {
        style ??= gui.Skin.TextField;
        return gui.TextField(Place(style, text, options), text, style);
    }

    /// <summary>
    /// In the layout event this records the text's size and returns an empty rectangle; in later
    /// events the size is ignored and the recorded place comes back. With no current layout the
    /// rectangle is empty.
    /// </summary>
    private Rect Place(GuiStyle style, string? text, ReadOnlySpan<GuiLayoutOption> options) =>
        gui.CurrentLayout?.Control(style.CalcSize(text), options) ?? default;
}
