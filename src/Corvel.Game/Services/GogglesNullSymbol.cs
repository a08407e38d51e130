using Corvel.Engine;

namespace Corvel.Game;

/// <summary>The eyepiece's flickering HUD symbol, as far as the HUD holds it for the eyepiece; its flicker comes with the eyepiece.</summary>
public class GogglesNullSymbol : SceneComponent
{
}
