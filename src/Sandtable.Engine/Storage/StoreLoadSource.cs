namespace Sandtable.Engine.Storage;

/// <summary>Where an opened store's contents came from.</summary>
public enum StoreLoadSource
{
    /// <summary>No file existed: a first start.</summary>
    New,

    /// <summary>The current file was read.</summary>
    File,

    /// <summary>The current file was missing or damaged; the previous good copy was read.</summary>
    Backup,

    /// <summary>Every copy on disk was damaged; the store starts empty.</summary>
    Defaults,
}
