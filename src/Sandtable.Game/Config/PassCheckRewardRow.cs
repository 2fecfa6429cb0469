using Sandtable.Game.Ui.Rewards;

namespace Sandtable.Game.Config;

/// <summary>One reward row as the scene data writes it: the free reward, then the two premium ones.</summary>
public sealed record PassCheckRewardRow(
    PassCheckRewardType reward1, int reward1Num,
    PassCheckRewardType reward2, int reward2Num,
    PassCheckRewardType reward3, int reward3Num);
