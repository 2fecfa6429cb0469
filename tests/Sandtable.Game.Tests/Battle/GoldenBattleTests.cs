using Sandtable.Game.Battle;
using Sandtable.Game.Tests.Harness;

namespace Sandtable.Game.Tests.Battle;

/// <summary>
/// Known battles and how they end, pinned. A change to the simulation, the tables, the layouts or
/// the clock that alters one of these lines must say why in its commit and update the line.
/// </summary>
public sealed class GoldenBattleTests
{
    public const string Level3 = "battle winner=remote steps=1638 local_alive=0 remote_alive=7 hash=d9779ef3a87f91ee";

    /// <summary>Level 3 watched in the whole game with seed 1: another seed than the kit's, so another fight.</summary>
    public const string WindowLevel3 = "battle winner=remote steps=1806 local_alive=0 remote_alive=5 hash=df3ceea9519d7aed";

    [Theory]
    [InlineData(1, "battle winner=remote steps=1804 local_alive=0 remote_alive=2 hash=2c96657903fdff91")]
    [InlineData(3, Level3)]
    [InlineData(10, "battle winner=remote steps=1500 local_alive=0 remote_alive=14 hash=19e32c5c9fdaeb12")]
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
    public const string EveryKind = "battle winner=local steps=1139 local_alive=17 remote_alive=0 hash=b6b555989118ce19";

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

        Assert.Equal(WindowLevel3, game.Level.lastResult!.Value.ToLine());
        // A watched fight only shows: nothing was paid and the level did not change.
        Assert.Equal(1, game.Player.level);
    }
}
