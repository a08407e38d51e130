namespace Corvel.Engine;

/// <summary>An object of the platform's application runtime (a native plugin), called by method name.</summary>
public interface IPlatformObject
{
    /// <summary>Calls the method of that exact name with ints and strings; gives a string, a bool or nothing.</summary>
    object? Call(string method, params object?[] arguments);
}
