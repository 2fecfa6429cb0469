using System.Globalization;
using Sandtable.Engine.Localization;
using Sandtable.Game.Player;
using Sandtable.Game.Render;

namespace Sandtable.Game.Shell;

/// <summary>Where the player's saved settings take effect: the sound and music players and the text culture.</summary>
public sealed class GameSettingsTarget(Localization localization) : ISettingsTarget
{
    // The audio may start after the settings are applied, so it reads the last values from here.
    public float SfxVolume { get; private set; } = 1f;
    public float MusicVolume { get; private set; } = 1f;

    public string CurrentCultureName => localization.Culture.Name;

    public void SetSfxVolume(float volume)
    {
        SfxVolume = volume;
        SFXManager.SetVolume(volume);
    }

    public void SetMusicVolume(float volume)
    {
        MusicVolume = volume;
        BGMPlayer.instance?.SetVolume(volume);
    }

    public void SetCulture(CultureInfo culture) => localization.Culture = culture;
}
