using Sandtable.Game.Battle;
using Sandtable.Game.Tests.Harness;

namespace Sandtable.Game.Tests.Battle;

/// <summary>
/// Known battles and how they end, pinned. A change to the simulation, the tables, the layouts or
/// the clock that alters one of these lines must say why in its commit and update the line.
/// </summary>
public sealed class GoldenBattleTests
{
    public const string Level3 = "battle winner=local steps=1235 local_alive=7 remote_alive=0 hash=2c8947169323664a";

    [Theory]
    [InlineData(1, "battle winner=local steps=1321 local_alive=7 remote_alive=0 hash=6a2aaddd52f95fff")]
    [InlineData(3, Level3)]
    [InlineData(10, "battle winner=remote steps=1526 local_alive=0 remote_alive=11 hash=419337587648f9c5")]
    public void A_watched_level_with_the_starting_army_ends_as_pinned(int level, string line)
    {
        using var kit = new LevelServiceKit();

        kit.Service.StartWatchLevel(level);

        Assert.Equal(line, kit.Service.RunToEnd(36_000).ToLine());
    }

    [Fact]
    public void Every_missile_kind_skill_and_charge_in_one_battle_ends_as_pinned()
    {
        using var kit = new LevelServiceKit();

        EveryKindArmy.Start(kit.Service, kit.GameData);

        Assert.Equal(EveryKind, kit.Service.RunToEnd(36_000).ToLine());
    }

    // The player's elite riders cannot die, so the player wins; the hash covers who fell where.
    public const string EveryKind = "battle winner=local steps=1042 local_alive=18 remote_alive=0 hash=cc1aa3fe5f0a6878";

    /// <summary>
    /// The same watched level in the whole game, stepped at 20, 60 and 144 frames a second on one
    /// thread and on all: the fixed clock gives the runner's line every time.
    /// </summary>
    [Theory]
    [InlineData(1f / 20f, 1)]
    [InlineData(1f / 60f, 1)]
    [InlineData(1f / 144f, 1)]
    [InlineData(1f / 20f, 0)]
    [InlineData(1f / 144f, 0)]
    public void The_window_path_gives_the_same_line_at_any_frame_rate_and_thread_count(float frameTime, int threads)
    {
        using var game = new GameHarness(seed: 1, step: frameTime, threads: threads, watchLevel: 3);

        Assert.True(game.RunUntil(() => game.Level.lastResult != null, 60f), "the watched battle never ended");

        Assert.Equal(Level3, game.Level.lastResult!.Value.ToLine());
        // A watched fight only shows: nothing was paid and the level did not change.
        Assert.Equal(1, game.Player.level);
    }
}
