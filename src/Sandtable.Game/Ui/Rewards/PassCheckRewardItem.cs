using Sandtable.Engine.Ui;

namespace Sandtable.Game.Ui.Rewards;

/// <summary>One row of the pass's reward table: the free reward first, then the two premium ones.</summary>
public readonly record struct PassCheckRewardItem(
    PassCheckRewardType reward1, int reward1Num, PassCheckRewardIcon reward1Icon,
    PassCheckRewardType reward2, int reward2Num, PassCheckRewardIcon reward2Icon,
    PassCheckRewardType reward3, int reward3Num, PassCheckRewardIcon reward3Icon)
{
    public PassCheckRewardItem(PassCheckRewardType reward1, int reward1Num, PassCheckRewardType reward2, int reward2Num,
        PassCheckRewardType reward3, int reward3Num)
        : this(reward1, reward1Num, PassCheckRewardIcon.For(reward1), reward2, reward2Num, PassCheckRewardIcon.For(reward2),
            reward3, reward3Num, PassCheckRewardIcon.For(reward3))
    {
    }
}
