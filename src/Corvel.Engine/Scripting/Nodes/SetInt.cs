namespace Corvel.Engine.Scripting;

/// <summary>Writes <c>Value</c> into the linked variable.</summary>
[FriendlyName("Set Int"), NodeCategory("Actions/Variables")]
public sealed class SetInt : LogicNode
{
    public bool Out => true;

    public void In(int Value, out int Target) => Target = Value;
}
