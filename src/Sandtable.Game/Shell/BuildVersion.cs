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
        versionString = VersionText(verison);
    }

    /// <summary>The version string of a build number: "1.0.N".</summary>
    public static string VersionText(int build) => string.Format(CultureInfo.InvariantCulture, "1.0.{0:D}", build);

    /// <summary>The version of the current world's build, once it was made.</summary>
    public static string versionString
    {
        get => SceneComponents.Current.versionString;
        private set => SceneComponents.Current.versionString = value;
    }
}
