using Sandtable.Game.Battle;
using Sandtable.Game.Shell;

namespace Sandtable.Bench;

/// <summary>The game's headless scene for one benchmark run, and the scratch folder it keeps its data in.</summary>
internal sealed class BenchGame : IDisposable
{
    private readonly string m_folder;

    public BenchGame(GameScene scene, string folder)
    {
        Scene = scene;
        m_folder = folder;
    }

    public GameScene Scene { get; }

    public LevelService Service => Scene.LevelService ?? throw new InvalidOperationException("the scene has no level service");

    public void Dispose()
    {
        Scene.Dispose();
        try
        {
            Directory.Delete(m_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
