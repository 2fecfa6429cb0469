using Sandtable.Engine.Ui;
using Sandtable.Game.Shell;

namespace Sandtable.Game.Ui;

/// <summary>
/// Keyboard shortcuts for the common actions, so the game plays without a mouse. A key presses
/// the on-screen button that does the same thing: the first one of its list that is on screen,
/// not covered by anything and interactable, so every rule of the button (a cool-down, a screen
/// still sliding in, a dialog on top) holds for the key as for a tap.
/// </summary>
public static class Shortcuts
{
    public enum Action
    {
        Start,
        Recruit,
        MergeAll,
        Pause,
        Back,
    }

    /// <summary>One row: the action, the key's name as the player sees it, the buttons it presses in order of preference.</summary>
    public readonly record struct Row(Action Action, string Key, string[] Buttons);

    /// <summary>The table the host, the tooltips and the README follow.</summary>
    public static readonly Row[] Table =
    [
        // Home's battle button, the army screen's start, the spin's start, then the result windows' go-on.
        new(Action.Start, "Enter", ["StartButton", "StartBattleButton", "SpinStartButton", "CollectButton", "ContinueButton"]),
        new(Action.Recruit, "R", ["ChouBingButton"]),
        new(Action.MergeAll, "M", ["AutoMergeButton"]),
        // Resume first, so the same key pauses and resumes.
        new(Action.Pause, "P", ["ResumeButton", "PauseButton"]),
        // A dialog's close, then (after the battle's pause) the army screen's and the spin's back.
        new(Action.Back, "Esc", ["CloseButton", "CancelButton", "ReturnButton", "SpinBackButton"]),
    ];

    /// <summary>The key of the action a button does, or null when no shortcut presses it.</summary>
    public static string? KeyFor(string buttonName)
    {
        foreach (var row in Table)
        {
            if (Array.IndexOf(row.Buttons, buttonName) >= 0)
                return row.Key;
        }
        return null;
    }

    /// <summary>Does the action on this canvas; true when a button took it. Back first closes a dialog, then pauses or resumes a battle.</summary>
    public static bool Press(Action action, UiCanvas canvas, Launcher? launcher = null)
    {
        canvas.Layout();
        var row = Array.Find(Table, r => r.Action == action);
        if (action != Action.Back)
            return PressFirst(canvas, row.Buttons, 0, row.Buttons.Length);
        // Dialog buttons (close, cancel) before the battle's pause, the screens' back buttons after it.
        if (PressFirst(canvas, row.Buttons, 0, 2))
            return true;
        if (launcher != null && launcher.Back())
            return true;
        return PressFirst(canvas, row.Buttons, 2, row.Buttons.Length);
    }

    /// <summary>The button a press of the action would click now, or null.</summary>
    public static Button? Target(Action action, UiCanvas canvas)
    {
        canvas.Layout();
        var row = Array.Find(Table, r => r.Action == action);
        foreach (string name in row.Buttons)
        {
            if (Pressable(canvas, name) is { } button)
                return button;
        }
        return null;
    }

    private static bool PressFirst(UiCanvas canvas, string[] names, int from, int to)
    {
        for (int i = from; i < to; i++)
        {
            if (Pressable(canvas, names[i]) is { } button)
            {
                button.Click();
                return true;
            }
        }
        return false;
    }

    /// <summary>The named button when a tap on its centre would reach it and it would take the tap.</summary>
    private static Button? Pressable(UiCanvas canvas, string name)
    {
        if (Testing.UiQuery.FindActive(canvas.Root, name) is not Button button || button.Disabled || !button.ActiveInTree)
            return null;
        if (button.EffectiveAlpha <= 0.01f)
            return null;
        for (var hit = canvas.HitTest(button.CanvasRect.Center); hit != null; hit = hit.Parent)
        {
            if (hit == button)
                return button;
        }
        return null;
    }
}
