namespace Corvel.Engine;

/// <summary>A node that its graph steps every frame, whether or not it is running (players of sounds and animations).</summary>
public interface IPerFrameNode
{
    void Update();
}
