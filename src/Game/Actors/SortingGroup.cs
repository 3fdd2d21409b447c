namespace Corvath.Actors;

/// <summary>Orders all sprites of an actor as one against other actors; a higher order draws in front.</summary>
public sealed class SortingGroup : Component
{
    public int sortingOrder;
}
