using Sandtable.Engine.Mvvm;
using Sandtable.Game.Player;

namespace Sandtable.Game.Battle;

// Army operations the screens call. The grid groups arrive with the drag groups; until then the
// army records alone decide which cells are taken.
public sealed partial class LevelService
{
    private const int GridCells = 7 * 5;

    public void AddSoldierInLevel(SoldierData soldierData, bool tmp, float delayShowTime)
    {
        ArgumentNullException.ThrowIfNull(soldierData);
        if (!tmp)
            PlayerData()?.AddMySoldierData(soldierData);
    }

    public int GetEmptySlot()
    {
        var user = PlayerData();
        if (user == null)
            return -1;
        for (int slot = 0; slot < GridCells; slot++)
        {
            if (user.IsSlotEmpty(slot))
                return slot;
        }
        return -1;
    }

    public void AutoMergedAll()
    {
    }

    private IUserDataService? PlayerData() =>
        m_userDataService ?? Context.GetContext(PlayerContextName)?.GetService<IUserDataService>();
}
