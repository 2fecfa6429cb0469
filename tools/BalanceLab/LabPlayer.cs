using Sandtable.Engine;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;
using Sandtable.Engine.Messaging;

namespace Sandtable.BalanceLab;

/// <summary>
/// One simulated player playing the campaign from a fresh data folder, level by level, with the
/// window's controls only: the home screen's rewards, the army screen's draw and merge, the spin,
/// the fight and the result window. A player who puts the game down is a new scene on the same
/// folder, started later on the clock.
/// </summary>
public sealed class LabPlayer
{
    /// <summary>Attempts at one level after which the player gives up for good.</summary>
    public const int GiveUpAfter = 40;

    private static readonly DateTime s_start = new(2026, 6, 1, 9, 0, 0, DateTimeKind.Local);

    private readonly PlayerPolicy m_policy;
    private readonly int m_player;
    private readonly int m_runSeed;
    private readonly LabTables m_tables;
    private readonly string m_folder;
    private int m_session;
    private DateTime m_clock = s_start;

    public LabPlayer(PlayerPolicy policy, int player, int runSeed, LabTables tables, string folder)
    {
        m_policy = policy;
        m_player = player;
        m_runSeed = runSeed;
        m_tables = tables;
        m_folder = folder;
    }

    /// <summary>The seed of a player's n-th game session: fixed by the run's seed, different for every player and session.</summary>
    public static int SessionSeed(int runSeed, int player, int session)
    {
        uint h = unchecked((uint)runSeed * 0x9E3779B1u ^ (uint)player * 0x85EBCA77u ^ (uint)session * 0xC2B2AE3Du);
        h ^= h >> 15;
        h = unchecked(h * 0x2C1B3C6Du);
        h ^= h >> 12;
        return (int)(h & 0x7FFFFFFF);
    }

    /// <summary>Plays levels 1 to <paramref name="levels"/>, reporting each attempt; stops when the player gives up.</summary>
    public void Play(int levels, Action<AttemptRow> report)
    {
        Directory.CreateDirectory(m_folder);
        m_tables.InstallInto(m_folder);
        LabGame game = Boot();
        try
        {
            int total = 0;
            for (int level = 1; level <= levels; level++)
            {
                if (game.UserData.GetLevel() != level)
                    throw new LabException($"player {m_player} is on level {game.UserData.GetLevel()}, expected {level}");
                int losses = 0;
                bool won = false;
                for (int attempt = 1; attempt <= GiveUpAfter && !won; attempt++)
                {
                    total++;
                    var row = Attempt(game, level, attempt, losses, total);
                    report(row);
                    won = row.Win;
                    if (!won)
                        losses++;
                    TimeSpan away = m_policy.AwayAfter(won, losses);
                    if (away > TimeSpan.Zero)
                    {
                        game.Dispose();
                        m_clock = game.Now + away;
                        game = Boot();
                    }
                }
                if (!won)
                    return;
            }
        }
        finally
        {
            game.Dispose();
        }
    }

    private LabGame Boot()
    {
        var game = new LabGame(m_folder, SessionSeed(m_runSeed, m_player, m_session++), m_policy.Ads, m_tables.Levels, m_tables.SceneData, m_clock);
        if (!game.RunUntil(() => game.State == GameState.Startup, 30f))
            throw new LabException($"player {m_player}: the home screen did not come up (state {game.State})");
        game.Run(1f);
        return game;
    }

    private AttemptRow Attempt(LabGame game, int level, int attempt, int losses, int total)
    {
        HomeScreen.Collect(game, m_policy);
        int coinsBefore = game.Player.coin;

        game.PressUntil("StartButton", () => game.State == GameState.Battle, "the army screen did not open", () => HomeScreen.Dismiss(game));
        game.Run(1f);
        int draws = ArmyScreenPlay.DrawAndMerge(game, m_policy, losses);

        int armyPower = game.Level.GetFightPower(true);
        int enemyPower = game.Level.GetFightPower(false);
        game.PressUntil("StartBattleButton", () => game.State == GameState.PVESpin, "the spin did not open", () => HomeScreen.Dismiss(game));
        SpinPlay.Spin(game, m_policy);

        GotoGameStateMessage? result = null;
        using var watch = Messenger.Default.Subscribe<GotoGameStateMessage>(m =>
        {
            if (m.gameState == GameState.BattleOver)
                result = m;
        });
        game.PressUntil("SpinStartButton", () => game.State == GameState.PVEBattle, "the battle did not start", () => HomeScreen.Dismiss(game));
        int seed = game.Level.battleSeed;
        if (!game.RunUntil(() => result != null, Sandtable.Game.Battle.LevelService.MaxBattleSeconds + 30f))
            throw new LabException($"level {level}: the battle did not end");
        int steps = game.Level.battleSteps;
        bool win = result!.win;

        ResultPlay.Collect(game, m_policy, win);
        return new AttemptRow(m_player, level, attempt, win, coinsBefore, game.Player.coin, draws, armyPower, enemyPower, steps, seed, total);
    }
}
