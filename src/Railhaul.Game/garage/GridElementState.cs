/// <summary>The look of a garage grid cell; the value is also the index of the state object the cell shows.</summary>
public enum GridElementState
{
    Closed = 0,
    /// <summary>Owned.</summary>
    Opened = 1,
    AvailableByWatchingAds = 2,
}
