using Corvel.Engine;

namespace Corvel.Game.Services.Cutscenes;

/// <summary>Marks a point object of a <see cref="Curve"/>; it does nothing at run time.</summary>
public class CurvePoint : SceneComponent
{
}
