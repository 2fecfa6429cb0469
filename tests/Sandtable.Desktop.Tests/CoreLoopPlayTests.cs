namespace Sandtable.Desktop.Tests;

/// <summary>
/// Plays the core loop in the real window from a script, taking a picture of each screen, and
/// checks each picture shows what that screen is made of. The script's "until" lines fail the run
/// when the game does not reach the next state.
/// </summary>
public sealed class CoreLoopPlayTests
{
    private const string Script = """
        until Startup 5
        wait 1.2
        shot home.png
        tap StartButton
        until Battle 2
        wait 1
        tap ChouBingButton
        wait 0.8
        drag 2 4
        wait 0.6
        shot army.png
        tap StartBattleButton
        until PVESpin 2
        wait 4
        shot spin.png
        tap SpinStartButton
        until PVEBattle 2
        wait 3
        shot battle.png
        until BattleOver 150
        wait 1.8
        shot result.png
        tap CollectButton
        until Startup 2
        wait 0.75
        shot reward.png
        wait 2.5
        shot home-after.png
        """;

    // Per picture: a band of the height (fractions) and a colour of that screen seen there.
    private static readonly (string Shot, double Top, double Bottom, int Rgb, double Least)[] s_signatures =
    [
        ("home.png", 0.86, 0.96, 0xF5B935, 0.2),        // the gold battle button
        ("home.png", 0.0, 0.12, 0x1D3461, 0.15),         // the resource bar
        ("army.png", 0.80, 0.93, 0xF5B935, 0.08),        // the recruit button
        ("spin.png", 0.30, 0.60, 0x1D3461, 0.08),        // the wheel
        ("result.png", 0.40, 0.70, 0xF4E6C8, 0.35),      // the result panel
        ("result.png", 0.23, 0.30, 0xF5B935, 0.25),      // the victory banner
        ("reward.png", 0.25, 0.65, 0xF5B935, 0.015),      // coins in the air
        ("home-after.png", 0.86, 0.96, 0xF5B935, 0.2),
    ];

    [DisplayFact]
    public void TheLoopPlaysFromHomeToTheRewardAndEveryScreenIsOnItsPicture()
    {
        using var temp = new TempFolder();
        string script = Path.Combine(temp.Path, "loop.txt");
        File.WriteAllText(script, Script);

        // A fixed seed: the show fight's kill coins fall differently on every seed and some land mid-screen.
        var result = GameProcess.Run("--data-dir", Path.Combine(temp.Path, "data"), "--script", script, "--seed", "1");

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Errors}\n{result.Output}");
        foreach (var (shot, top, bottom, rgb, least) in s_signatures)
        {
            var image = PngImage.Read(Path.Combine(temp.Path, shot));
            double share = Share(image, top, bottom, rgb);
            Assert.True(share >= least, $"{shot}: only {share:P2} of rows {top:P0}-{bottom:P0} show #{rgb:X6}");
        }
        // Coins fly only after collecting: none in the air on the home screen before, plenty after. The
        // middle columns leave out the home screen's own gold box and card buttons at its sides.
        Assert.True(Share(PngImage.Read(Path.Combine(temp.Path, "home.png")), 0.25, 0.65, 0xF5B935, 0.22, 0.78) < 0.01);
        Assert.True(Share(PngImage.Read(Path.Combine(temp.Path, "reward.png")), 0.25, 0.65, 0xF5B935, 0.22, 0.78) >= 0.015);
    }

    [DisplayFact]
    public void AScriptThatCannotGoOnStopsTheRunWithItsReason()
    {
        using var temp = new TempFolder();
        string script = Path.Combine(temp.Path, "bad.txt");
        File.WriteAllText(script, "until Startup 5\ntap NoSuchButton\n");

        // A fixed seed: the show fight's kill coins fall differently on every seed and some land mid-screen.
        var result = GameProcess.Run("--data-dir", Path.Combine(temp.Path, "data"), "--script", script, "--seed", "1");

        Assert.Equal(3, result.ExitCode);
        Assert.Contains("no \"NoSuchButton\" on screen", result.Output + result.Errors);
    }

    private static double Share(PngImage image, double top, double bottom, int rgb, double left = 0, double right = 1)
    {
        int y0 = (int)(image.Height * top), y1 = (int)(image.Height * bottom);
        int x0 = (int)(image.Width * left), x1 = (int)(image.Width * right);
        int hits = 0, total = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++, total++)
            {
                uint p = image[x, y];
                int dr = (int)(p >> 16 & 255) - (rgb >> 16 & 255), dg = (int)(p >> 8 & 255) - (rgb >> 8 & 255), db = (int)(p & 255) - (rgb & 255);
                if (Math.Abs(dr) < 28 && Math.Abs(dg) < 28 && Math.Abs(db) < 28)
                    hits++;
            }
        }
        return hits / (double)Math.Max(1, total);
    }
}
