using System.Globalization;

namespace Sandtable.Desktop;

/// <summary>The game's command line: window size, data folder and the fixed-frame screenshot run.</summary>
internal sealed record HostOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public const string Usage =
        "usage: Sandtable.Desktop [--window WxH] [--data-dir DIR] [--frames N --screenshot FILE] [--watch-level N] [--seed S] [--ui-demo] [--script FILE] [--fx-demo ACT|all] [--export-sounds DIR]";

    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    public string? DataDir { get; init; }

    /// <summary>Frames to run before exiting; 0 runs until the window closes.</summary>
    public int Frames { get; init; }

    public string? Screenshot { get; init; }

    /// <summary>A PVE level whose battle plays at once instead of the home screen's show fight; 0 for none.</summary>
    public int WatchLevel { get; init; }

    /// <summary>An effects show reel to play over the table: one act's name, or "all".</summary>
    public string? FxDemo { get; init; }

    /// <summary>Write the synthesised sounds and music here as WAV files and exit.</summary>
    public string? ExportSounds { get; init; }

    /// <summary>The seed of the game's shared generator; null for a fresh one.</summary>
    public int? Seed { get; init; }

    /// <summary>Opens the interface sample window over the scene.</summary>
    public bool UiDemo { get; init; }

    /// <summary>A play script to run in the window (taps, drags, waits, pictures); the run ends with it.</summary>
    public string? Script { get; init; }

    /// <summary>Shows one screen by its resource path ("UI/Spin"), for looking at it.</summary>
    public string? ShowView { get; init; }

    /// <summary>Parses the arguments; on a bad one returns null with the reason in <paramref name="error"/>.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new HostOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            if (name == "--ui-demo")
            {
                options = options with { UiDemo = true };
                continue;
            }
            if (i + 1 >= args.Count)
            {
                error = $"{name} needs a value";
                return null;
            }
            string value = args[++i];
            switch (name)
            {
                case "--window":
                    if (!TryParseSize(value, out int w, out int h))
                    {
                        error = $"--window expects WxH with sides from 64 to 8192, got \"{value}\"";
                        return null;
                    }
                    options = options with { Width = w, Height = h };
                    break;
                case "--data-dir":
                    if (value.Length == 0)
                    {
                        error = "--data-dir needs a folder";
                        return null;
                    }
                    options = options with { DataDir = Path.GetFullPath(value) };
                    break;
                case "--frames":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames <= 0)
                    {
                        error = $"--frames expects a positive whole number, got \"{value}\"";
                        return null;
                    }
                    options = options with { Frames = frames };
                    break;
                case "--script":
                    if (value.Length == 0)
                    {
                        error = "--script needs a file";
                        return null;
                    }
                    options = options with { Script = Path.GetFullPath(value) };
                    break;
                case "--show-view":
                    options = options with { ShowView = value };
                    break;
                case "--screenshot":
                    if (value.Length == 0)
                    {
                        error = "--screenshot needs a file";
                        return null;
                    }
                    options = options with { Screenshot = Path.GetFullPath(value) };
                    break;
                case "--watch-level":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int level) || level <= 0 || level > 100000)
                    {
                        error = $"--watch-level expects a level from 1 to 100000, got \"{value}\"";
                        return null;
                    }
                    options = options with { WatchLevel = level };
                    break;
                case "--seed":
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    {
                        error = $"--seed expects a whole number, got \"{value}\"";
                        return null;
                    }
                    options = options with { Seed = seed };
                    break;
                case "--fx-demo":
                    if (!Effects.FxDemo.IsAct(value))
                    {
                        error = $"--fx-demo expects all or one of {string.Join(", ", Effects.FxDemo.Acts)}, got \"{value}\"";
                        return null;
                    }
                    options = options with { FxDemo = value };
                    break;
                case "--export-sounds":
                    if (value.Length == 0)
                    {
                        error = "--export-sounds needs a folder";
                        return null;
                    }
                    options = options with { ExportSounds = Path.GetFullPath(value) };
                    break;
                default:
                    error = $"unknown option {name}";
                    return null;
            }
        }
        if (options.Screenshot != null && options.Frames == 0)
        {
            error = "--screenshot needs --frames N";
            return null;
        }
        return options;
    }

    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        int x = text.IndexOfAny(['x', 'X']);
        if (x <= 0)
            return false;
        return int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 8192 && height is >= 64 and <= 8192;
    }
}
