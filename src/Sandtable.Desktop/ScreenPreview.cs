using Sandtable.Engine;
using Sandtable.Engine.Mvvm;
using Sandtable.Game.Shell;
using Sandtable.Game.Ui;
using Sandtable.Game.Ui.Hud;
using Sandtable.Game.Ui.Spin;

namespace Sandtable.Desktop;

/// <summary>Shows one screen of the core loop on its own, so it can be looked at and pictured.</summary>
internal static class ScreenPreview
{
    public static void Open(string path)
    {
        var locator = new ViewLocator();
        UiTemplates.RegisterCoreLoopB(locator);
        var view = locator.LoadView<View>(path);
        switch (view)
        {
            case BattleView army:
                army.Show(true);
                break;
            case BattleHPView hud:
                hud.ViewModel.levelData.myUnitNum = 18;
                hud.ViewModel.levelData.enemyUnitNum = 24;
                hud.Show(0.2f, true, BattleType.PVE);
                hud.ViewModel.levelData.myUnitNum = 13;
                break;
            case SpinWindow spin:
                spin.Show(true, BattleType.PVP);
                break;
            case null:
                Log.Error($"No screen at \"{path}\" to show.");
                break;
            default:
                view.SetVisible(true);
                break;
        }
    }
}
