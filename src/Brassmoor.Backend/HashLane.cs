namespace Brassmoor.Backend;

/// <summary>The hash queue's lanes, first served first.</summary>
public enum HashLane
{
    /// <summary>A login from an address the account logged in from lately.</summary>
    Known,
    /// <summary>A try from an address with no more than a slip or two of late.</summary>
    Clean,
    /// <summary>A try from an address that has been failing.</summary>
    Suspect,
}
