namespace Sandtable.Desktop.Tests.Audio;

/// <summary>Starting without a sound card says so once, in the game's own words; the drivers stay quiet.</summary>
public sealed class AudioStartLogTests
{
    [DisplayFact]
    public void A_start_says_at_most_one_line_about_audio()
    {
        using var temp = new TempFolder();

        var result = GameProcess.Run("--frames", "5", "--offline", "--data-dir", Path.Combine(temp.Path, "data"));

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Errors}");
        string[] lines = (result.Output + "\n" + result.Errors).Split('\n');
        // ALSA's probes ("ALSA lib …"), raylib's ("WARNING: AUDIO: …") and ours ("No audio device: …").
        string[] audio = lines.Where(l => l.Contains("ALSA", StringComparison.Ordinal) || l.Contains("AUDIO:", StringComparison.Ordinal)
            || l.Contains("audio device", StringComparison.OrdinalIgnoreCase)).ToArray();
        Assert.True(audio.Length <= 1, "more than one line about audio:\n" + string.Join('\n', audio));
        // On a machine without a sound card the one line is ours.
        Assert.All(audio, l => Assert.Contains("No audio device: the game runs without sound.", l));
    }
}
