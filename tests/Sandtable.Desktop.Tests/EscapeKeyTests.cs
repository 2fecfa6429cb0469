using System.Diagnostics;
using Sandtable.Engine.Storage;
using Sandtable.Game.Player;

namespace Sandtable.Desktop.Tests;

/// <summary>
/// Esc sent to the game's window through the X display. The key goes to any window named
/// Sandtable, so this runs alone: in another game it would pause a battle or close a dialog.
/// </summary>
[Collection(AloneCollection.Name)]
public sealed class EscapeKeyTests
{
    [DisplayFact]
    public void EscapeIsTheBackKeyAndNeverEndsTheGame()
    {
        Assert.True(File.Exists("/usr/bin/xdotool"), "this check needs xdotool (apt-get install xdotool)");
        using var temp = new TempFolder();
        string data = Path.Combine(temp.Path, "data");
        using var game = Process.Start(GameProcess.StartInfo(null, "--data-dir", data, "--frames", "100000"))!;
        var errors = game.StandardError.ReadToEndAsync();
        try
        {
            string store = Path.Combine(data, UserDataStore.StoreName + KeyValueStore.Extension);
            var until = DateTime.UtcNow + GameProcess.Timeout;
            while (!File.Exists(store) && DateTime.UtcNow < until && !game.HasExited)
                Thread.Sleep(100);
            // The key held over a few frames, as a player presses it.
            var press = new ProcessStartInfo("/usr/bin/xdotool") { RedirectStandardError = true };
            foreach (string arg in new[] { "search", "--sync", "--onlyvisible", "--name", "Sandtable", "windowfocus", "--sync", "keydown", "Escape", "sleep", "0.3", "keyup", "Escape" })
                press.ArgumentList.Add(arg);
            for (int i = 0; i < 3; i++)
            {
                using var key = Process.Start(press)!;
                string said = key.StandardError.ReadToEnd();
                bool pressed = key.WaitForExit(TimeSpan.FromSeconds(20)) && key.ExitCode == 0;
                Thread.Sleep(700);
                Assert.False(game.HasExited, "Escape ended the game");
                Assert.True(pressed, "xdotool: " + said);
            }
        }
        finally
        {
            Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();
            Assert.True(game.WaitForExit(GameProcess.Timeout), "the game did not end on SIGTERM");
        }
        Assert.Equal(0, game.ExitCode);
        Assert.Contains("Saved the player record locally", errors.Result);
    }
}
