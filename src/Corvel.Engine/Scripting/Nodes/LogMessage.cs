namespace Corvel.Engine.Scripting;

/// <summary>Writes one information line: the prefix, the values (comma separated) and the postfix.</summary>
[FriendlyName("Log"), NodeCategory("Actions/Debug")]
public sealed class LogMessage : LogicNode
{
    public bool Out => true;

    public void In(string Prefix, object?[] Target, string Postfix) =>
        World.CurrentOrNull?.Log.Info(Prefix + string.Join(", ", Target) + Postfix);
}
