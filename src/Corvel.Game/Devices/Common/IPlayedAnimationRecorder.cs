using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// What an animation trigger needs of the animation saver on the object it animates: recording a clip as played
/// in a direction, so that a load restores its end pose.
/// </summary>
public interface IPlayedAnimationRecorder
{
    void SetPlayedAnim(string name, bool forward, WrapMode wrapMode);
}
