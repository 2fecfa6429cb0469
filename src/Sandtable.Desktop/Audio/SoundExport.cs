using Sandtable.Game.Render;

namespace Sandtable.Desktop.Audio;

/// <summary>Writes every synthesised sound and music loop to a folder, for listening to them or measuring them with other tools.</summary>
internal static class SoundExport
{
    public static int Write(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            foreach (KeyValuePair<string, byte[]> pair in SoundBank.Build())
                File.WriteAllBytes(Path.Combine(folder, pair.Key + ".wav"), pair.Value);
            byte[][] music = MusicLoops.Build();
            for (int i = 0; i < music.Length; i++)
                File.WriteAllBytes(Path.Combine(folder, "Music" + (BGMType)i + ".wav"), music[i]);
            Console.WriteLine($"Wrote {SoundNames.All.Length} sounds and {music.Length} music loops to {folder}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Could not write the sounds to {folder}: {e.Message}");
            return 1;
        }
    }
}
