/*
 * Selects a light's kind; a new Light starts as Point, not the zero value Directional.
 */
namespace Corvel.Engine;

public enum LightType
{
    Directional,
    Point,
    Spot,
}
