using Sandtable.Engine.Messaging;
using Sandtable.Game.Battle;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;

namespace Sandtable.Game.Ui.Results;

/// <summary>
/// The boss choice: three charges a day for each boss, and a player level each boss needs. A boss
/// in reach starts its spin; one out of reach asks for the level warning instead.
/// </summary>
public sealed class BossDialogViewModel(IUserDataService? userDataService, ILevelService? levelService)
{
    /// <summary>Charges every boss has a day.</summary>
    public const int MaxCharges = 3;

    /// <summary>Seconds between the battle button and the boss spin.</summary>
    public const float BossDelay = 0.25f;

    /// <summary>The player level each boss needs, by boss index.</summary>
    public static readonly int[] MinLevels = [50, 100, 200];

    public static int BossCount => MinLevels.Length;

    /// <summary>Charges left today; a boss with none cannot be started.</summary>
    public int Charges(int boss)
    {
        if (userDataService == null)
            return 0;
        return boss switch
        {
            0 => userDataService.GetBoss1Count(),
            1 => userDataService.GetBoss2Count(),
            _ => userDataService.GetBoss3Count(),
        };
    }

    /// <summary>Whether the player's level has reached the boss's.</summary>
    public bool InReach(int boss) => boss >= 0 && boss < MinLevels.Length && (userDataService?.GetLevel() ?? 0) >= MinLevels[boss];

    /// <summary>Starts the boss's spin and returns true, or asks for the level warning and returns false.</summary>
    public bool Start(int boss, object? sender)
    {
        if (boss < 0 || boss >= MinLevels.Length)
            return false;
        if (InReach(boss))
        {
            levelService?.BossBattleSpin(boss, BossDelay);
            return true;
        }
        Messenger.Default.Publish(new ShowViewMessage(ShowViewType.PVPWarning, boss + 1, sender));
        return false;
    }
}
