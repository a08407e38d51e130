namespace Corvel.Game;

/// <summary>
/// What a timed compartment needs of its animated door: opening it from shut, and closing it when it is opening
/// or open (a closed or closing door ignores that).
/// </summary>
public interface IChainDoor
{
    void Open();

    void Close();
}
