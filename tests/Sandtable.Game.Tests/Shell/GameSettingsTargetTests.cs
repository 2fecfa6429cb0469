/*
 * Follows a saved language and sound volume from one run of the player data service to the next.
 * The first service writes both to a temporary folder and is disposed; a second one on the same
 * folder, given a GameSettingsTarget, hands them on while it initialises. The default Messenger is
 * process-wide, so it is reset before and after the test.
 */
using System.Globalization;
using Sandtable.Engine.Localization;
using Sandtable.Engine.Messaging;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;

namespace Sandtable.Game.Tests.Shell;

public sealed class GameSettingsTargetTests : IDisposable
{
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "sandtable-settings-" + Guid.NewGuid().ToString("N"));

    public GameSettingsTargetTests() => Messenger.ResetDefault();

    public void Dispose()
    {
        Messenger.ResetDefault();
        if (Directory.Exists(m_folder))
            Directory.Delete(m_folder, recursive: true);
    }

    [Fact]
    public void ASavedLanguageReachesTheTextsAtTheNextStart()
    {
        var first = new UserDataService(m_folder, () => new DateTime(2026, 3, 5, 12, 0, 0));
        first.Init(DataVersionType.US);
        first.GetUserData().language = "Korean";
        first.GetUserData().sfxVolume = 0.4f;
        first.Save(true);
        first.Update(0f);
        first.Dispose();

        var localization = new Localization(CultureInfo.GetCultureInfo("en-US"));
        // Only the ko column differs from the Chinese and Japanese ones, so the text read below
        // can come from Korean alone.
        localization.AddSource(CsvLocalizationSource.FromText("test", "key,en,zh-CN,zh-TW,ja,ko\nsoldier.gongBing,Archer,弓兵,弓兵,弓兵,궁수\n"));
        var target = new GameSettingsTarget(localization);
        // Settings has to be set before Init, since Init is the call that passes the saved values
        // to the target.
        var second = new UserDataService(m_folder, () => new DateTime(2026, 3, 5, 12, 0, 1)) { Settings = target };
        second.Init(DataVersionType.US);

        Assert.Equal("ko-KR", localization.Culture.Name);
        Assert.Equal("궁수", localization.GetText("soldier.gongBing"));
        // No sound player exists headless; the value waits here for the one that starts later.
        Assert.Equal(0.4f, target.SfxVolume);
        second.Dispose();
    }
}
