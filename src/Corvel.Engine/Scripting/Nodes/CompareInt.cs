/*
 * Turns two integers into six flags that stay as they are until the next call of the input; before
 * the first call all are false.
 */
namespace Corvel.Engine.Scripting;

/// <summary>Compares A with B; every output whose comparison holds is set at once.</summary>
[FriendlyName("Compare Int"), NodeCategory("Conditions/Comparison")]
public sealed class CompareInt : LogicNode
{
    public bool GreaterThan { get; private set; }

    public bool GreaterThanOrEqualTo { get; private set; }

    public bool EqualTo { get; private set; }

    public bool NotEqualTo { get; private set; }

    public bool LessThanOrEqualTo { get; private set; }

    public bool LessThan { get; private set; }

    /// <summary>
    /// Exactly three outputs hold after a call: 3 and 3 set GreaterThanOrEqualTo, EqualTo and
    /// LessThanOrEqualTo.
    /// </summary>
    public void In(int A, int B)
    {
        // Each flag is reassigned, so no earlier result lingers.
        GreaterThan = A > B;
        GreaterThanOrEqualTo = A >= B;
        EqualTo = A == B;
        NotEqualTo = A != B;
        LessThanOrEqualTo = A <= B;
        LessThan = A < B;
    }
}
