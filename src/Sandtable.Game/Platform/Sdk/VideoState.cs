namespace Sandtable.Game.Platform.Sdk;

public enum VideoState
{
    /// <summary>Nothing loaded and no load running.</summary>
    Empty = 0,
    Loading = 1,
    Ready = 2,
    Playing = 3,
}
