namespace Corvel.Engine.Scripting;

/// <summary>Writes true or false into the linked variable; <see cref="SetTrue"/> and <see cref="SetFalse"/> tell which input ran last.</summary>
[FriendlyName("Set Bool"), NodeCategory("Actions/Variables")]
public sealed class SetBool : LogicNode
{
    public bool Out => true;

    public bool SetTrue { get; private set; }

    public bool SetFalse { get; private set; }

    public void True(out bool Target)
    {
        Target = true;
        SetTrue = true;
        SetFalse = false;
    }

    public void False(out bool Target)
    {
        Target = false;
        SetTrue = false;
        SetFalse = true;
    }
}
