/*
 * Returns the static state shared by engine and game to a known start, so that what one test
 * leaves behind does not reach the next.
 */
using System.Globalization;
using Sandtable.Engine;
using Sandtable.Engine.Localization;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Routines;
using Sandtable.Engine.Tweens;
using Sandtable.Engine.Ui;

namespace Sandtable.Game.Tests.Harness;

/// <summary>Puts every process-wide piece the screens use back to a fresh start.</summary>
internal static class GlobalState
{
    public static void Reset()
    {
        Context.ResetAll();
        Messenger.ResetDefault();
        RoutineScheduler.ResetMain();
        TweenManager.ResetDefault();
        // Comes after the reset, so that the capacity applies to the manager now in use.
        TweenManager.Default.SetCapacity(500, 100);
        GlobalWindowManager.ResetInstance();
        MainThread.Clear();
        Time.Reset();
        UiCanvas.Main = null;
        Sandtable.Game.Player.WarNet.ResetInstance();
        Localization.Current = new Localization(CultureInfo.InvariantCulture);
    }
}
