using System.Collections;
using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The settings of a frames-per-second overlay, kept for the scenes that carry it. It draws nothing, and its
/// timing routine, which only waits, is not started by anything.
/// </summary>
public class HUDFPS : SceneComponent
{
    /// <summary>Where the overlay sits and how big it is, in screen pixels.</summary>
    public Rect startRect = new(10f, 10f, 75f, 50f);

    /// <summary>Whether the overlay's colour would follow the frame rate.</summary>
    public bool updateColor = true;

    /// <summary>Whether the overlay could be dragged.</summary>
    public bool allowDrag = true;

    /// <summary>How often the frame rate would be measured, in seconds.</summary>
    public float frequency = 0.5f;

    /// <summary>Decimals of the frame rate shown.</summary>
    public int nbDecimal = 1;

    /// <summary>Waits <see cref="frequency"/> seconds, again and again.</summary>
    public IEnumerator FPS()
    {
        while (true) yield return new WaitForSeconds(frequency);
    }
}
