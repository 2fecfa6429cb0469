using Sandtable.Game.Config;
using Sandtable.Game.Render;

namespace Sandtable.Game.Tests.Ui.Hud;

/// <summary>Looks whose mesh ids tell the kind and skin apart: kind × 10 + skin.</summary>
internal sealed class NumberedLooks : ISoldierLooks
{
    public SoldierLook GetLook(SoldierType type)
    {
        int t = (int)type * 10;
        return new SoldierLook([t, t + 1, t + 2], [7, 7, 7], [8, 8, 8], [9]);
    }

    public int blobShadowMesh => -1;

    public int blobShadowMaterial => -1;
}
