using System.Globalization;

namespace Sandtable.Game.Shell;

/// <summary>The build number and the version string shown in settings and compared with the newest release.</summary>
public sealed class BuildVersion
{
    /// <summary>The build number this game ships with.</summary>
    public const int Current = 1;

    public readonly int verison;

    public BuildVersion(int verison = Current)
    {
        this.verison = verison;
        versionString = string.Format(CultureInfo.InvariantCulture, "1.0.{0:D}", verison);
    }

    /// <summary>The version of the current world's build, once it was made.</summary>
    public static string versionString
    {
        get => SceneComponents.Current.versionString;
        private set => SceneComponents.Current.versionString = value;
    }
}
