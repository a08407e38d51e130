namespace Corvel.Game.Services.ScriptNodes;

/// <summary>
/// The level controller's physical-input block counter, as the script nodes use it: a node that holds input calls
/// <see cref="BlockPhysicalInput"/> once and <see cref="RemovePhysicalInputBlock"/> once when it is done, so blocks of
/// different nodes overlap safely.
/// </summary>
public interface IPhysicalInputBlock
{
    void BlockPhysicalInput();

    void RemovePhysicalInputBlock();
}
