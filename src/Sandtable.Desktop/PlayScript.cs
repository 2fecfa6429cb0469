using Sandtable.Engine;
using System.Globalization;
using System.Numerics;
using Sandtable.Engine.Input;
using Sandtable.Engine.Ui;
using Sandtable.Game.Config;
using Sandtable.Game.Shell;
using Sandtable.Game.Testing;

namespace Sandtable.Desktop;

/// <summary>
/// A scripted play in the real window: one command a line ("tap StartButton", "drag 2 4",
/// "wait 0.5", "until Battle 10", "battle-end 60", "shot home.png", "quit"; "#" starts a comment). Commands run one
/// after another on the fixed frame step; pointers go through the same router as the mouse.
/// </summary>
internal sealed class PlayScript
{
    private const int ScriptPointer = 90;

    private readonly List<string[]> m_commands;
    private readonly string m_folder;
    private int m_next;
    private float m_wait;
    private float m_untilLeft;
    private int m_phase;
    private int m_dragStep;
    private int m_battlesAtStart;

    private PlayScript(List<string[]> commands, string folder)
    {
        m_commands = commands;
        m_folder = folder;
    }

    /// <summary>A picture the host should write after drawing this frame, or null.</summary>
    public string? PendingShot { get; private set; }

    public bool Finished => m_next >= m_commands.Count;

    /// <summary>Why the script stopped early, or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>Reads a script; null with the reason when a line is not a command.</summary>
    public static PlayScript? Parse(IReadOnlyList<string> lines, string folder, out string? error)
    {
        error = null;
        var commands = new List<string[]>();
        for (int i = 0; i < lines.Count; i++)
        {
            string line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0)
                line = line[..hash];
            string[] parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0)
                continue;
            string? problem = Check(parts);
            if (problem != null)
            {
                error = $"line {i + 1}: {problem}";
                return null;
            }
            commands.Add(parts);
        }
        return new PlayScript(commands, folder);
    }

    /// <summary>A script is a few hundred lines; a file far larger is not one.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    public static PlayScript? Load(string path, out string? error)
    {
        string? text = InputFile.ReadText(path, MaxFileBytes, out string? readError);
        if (text == null)
        {
            error = $"cannot read the script {path}: {readError}";
            return null;
        }
        string[] lines = text.ReplaceLineEndings("\n").Split('\n');
        if (lines.Length > 0 && lines[^1].Length == 0)
            lines = lines[..^1];
        return Parse(lines, Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".", out error);
    }

    /// <summary>One frame of the script, before the frame is drawn; <paramref name="finishedBattles"/> counts the battles ended so far.</summary>
    public void Step(float deltaTime, UiCanvas canvas, PointerRouter router, MainWindow? main, int finishedBattles = 0)
    {
        PendingShot = null;
        if (Finished || Failure != null)
            return;
        string[] c = m_commands[m_next];
        switch (c[0])
        {
            case "wait":
                m_wait += deltaTime;
                if (m_wait + 1e-4f >= Number(c[1]))
                    Next();
                break;
            case "until":
                if (m_phase == 0)
                {
                    m_untilLeft = c.Length > 2 ? Number(c[2]) : 30f;
                    m_phase = 1;
                }
                if (main != null && main.CurrentState.ToString() == c[1])
                {
                    Next();
                    break;
                }
                m_untilLeft -= deltaTime;
                if (m_untilLeft < 0f)
                    Failure = $"the game did not reach {c[1]} (it is in {main?.CurrentState})";
                break;
            case "battle-end":
                // Waits for the next battle (not the show fight) to end.
                if (m_phase == 0)
                {
                    m_untilLeft = c.Length > 1 ? Number(c[1]) : 120f;
                    m_battlesAtStart = finishedBattles;
                    m_phase = 1;
                }
                if (finishedBattles > m_battlesAtStart)
                {
                    Next();
                    break;
                }
                m_untilLeft -= deltaTime;
                if (m_untilLeft < 0f)
                    Failure = "no battle ended in time";
                break;
            case "tap":
                Tap(c[1], canvas, router);
                break;
            case "drag":
                Drag(int.Parse(c[1], CultureInfo.InvariantCulture), int.Parse(c[2], CultureInfo.InvariantCulture), canvas, router);
                break;
            case "shot":
                PendingShot = Path.GetFullPath(Path.Combine(m_folder, c[1]));
                Next();
                break;
            case "quit":
                m_next = m_commands.Count;
                break;
        }
    }

    private void Tap(string name, UiCanvas canvas, PointerRouter router)
    {
        canvas.Layout();
        var widget = UiQuery.FindActive(canvas.Root, name);
        if (widget == null)
        {
            Failure = $"no \"{name}\" on screen";
            return;
        }
        Vector2 at = widget.CanvasRect.Center;
        var ray = new WorldRay(new Vector3(0f, 50f, 0f), -Vector3.UnitY);
        PointerPhase phase = m_phase == 0 ? PointerPhase.Down : PointerPhase.Up;
        router.Dispatch(new PointerEvent(ScriptPointer, phase, at, canvas.CanvasToWindow(at), ray));
        if (m_phase++ > 0)
            Next();
    }

    private void Drag(int from, int to, UiCanvas canvas, PointerRouter router)
    {
        var zone = BattleZoneProp.instance;
        if (zone == null)
        {
            Failure = "no battlefield to drag on";
            return;
        }
        const int steps = 6;
        Vector3 a = zone.GetUnitPos(GameSlot(zone, from), true), b = zone.GetUnitPos(GameSlot(zone, to), true);
        Vector3 at = Vector3.Lerp(a, b, Math.Clamp(m_dragStep / (float)steps, 0f, 1f));
        var ray = new WorldRay(at + new Vector3(0f, 50f, 0f), -Vector3.UnitY);
        PointerPhase phase = m_dragStep == 0 ? PointerPhase.Down : m_dragStep > steps ? PointerPhase.Up : PointerPhase.Move;
        // Off every control, so the interface leaves it to the battlefield.
        var off = new Vector2(-1000f, -1000f);
        router.Dispatch(new PointerEvent(ScriptPointer, phase, off, canvas.CanvasToWindow(off), ray));
        if (m_dragStep++ > steps)
            Next();
    }

    /// <summary>
    /// The game's slot of a cell numbered as the player sees it: 0 is the front row's left cell on
    /// screen, numbers run left to right, then row by row towards the back. The camera looks from
    /// behind the player's grid, so rows match the game's; whether columns run the other way is
    /// asked of the picture itself.
    /// </summary>
    internal static int GameSlot(BattleZoneProp zone, int screenSlot)
    {
        int columns = zone.xNum;
        int row = screenSlot / columns, column = screenSlot % columns;
        return row * columns + (ColumnsMirrored(zone) ? columns - 1 - column : column);
    }

    private static bool ColumnsMirrored(BattleZoneProp zone) =>
        Game.Ui.Hud.ScreenPoint.TryProject(zone.GetUnitPos(0, true), out Vector2 first)
        && Game.Ui.Hud.ScreenPoint.TryProject(zone.GetUnitPos(zone.xNum - 1, true), out Vector2 last)
        && first.X > last.X;

    private void Next()
    {
        // Whoever watches the run (a test killing it at a chosen moment) can follow it line by line.
        Log.Info("script: done " + string.Join(' ', m_commands[m_next]));
        m_next++;
        m_wait = 0f;
        m_phase = 0;
        m_dragStep = 0;
    }

    private static float Number(string text) => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);

    private static string? Check(string[] c)
    {
        static bool IsNumber(string s) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && v >= 0f && float.IsFinite(v);
        static bool IsSlot(string s) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v < 1000;
        return c[0] switch
        {
            "wait" when c.Length == 2 && IsNumber(c[1]) => null,
            "until" when (c.Length == 2 || (c.Length == 3 && IsNumber(c[2]))) && Enum.TryParse<GameState>(c[1], out _) => null,
            "battle-end" when c.Length == 1 || (c.Length == 2 && IsNumber(c[1])) => null,
            "tap" when c.Length == 2 => null,
            "drag" when c.Length == 3 && IsSlot(c[1]) && IsSlot(c[2]) => null,
            "shot" when c.Length == 2 => null,
            "quit" when c.Length == 1 => null,
            _ => $"\"{string.Join(' ', c)}\" is not a command (wait S, until STATE [S], battle-end [S], tap NAME, drag SLOT SLOT, shot FILE, quit)",
        };
    }
}
