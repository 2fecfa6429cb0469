using System.Globalization;

namespace Sandtable.Game.Battle;

/// <summary>
/// How a battle ended, as the battle runner prints it: the winning side, the simulation steps it
/// took, the survivors of each side and a hash of the final state. Equal battles give equal lines.
/// </summary>
public readonly record struct BattleResult(string winner, int steps, int localAlive, int remoteAlive, ulong hash)
{
    public const string Local = "local";
    public const string Remote = "remote";
    public const string None = "none";

    /// <summary>The result of the level service's battle as it stands now, after <paramref name="steps"/> steps.</summary>
    public static BattleResult Of(LevelService service, int steps)
    {
        LevelData data = service.GetLevelData();
        string winner = data.myUnitNum > 0 && data.enemyUnitNum == 0 ? Local
            : data.enemyUnitNum > 0 && data.myUnitNum == 0 ? Remote
            : None;
        return new BattleResult(winner, steps, data.myUnitNum, data.enemyUnitNum, service.aiManager.StateHash());
    }

    /// <summary>"battle winner=… steps=… local_alive=… remote_alive=… hash=…"</summary>
    public string ToLine() => string.Format(CultureInfo.InvariantCulture,
        "battle winner={0} steps={1} local_alive={2} remote_alive={3} hash={4:x16}", winner, steps, localAlive, remoteAlive, hash);

    public override string ToString() => ToLine();
}
