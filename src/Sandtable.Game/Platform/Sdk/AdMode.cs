namespace Sandtable.Game.Platform.Sdk;

/// <summary>How the rewarded-video stand-in behaves.</summary>
public enum AdMode
{
    /// <summary>A video is ready after a short load and plays in an overlay for a few seconds.</summary>
    Video = 0,

    /// <summary>Always ready; the reward comes at once, without an overlay.</summary>
    Instant = 1,

    /// <summary>No video is ever ready.</summary>
    Never = 2,
}
