using System.Globalization;
using Sandtable.Engine;
using Sandtable.Engine.Localization;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Routines;
using Sandtable.Engine.Tweens;
using Sandtable.Engine.Ui;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Render;
using Sandtable.Game.Ui.Home;
using Sandtable.Game.Ui.Hud;

namespace Sandtable.Game.Shell;

/// <summary>
/// Every process-wide piece of the game in one list, so a scene that goes away leaves nothing
/// behind for the next one. A new static <c>instance</c> or shared service belongs here.
/// </summary>
public static class SceneStatics
{
    public static void Clear()
    {
        // The framework's shared pieces.
        Context.ResetAll();
        Messenger.ResetDefault();
        RoutineScheduler.ResetMain();
        TweenManager.ResetDefault();
        TweenManager.Default.SetCapacity(Launcher.TweenCapacity, Launcher.SequenceCapacity);
        GlobalWindowManager.ResetInstance();
        MainThread.Clear();
        Time.Reset();
        UiCanvas.Main = null;
        UIAudio.Player = null;
        Localization.Current = new Localization(CultureInfo.InvariantCulture);

        // The scene-wide components.
        VFXObjectPool.instance?.Destroy();
        VFXObjectPool.ResetInstance();
        SFXManager.Instance?.Destroy();
        SFXManager.ResetInstance();
        BGMPlayer.instance?.Destroy();
        BGMPlayer.ResetInstance();
        BattleZoneProp.ResetInstance();
        CameraSystem.ResetInstance();
        KillUI.ResetInstance();
        GetSoldierTips.ResetInstance();
        ShowUIHero.ResetInstance();
        UIRefInstance.ResetInstance();
        MessageErrorFull.ResetInstance();
        Player.WarNet.ResetInstance();
        ScreenPoint.Project = null;
        DragGroup.ResetStatics();
        BuildVersion.ResetVersion();
        DisplaySettings.instance = null;
    }
}
