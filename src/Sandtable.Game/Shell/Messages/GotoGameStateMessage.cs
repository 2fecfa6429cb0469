using System.Numerics;
using Sandtable.Engine.Messaging;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Ui.Rewards;

namespace Sandtable.Game.Shell.Messages;

/// <summary>Asks the game state machine to change state; also carries battle results.</summary>
public sealed class GotoGameStateMessage : Message
{
    public GameState gameState;
    public int coin;
    public int gem;
    public bool win;
    /// <summary>
    /// Null unless the constructor taking a list was used, so check it before reading.
    /// </summary>
    public SoldierDataList? soldierDataList;
    public bool refreshLevel;
    public BattleType battleOverType;
    public SoldierType bossType;
    public int bossLevel;
    public int bossCoin;
    public float bossHPAdd;
    public LevelBoxType bossWinLevelBox;
    public int bossWinHeroLevel;

    /// <summary>Of a battle's <see cref="coin"/>: the fixed bonus (win or consolation, doubled by the card); the rest are kill coins.</summary>
    public int bonusCoin;

    /// <summary>The rank score a PVP result moves by (0 for any other battle).</summary>
    public int rankScore;

    /// <summary>The battle ran on a double-coin card: its kill coins and bonus counted twice.</summary>
    public bool doubleCoin;

    public GotoGameStateMessage(GameState gameState, object? sender = null) : base(sender)
    {
        this.gameState = gameState;
    }

    /// <summary>
    /// Fills the boss set-up fields; coin, gem, win and battleOverType stay at their defaults.
    /// </summary>
    public GotoGameStateMessage(GameState gameState, SoldierType bossType, int bossLevel, int bossCoin, float bossHPAdd, int bossWinHeroLevel, object? sender = null)
        : base(sender)
    {
        this.gameState = gameState;
        this.bossType = bossType;
        this.bossLevel = bossLevel;
        this.bossCoin = bossCoin;
        this.bossHPAdd = bossHPAdd;
        this.bossWinHeroLevel = bossWinHeroLevel;
    }

    public GotoGameStateMessage(GameState gameState, bool refreshLevel, object? sender = null) : base(sender)
    {
        this.gameState = gameState;
        this.refreshLevel = refreshLevel;
    }

    /// <summary>
    /// Overloads are picked by the static type of the second argument, so a SoldierDataList passed
    /// there lands here as data, not as the sender.
    /// </summary>
    public GotoGameStateMessage(GameState gameState, SoldierDataList soldierDataList, object? sender = null) : base(sender)
    {
        this.gameState = gameState;
        this.soldierDataList = soldierDataList;
    }

    public GotoGameStateMessage(GameState gameState, int coin, int gem, bool win, BattleType battleOverType, LevelBoxType bossWinLevelBox, int bossWinHeroLevel, object? sender = null)
        : this(gameState, coin, gem, win, battleOverType, bossWinLevelBox, bossWinHeroLevel, 0, 0, sender)
    {
    }

    /// <summary>A battle's result with its split: <paramref name="bonusCoin"/> of the coins are the bonus, and the rank change.</summary>
    public GotoGameStateMessage(GameState gameState, int coin, int gem, bool win, BattleType battleOverType, LevelBoxType bossWinLevelBox,
        int bossWinHeroLevel, int bonusCoin, int rankScore, object? sender = null)
        : base(sender)
    {
        this.bonusCoin = bonusCoin;
        this.rankScore = rankScore;
        this.gameState = gameState;
        this.coin = coin;
        this.gem = gem;
        this.win = win;
        this.battleOverType = battleOverType;
        this.bossWinLevelBox = bossWinLevelBox;
        this.bossWinHeroLevel = bossWinHeroLevel;
    }
}
