namespace Corvel.Engine.Scripting;

/// <summary>Exactly one output holds after <see cref="In"/>: <see cref="True"/> when the value was true.</summary>
[FriendlyName("Compare Bool"), NodeCategory("Conditions/Comparison")]
public sealed class CompareBool : LogicNode
{
    public bool True { get; private set; }

    public bool False { get; private set; }

    public void In(bool Bool)
    {
        True = Bool;
        False = !Bool;
    }
}
