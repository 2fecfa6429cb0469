namespace Sandtable.Engine.Crowd;

/// <summary>The per-agent numbers handed to <see cref="CrowdSimulator.AddAgent(System.Numerics.Vector2, in AgentSettings)"/>.</summary>
public struct AgentSettings
{
    /// <summary>Disc radius on the ground plane.</summary>
    public float Radius;

    /// <summary>Layer bit of this agent.</summary>
    public int Layer;

    /// <summary>Layer bits this agent avoids; a neighbour is avoided only when its layer is in this mask.</summary>
    public int CollidesWith;

    /// <summary>How many of the nearest neighbours are avoided.</summary>
    public int MaxNeighbours;

    /// <summary>Neighbours farther than this are not considered.</summary>
    public float NeighbourDist;

    /// <summary>Seconds ahead that collisions with other agents are avoided.</summary>
    public float TimeHorizon;

    /// <summary>Seconds ahead for obstacles. There are no obstacles yet; the value is kept for callers.</summary>
    public float TimeHorizonObst;

    /// <summary>Upper bound of the agent's speed.</summary>
    public float MaxSpeed;

    /// <summary>Sensible numbers for a soldier-sized disc on layer 1 that avoids every layer.</summary>
    public static AgentSettings Default => new()
    {
        Radius = 0.5f,
        Layer = 1,
        CollidesWith = -1,
        MaxNeighbours = 10,
        NeighbourDist = 10f,
        TimeHorizon = 10f,
        TimeHorizonObst = 10f,
        MaxSpeed = 3.5f,
    };
}
