namespace Corvel.Engine.Scripting;

/// <summary><see cref="Same"/> when the two texts are equal character for character, else <see cref="Different"/>.</summary>
[FriendlyName("Compare String"), NodeCategory("Conditions/Comparison")]
public sealed class CompareString : LogicNode
{
    public bool Same { get; private set; }

    public bool Different { get; private set; }

    public void In(string A, string B)
    {
        Same = string.Equals(A, B, StringComparison.Ordinal);
        Different = !Same;
    }
}
