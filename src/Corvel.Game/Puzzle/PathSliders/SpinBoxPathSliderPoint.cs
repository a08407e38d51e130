namespace Corvel.Game;

/// <summary>A groove end in the spin box: the points it may be linked to in some orientation of the box's blocks.</summary>
public class SpinBoxPathSliderPoint : PathSliderPoint
{
    /// <summary>Designer-set: the points this one may be linked to; each of them lists this one too.</summary>
    public List<SpinBoxPathSliderPoint?> PossibleConnections = new();

    /// <summary>Whether this point may be linked to <paramref name="other"/>; a link the other does not list back is reported.</summary>
    public bool CanConnectTo(SpinBoxPathSliderPoint? other)
    {
        if (other is null || ReferenceEquals(other, this) || !PossibleConnections.Contains(other)) return false;
        if (!other.PossibleConnections.Contains(this)) KLDebug.Assert(false, "Mismatched possible connections between " + Name + " and " + other.Name, this);
        return true;
    }
}
