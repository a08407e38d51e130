/*
 * Tells what sort of control or image a draw command shows.
 */
namespace Corvel.Engine;

public enum GuiDrawKind
{
    Label,
    Box,
    Button,
    TextField,
    Texture,
}
