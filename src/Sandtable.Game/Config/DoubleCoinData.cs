namespace Sandtable.Game.Config;

/// <summary>How long a double-coin card lasts and how received cards fly.</summary>
public sealed class DoubleCoinData
{
    /// <summary>Battles one card doubles.</summary>
    public int validLevel { get; set; } = 5;

    /// <summary>Seconds a received card flies to the element.</summary>
    public float moveTime { get; set; } = 1.5f;

    /// <summary>Scatter of received cards around their source, in canvas units.</summary>
    public float explosionRadiusX { get; set; } = 260f;
    public float explosionRadiusY { get; set; } = 180f;
}
