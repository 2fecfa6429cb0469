namespace Sandtable.Game.Config;

/// <summary>The economy variant reported by the SDK service.</summary>
public enum DataVersionType
{
    China = 0,
    US = 1,
}
