namespace Sandtable.Engine.Crowd;

/// <summary>Scratch storage of one worker: the neighbours and lines of the agent it is solving.</summary>
internal sealed class AgentWorkspace
{
    public int[] Neighbours = [];
    public float[] DistSq = [];
    public OrcaLine[] Lines = [];
    public OrcaLine[] Scratch = [];

    // Spare room at the end of every array keeps one worker's hot writes off the cache lines of
    // whatever is allocated next, which may belong to another worker.
    private const int Padding = 32;

    public void Ensure(int maxNeighbours)
    {
        if (Neighbours.Length >= maxNeighbours + Padding)
            return;
        Neighbours = new int[maxNeighbours + Padding];
        DistSq = new float[maxNeighbours + Padding];
        Lines = new OrcaLine[maxNeighbours + Padding];
        Scratch = new OrcaLine[maxNeighbours + Padding];
    }
}
