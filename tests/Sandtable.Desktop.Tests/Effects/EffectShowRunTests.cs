/*
 * Runs the game as a child process and judges its effects by what it leaves on disk. For the
 * pictures, Shoot makes one screenshot per run and Count tallies the pixels that pass a colour
 * test, so the effect runs can be compared with a plain run of the same seed and frame count. The
 * sound export is checked through the bytes of its wave files, and bad options go straight to
 * HostOptions.Parse without starting a game.
 */
using System.Buffers.Binary;

namespace Sandtable.Desktop.Tests.Effects;

public sealed class EffectShowRunTests
{
    private static int Count(PngImage image, Func<int, int, int, bool> test)
    {
        int hits = 0;
        // Red, green and blue sit in the low 24 bits, red highest. A pixel ending in F5B935 gives
        // 245, 185 and 53, which IsFire accepts, since 53 is below 185 - 50.
        foreach (uint p in image.Pixels)
        {
            if (test((int)(p >> 16) & 255, (int)(p >> 8) & 255, (int)p & 255))
                hits++;
        }
        return hits;
    }

    /// <summary>
    /// The name serves for both the picture and the data folder, so it must differ between shots in
    /// one temp folder; otherwise a run would start from the saved data of the one before.
    /// </summary>
    private static PngImage Shoot(TempFolder temp, string name, int frames, params string[] extra)
    {
        string shot = Path.Combine(temp.Path, name + ".png");
        var args = new List<string> { "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--data-dir", Path.Combine(temp.Path, name) };
        args.AddRange(extra);
        var result = GameProcess.Run([.. args]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Errors}");
        return PngImage.Read(shot);
    }

    // Near-white, slightly blue pixels: lightning cores and glows. The plain table has none of these.
    private static bool IsBoltLight(int r, int g, int b) => r > 200 && g > 215 && b > 235;

    // Orange-yellow fire: bright red and green, clearly less blue.
    private static bool IsFire(int r, int g, int b) => r > 240 && g > 140 && b < g - 50;

    [DisplayFact]
    public void LightningAndMeteorShowOverTheTableAndLightningLeavesItInSight()
    {
        using var temp = new TempFolder();
        // The same moment without effects: the home screen and the show fight stand on both pictures.
        PngImage plain = Shoot(temp, "plain", 45, "--seed", "1");
        // Same seed and frame count as the plain run, so that the effect is the difference being
        // measured.
        PngImage lightning = Shoot(temp, "lightning", 45, "--fx-demo", "lightning", "--seed", "1");
        PngImage meteor = Shoot(temp, "meteor", 45, "--fx-demo", "meteor", "--seed", "1");

        // The effects are judged by what they add over the plain picture.
        int total = plain.Pixels.Length;
        // The home screen may hold such colours too, so its own count is taken off.
        int plainBolt = Count(plain, IsBoltLight);
        int plainFire = Count(plain, IsFire);
        int bolt = Count(lightning, IsBoltLight) - plainBolt;
        // The limits grow with the picture: at 540 x 960, which is 518400 pixels, the bolts must
        // add more than 259 and fewer than 10368.
        Assert.True(bolt > total / 2000, $"no lightning to be seen ({bolt} pixels over the plain table)");
        // Six strikes at once stay thin bolts: the soldiers between and behind them remain in sight.
        Assert.True(bolt < total / 50, $"the lightning veils the field ({bolt} of {total} pixels)");
        Assert.True(Count(meteor, IsFire) > plainFire + total / 500, $"no meteor fire to be seen ({Count(meteor, IsFire)} pixels against {plainFire} on the plain table)");
    }

    [Fact]
    public void ExportWritesPlayableWaveFilesWithoutAWindow()
    {
        using var temp = new TempFolder();
        string folder = Path.Combine(temp.Path, "sounds");

        var result = GameProcess.Run("--export-sounds", folder);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Errors}");
        string[] files = Directory.GetFiles(folder, "*.wav");
        Assert.Contains(files, f => Path.GetFileName(f) == "Explosion.wav");
        Assert.Contains(files, f => Path.GetFileName(f) == "MusicStartBattle.wav");
        foreach (string file in files)
        {
            byte[] bytes = File.ReadAllBytes(file);
            // A plain wave header takes 44 bytes, so a longer file holds at least some sound.
            Assert.True(bytes.Length > 44, file);
            // Bytes 40 to 43 of that header give the length of the sound data, low byte first. It
            // must match what follows the header, or a player would stop early or read past the
            // end.
            Assert.Equal(bytes.Length - 44, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
        }
    }

    [Theory]
    [InlineData("--fx-demo", "fireworks", "--fx-demo expects all or one of")]
    [InlineData("--export-sounds", "", "--export-sounds needs a folder")]
    public void BadEffectOptionsAreRefused(string name, string value, string reason)
    {
        // A refusal is a null result plus a message. Only the start of the message is compared, so
        // the rest of it may change freely.
        var options = HostOptions.Parse([name, value], out string? error);
        Assert.Null(options);
        Assert.StartsWith(reason, error);
    }
}
