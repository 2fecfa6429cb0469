/*
 * Holds the Level table's rows, of which GameDataService uses only the first.
 */
namespace Sandtable.Game.Config;

public sealed class LevelPropList
{
    public List<LevelProp>? list { get; set; }
}
