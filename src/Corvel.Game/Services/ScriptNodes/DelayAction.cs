using Corvel.Engine;

namespace Corvel.Game.Services.ScriptNodes;

/// <summary>
/// The graphs' timing node: <see cref="Immediate"/> right after <see cref="In"/>, <see cref="AfterDelay"/> in the
/// step in which the duration has run out, holding the player's input meanwhile when asked. Its graph steps it
/// with <see cref="DrivenDelay"/> once a frame for as long as that returns true. Delays count scaled frame time,
/// so they stand still while the game is paused; a one-frame delay fires on the second step after its start.
/// </summary>
[FriendlyName("Delay"), NodeCategory(ScriptNodeCategory.Time)]
public sealed class DelayAction : ScriptNode
{
    /// <summary>Set from program start; the level controller asserts it when it is created.</summary>
    public static readonly bool HasVestrelCustomisation = true;

    private float m_TimeToTrigger;
    private bool m_ImmediateOut;
    private bool m_DelayedOut;
    private bool m_SingleFrame;
    private bool m_BlockInput;

    public bool Immediate => m_ImmediateOut;

    public bool AfterDelay => m_DelayedOut;

    /// <summary>Starts the delay, or starts it over; an earlier block still held is given back first.</summary>
    [FriendlyName("In")]
    public void In(float Duration, bool SingleFrame, bool BlockInput)
    {
        m_DelayedOut = false;
        m_ImmediateOut = true;
        ReleaseBlock();
        m_SingleFrame = SingleFrame;
        m_TimeToTrigger = SingleFrame ? 1f : Duration;
        if (m_TimeToTrigger > 0f && BlockInput)
        {
            BlockPhysicalInput();
            m_BlockInput = true;
        }
        else
        {
            m_BlockInput = false;
        }
    }

    /// <summary>The per-frame step: true while a delay ran in this step (also the one that fired), false once idle.</summary>
    public bool DrivenDelay()
    {
        m_ImmediateOut = false;
        m_DelayedOut = false;
        if (m_SingleFrame)
        {
            if (m_TimeToTrigger > 0f)
            {
                m_TimeToTrigger = -1f;
                return true;
            }
            m_DelayedOut = true;
            m_SingleFrame = false;
            ReleaseBlock();
            return true;
        }
        if (m_TimeToTrigger > 0f)
        {
            m_TimeToTrigger -= World.CurrentOrNull?.Time.DeltaTime ?? 0f;
            if (m_TimeToTrigger <= 0f)
            {
                m_DelayedOut = true;
                ReleaseBlock();
            }
            return true;
        }
        return false;
    }

    private void ReleaseBlock()
    {
        if (!m_BlockInput) return;
        RemovePhysicalInputBlock();
        m_BlockInput = false;
    }
}
