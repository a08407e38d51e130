using System.Buffers;

namespace Corvel.Engine;

/// <summary>The widget toolkit's per-world state: the enabled UI roots and input cameras, and the text source.</summary>
public sealed class UiSystem : WorldSystem
{
    private readonly List<UiRoot> roots = new();
    private readonly List<UiCamera> cameras = new();
    private float soundVolume = 1f;

    internal UiSystem(World world) : base(world)
    {
    }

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
        previous?.UpdateLabel();
        input?.UpdateLabel();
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
