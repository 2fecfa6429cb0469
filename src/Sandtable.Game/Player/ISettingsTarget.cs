using System.Globalization;

namespace Sandtable.Game.Player;

/// <summary>Where the player's settings take effect: the sound players and the localisation.</summary>
public interface ISettingsTarget
{
    void SetSfxVolume(float volume);

    void SetMusicVolume(float volume);

    /// <summary>Name of the localisation's current culture.</summary>
    string CurrentCultureName { get; }

    void SetCulture(CultureInfo culture);
}
