namespace Palisade.Game;

/// <summary>How a <see cref="SortingLayerBaseOnYAxis"/> keeps its object's draw order.</summary>
public enum TypeSorting
{
    /// <summary>Sort when enabled and follow the object's height every frame.</summary>
    Update = 0,

    /// <summary>Sort once each time the object is enabled.</summary>
    OneTime = 1,

    /// <summary>Do nothing by itself; sort only when told the height.</summary>
    Initial = 2,
}
