using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// The one way the game's managers keep their static <c>Instance</c>: set on create, cleared on destroy, and a
/// second live instance reported ("Trying to create a 2nd SaveManager"). As everywhere in the game, the report is
/// an assertion and the newer instance still takes the place. The field stays on the class itself
/// (<c>SaveManager.Instance</c>), because graphs and devices reach it by that name.
/// </summary>
public static class Singleton
{
    /// <summary>
    /// Makes <paramref name="self"/> the instance; <paramref name="name"/> is the name the report uses, and a
    /// manager whose report has words of its own gives them as <paramref name="message"/>.
    /// </summary>
    public static void Claim<T>(ref T? instance, T self, string? name = null, string? message = null) where T : SceneComponent
    {
        if (!instance.IsAlive() || ReferenceEquals(instance, self))
        {
            instance = self;
            return;
        }
        KLDebug.Assert(false, message ?? "Trying to create a 2nd " + (name ?? typeof(T).Name));
        instance = self;
    }

    /// <summary>Clears the instance when <paramref name="self"/> holds it.</summary>
    public static void Release<T>(ref T? instance, T self) where T : SceneComponent
    {
        if (ReferenceEquals(instance, self)) instance = null;
    }
}
