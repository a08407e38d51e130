namespace Corvel.Engine;

/// <summary>
/// Implemented by components that want to hear of trigger contacts on their object. When a trigger collider and
/// another collider start to overlap, go on overlapping and part, the components of both objects are told, each
/// with the other side's collider, in the fixed physics step. A contact counts only when at least one side moves
/// under a <see cref="Rigidbody"/>. Like messages, the calls reach switched-off components too.
/// </summary>
public interface ITriggerListener
{
    /// <summary>The first fixed step in which the two overlap.</summary>
    void OnTriggerEnter(Collider other) { }

    /// <summary>Every later fixed step in which they still overlap.</summary>
    void OnTriggerStay(Collider other) { }

    /// <summary>The first fixed step in which they no longer overlap, or one of them left the physics world.</summary>
    void OnTriggerExit(Collider other) { }
}
