namespace Corvel.Levels.Tests.Frame;

/// <summary>Marks a graph fixture that is wrong on purpose, so that the graph lint over every graph leaves it out.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class DeliberatelyBrokenAttribute : Attribute
{
}
