namespace Corvel.Engine.Scripting;

/// <summary>
/// <see cref="Same"/> when A and B are the same scene object, or both are missing; with <c>CompareByTag</c> and/or
/// <c>CompareByName</c> two present objects also count as the same when their tags and/or names match. A destroyed
/// object counts as missing. <c>ReportNull</c> logs a warning for each missing operand.
/// </summary>
[FriendlyName("Compare Objects"), NodeCategory("Conditions/Comparison")]
public sealed class CompareObjects : LogicNode
{
    public bool Same { get; private set; }

    public bool Different { get; private set; }

    public void In(SceneObject? A, SceneObject? B, bool CompareByTag, bool CompareByName, bool ReportNull)
    {
        var a = A.Live();
        var b = B.Live();
        if (ReportNull)
        {
            if (a is null) World.CurrentOrNull?.Log.Warning("Compare Objects: A is null");
            if (b is null) World.CurrentOrNull?.Log.Warning("Compare Objects: B is null");
        }
        if (a is null || b is null) Same = a is null && b is null;
        else if (ReferenceEquals(a, b)) Same = true;
        else if (CompareByTag || CompareByName)
            Same = (!CompareByTag || a.Tag == b.Tag) && (!CompareByName || a.Name == b.Name);
        else Same = false;
        Different = !Same;
    }
}
