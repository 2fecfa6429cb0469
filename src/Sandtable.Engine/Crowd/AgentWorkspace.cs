namespace Sandtable.Engine.Crowd;

/// <summary>Scratch storage of one worker: the neighbours and lines of the agent it is solving.</summary>
internal sealed class AgentWorkspace
{
    public int[] Neighbours = [];
    public float[] DistSq = [];
    public OrcaLine[] Lines = [];
    public OrcaLine[] Scratch = [];

    public void Ensure(int maxNeighbours)
    {
        if (Neighbours.Length >= maxNeighbours)
            return;
        Neighbours = new int[maxNeighbours];
        DistSq = new float[maxNeighbours];
        Lines = new OrcaLine[maxNeighbours];
        Scratch = new OrcaLine[maxNeighbours];
    }
}
