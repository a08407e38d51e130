using Corvel.Engine;

namespace Corvel.Game;

/// <summary>
/// A scripted touch: sends a puzzle item the messages of a touch no finger makes, so a device can press its own
/// keys or turn its own dials. A new press replaces a running one, which then gets no end.
/// </summary>
public class AITouchInterface : SceneComponent
{
    public const string AITouchStartMessage = "AITouchStart";
    public const string AITouchMoveMessage = "AITouchMove";
    public const string AITouchEndMessage = "AITouchEnd";

    // Every receiver class is ready for these messages before the first one is sent.
    static AITouchInterface()
    {
        SceneObject.PrepareMessage(AITouchStartMessage);
        SceneObject.PrepareMessage(AITouchMoveMessage);
        SceneObject.PrepareMessage(AITouchEndMessage);
    }

    public delegate void OnAIEnd();

    public enum AIState
    {
        Idle = 0,
        PressAndRelease = 1,
        PressAndMove = 2,
    }

    /// <summary>Called whenever a scripted touch ends.</summary>
    public OnAIEnd? OnAIEndList;

    public AIState CurrentState = AIState.Idle;

    /// <summary>Seconds pressed so far in a press and release.</summary>
    public float TouchTimer;

    /// <summary>How long the scripted press lasts, in seconds.</summary>
    public float TouchDuration;

    public int MoveIndex;

    public void PressAndRelease(float duration)
    {
        TouchDuration = duration;
        TouchTimer = 0f;
        CurrentState = AIState.PressAndRelease;
        OnAITouchStart();
    }

    /// <summary>Presses and asks for the move to <paramref name="moveIndex"/>; the press lasts until <see cref="MoveFinished"/>.</summary>
    public void PressAndMove(int moveIndex)
    {
        MoveIndex = moveIndex;
        // The state is set first: the driven item may finish the move at once, inside the messages.
        CurrentState = AIState.PressAndMove;
        OnAITouchStart();
        OnAITouchMove(moveIndex);
    }

    public void MoveFinished()
    {
        // Idle before the end callbacks, which may start the next press at once.
        CurrentState = AIState.Idle;
        OnAITouchEnd();
    }

    public void OnAITouchStart() => SceneObject.SendMessage(AITouchStartMessage);

    public void OnAITouchMove(int moveIndex) => SceneObject.SendMessage(AITouchMoveMessage, (float)moveIndex);

    public void OnAITouchEnd()
    {
        SceneObject.SendMessage(AITouchEndMessage);
        OnAIEndList?.Invoke();
    }

    protected override void Update()
    {
        switch (CurrentState)
        {
            case AIState.Idle:
            case AIState.PressAndMove:
                break;
            case AIState.PressAndRelease:
                TouchTimer += World.Time.DeltaTime;
                if (TouchDuration <= TouchTimer)
                {
                    TouchDuration = 0f;
                    TouchTimer = 0f;
                    CurrentState = AIState.Idle;
                    OnAITouchEnd();
                }
                break;
            default:
                World.Log.Warning("Unknown state.");
                break;
        }
    }
}
