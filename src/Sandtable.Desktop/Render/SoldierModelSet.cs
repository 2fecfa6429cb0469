using Sandtable.Game.Config;

namespace Sandtable.Desktop.Render;

/// <summary>
/// Every soldier type's models in each skin, full and cheap, built ahead on worker threads: the
/// builders are plain CPU work, so only their upload is left for the window's thread.
/// </summary>
internal sealed class SoldierModelSet
{
    private readonly Dictionary<(SoldierType Type, int Skin, bool Low), (ModelBuilder Model, AttackStyle Style)> m_models = new();

    private SoldierModelSet()
    {
    }

    /// <summary>Builds them all, a type at a time per worker.</summary>
    public static SoldierModelSet Build()
    {
        var set = new SoldierModelSet();
        var types = Enumerable.Range(1, (int)SoldierType.Num - 1).Select(t => (SoldierType)t).ToArray();
        var built = new (ModelBuilder, AttackStyle)[types.Length, SoldierModels.SkinCount, 2];
        // Half the cores: the window opens on the main thread meanwhile, beside the other start-up work.
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };
        Parallel.For(0, types.Length, options, i =>
        {
            for (int skin = 0; skin < SoldierModels.SkinCount; skin++)
            {
                for (int low = 0; low < 2; low++)
                {
                    ModelBuilder model = SoldierModels.Build(types[i], skin, low == 1, out AttackStyle style);
                    built[i, skin, low] = (model, style);
                }
            }
        });
        for (int i = 0; i < types.Length; i++)
        {
            for (int skin = 0; skin < SoldierModels.SkinCount; skin++)
            {
                for (int low = 0; low < 2; low++)
                    set.m_models[(types[i], skin, low == 1)] = built[i, skin, low];
            }
        }
        return set;
    }

    /// <summary>The model as <see cref="SoldierModels.Build"/> makes it, from the set when it holds it.</summary>
    public ModelBuilder Get(SoldierType type, int skin, bool low, out AttackStyle style)
    {
        if (m_models.TryGetValue((type, skin, low), out var found))
        {
            style = found.Style;
            return found.Model;
        }
        return SoldierModels.Build(type, skin, low, out style);
    }
}
