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
        // Before these, the close of the window on top (every button that says it closes its window);
        // then, after the battle's pause, the army screen's and the spin's back.
        new(Action.Back, "Esc", ["ReturnButton", "SpinBackButton"]),
    ];

    /// <summary>The key that presses this button, or null when no shortcut does.</summary>
    public static string? KeyFor(Button button) => button.ClosesWindow ? BackKey : KeyFor(button.Name);

    private const string BackKey = "Esc";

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
        // The window on top closes before the battle's pause, the screens' back buttons after it.
        if (TopClose(canvas.Root, canvas) is { } close)
        {
            close.Click();
            return true;
        }
        if (launcher != null && launcher.Back())
            return true;
        return PressFirst(canvas, row.Buttons, 0, row.Buttons.Length);
    }

    /// <summary>The top-most pressable button that closes its window, or null: later children draw over earlier ones.</summary>
    private static Button? TopClose(Widget root, UiCanvas canvas)
    {
        var children = root.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i];
            if (!child.Active)
                continue;
            if (TopClose(child, canvas) is { } inner)
                return inner;
            if (child is Button { ClosesWindow: true } button && Pressable(canvas, button))
                return button;
        }
        return null;
    }

    /// <summary>The button a press of the action would click now, or null.</summary>
    public static Button? Target(Action action, UiCanvas canvas)
    {
        canvas.Layout();
        var row = Array.Find(Table, r => r.Action == action);
        if (action == Action.Back && TopClose(canvas.Root, canvas) is { } close)
            return close;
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
    private static Button? Pressable(UiCanvas canvas, string name) =>
        Testing.UiQuery.FindActive(canvas.Root, name) is Button button && Pressable(canvas, button) ? button : null;

    private static bool Pressable(UiCanvas canvas, Button button)
    {
        if (button.Disabled || !button.ActiveInTree)
            return false;
        if (button.EffectiveAlpha <= 0.01f)
            return false;
        for (var hit = canvas.HitTest(button.CanvasRect.Center); hit != null; hit = hit.Parent)
        {
            if (hit == button)
                return true;
        }
        return false;
    }
}
