using System.Globalization;

namespace Sandtable.Desktop;

/// <summary>The game's command line: window size, data folder and the fixed-frame screenshot run.</summary>
internal sealed record HostOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public const string Usage =
        "usage: Sandtable.Desktop [--window WxH] [--data-dir DIR] [--server-url URL | --offline] [--frames N [--screenshot FILE]] [--frame-time S] [--watch-level N] [--replay FILE] [--seed S] [--script FILE] [--show-view PATH] [--fx-demo ACT|all] [--ui-demo] [--show-fps] [--ui-scale PCT] [--export-sounds DIR] [--ads video|instant|never] [--max-answer-kb N] [--log-level info|warning|error] [--verbose] [--check-layout] [--version] [--help]";

    /// <summary>What --help prints: the usage line and one line a switch.</summary>
    public const string Help = Usage + """


          --window WxH          window size (default 540x960, resizable)
          --data-dir DIR        writable data folder; else SANDTABLE_DATA_DIR, else the local application data folder + Sandtable
          --server-url URL      the online server to use (else SANDTABLE_SERVER_URL, else one started inside the game)
          --offline             run without any online service
          --frames N            run N frames of 1/60 s each, then exit (non-zero when the game could not save)
          --screenshot FILE     with --frames: write a PNG of the last frame
          --frame-time S        with --frames or --script: seconds each frame advances (default 1/60, at most 0.125)
          --watch-level N       watch your saved army fight PVE level N as soon as the home screen is up
          --replay FILE         fight a recorded battle again (the last one is kept as last-battle.replay.json in the data folder)
          --seed S              seed the game's shared generator and the battles' seeds (default: fresh every run)
          --script FILE         replay tap NAME, drag SLOT SLOT (0: your front row's left cell), wait S, until STATE [S], battle-end [S], shot FILE, quit lines
          --show-view PATH      show one interface template (e.g. UI/Spin) on its own
          --fx-demo ACT|all     play the effect reel
          --ui-demo             the interface toolkit's sample window
          --show-fps            show the frame-time badge in the bottom-left corner (F3 shows and hides it too)
          --ui-scale PCT        interface size in percent, 80 to 150 in steps of 10, kept as Settings → Window keeps it
          --export-sounds DIR   write the synthesised sounds and music loops as WAV files and exit
          --ads video|instant|never
                                rewarded videos: an overlay of a few seconds (default), paid at once, or never ready
          --check-layout        with --frames (or --script, at each shot): check the interface (texts running into each other or over buttons, a floating tip over a text, button or picture, buttons out of the window); status 6 when it finds any
          --max-answer-kb N     largest answer read from the online service, in KiB (default 1024); bigger ones fail
          --log-level LEVEL     what goes into sandtable.log in the data folder: info (default), warning or error
          --verbose             also write every log line to the console (it shows only errors otherwise)
          --version             print the version and exit
          --help                print this and exit
        """;

    /// <summary>Switches that take no value.</summary>
    private static readonly string[] s_flags = ["--ui-demo", "--show-fps", "--offline", "--verbose", "--version", "--check-layout", "--help", "-h"];

    private static readonly string[] s_valued =
    [
        "--window", "--data-dir", "--frames", "--script", "--server-url", "--show-view", "--screenshot", "--watch-level", "--frame-time", "--replay", "--seed", "--fx-demo", "--export-sounds", "--ads", "--log-level", "--max-answer-kb", "--ui-scale",
    ];

    /// <summary>Whether --window chose the size; else the last run's size and place come back.</summary>
    public bool WindowGiven { get; init; }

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

    /// <summary>Seconds each frame of a fixed-frame run (--frames or --script) advances the game.</summary>
    public float FrameTime { get; init; } = DefaultFrameTime;

    public const float DefaultFrameTime = 1f / 60f;

    /// <summary>The longest frame a fixed run may take: the battle's steps per frame are bounded.</summary>
    public const float MaxFrameTime = 0.125f;

    /// <summary>A replay file to fight again in the window; null for none.</summary>
    public string? Replay { get; init; }

    /// <summary>The seed of the game's shared generator; null for a fresh one.</summary>
    public int? Seed { get; init; }

    /// <summary>The interface scale in percent to choose (and keep) at start; null keeps the kept one.</summary>
    public int? UiScale { get; init; }

    /// <summary>Opens the interface sample window over the scene.</summary>
    public bool UiDemo { get; init; }

    /// <summary>The frame-time badge is for developers; players see the game alone.</summary>
    public bool ShowFps { get; init; }

    /// <summary>A play script to run in the window (taps, drags, waits, pictures); the run ends with it.</summary>
    public string? Script { get; init; }

    /// <summary>How rewarded videos behave: played in an overlay, paid at once, or never ready.</summary>
    public Game.Platform.Sdk.AdMode Ads { get; init; } = Game.Platform.Sdk.AdMode.Video;

    /// <summary>Shows one screen by its resource path ("UI/Spin"), for looking at it.</summary>
    public string? ShowView { get; init; }

    /// <summary>At the last frame of a fixed run, check the interface for overlaps and buttons out of the window.</summary>
    public bool CheckLayout { get; init; }

    /// <summary>Print the version line and exit.</summary>
    public bool ShowVersion { get; init; }

    /// <summary>Every log line also goes to the console, not only to the log file.</summary>
    public bool Verbose { get; init; }

    /// <summary>The lowest level the log file keeps.</summary>
    public Engine.LogLevel LogLevel { get; init; } = Engine.LogLevel.Info;

    /// <summary>Print the help and exit.</summary>
    public bool ShowHelp { get; init; }

    /// <summary>The online server to use; none starts the embedded one (unless <see cref="Offline"/>).</summary>
    public Uri? ServerUrl { get; init; }

    /// <summary>Runs without any online service.</summary>
    public bool Offline { get; init; }

    public const string ServerUrlVariable = "SANDTABLE_SERVER_URL";

    /// <summary>Largest online answer read, in KiB.</summary>
    public int MaxAnswerKb { get; init; } = Game.Platform.Online.HttpOnlineClient.DefaultMaxAnswerBytes / 1024;

    public const int MaxAnswerKbLimit = 1024 * 1024;

    /// <summary>Parses the arguments; on a bad one returns null with the reason in <paramref name="error"/>.</summary>
    /// <param name="environment">Reads an environment variable (<c>SANDTABLE_SERVER_URL</c>); the process's own when null.</param>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error, Func<string, string?>? environment = null)
    {
        var options = new HostOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            if (Array.IndexOf(s_flags, name) >= 0)
            {
                options = name switch
                {
                    "--ui-demo" => options with { UiDemo = true },
                    "--show-fps" => options with { ShowFps = true },
                    "--offline" => options with { Offline = true },
                    "--verbose" => options with { Verbose = true },
                    "--version" => options with { ShowVersion = true },
                    "--check-layout" => options with { CheckLayout = true },
                    _ => options with { ShowHelp = true },
                };
                continue;
            }
            if (Array.IndexOf(s_valued, name) < 0)
            {
                error = $"unknown option {name} (--help lists them)";
                return null;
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
                    options = options with { Width = w, Height = h, WindowGiven = true };
                    break;
                case "--data-dir":
                    if (value.Length == 0)
                    {
                        error = "--data-dir needs a folder";
                        return null;
                    }
                    if (File.Exists(value))
                    {
                        error = $"--data-dir {value} is a file, not a folder";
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
                case "--ads":
                    if (!Enum.TryParse(value, ignoreCase: true, out Game.Platform.Sdk.AdMode ads) || !Enum.IsDefined(ads) || value.Any(char.IsDigit))
                    {
                        error = $"--ads expects video, instant or never, got \"{value}\"";
                        return null;
                    }
                    options = options with { Ads = ads };
                    break;
                case "--max-answer-kb":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int kb) || kb < 1 || kb > MaxAnswerKbLimit)
                    {
                        error = $"--max-answer-kb expects a whole number from 1 to {MaxAnswerKbLimit}, got \"{value}\"";
                        return null;
                    }
                    options = options with { MaxAnswerKb = kb };
                    break;
                case "--log-level":
                    if (!Enum.TryParse(value, ignoreCase: true, out Engine.LogLevel logLevel) || !Enum.IsDefined(logLevel) || value.Any(char.IsDigit))
                    {
                        error = $"--log-level expects info, warning or error, got \"{value}\"";
                        return null;
                    }
                    options = options with { LogLevel = logLevel };
                    break;
                case "--server-url":
                    if (!TryParseServerUrl(value, out var url))
                    {
                        error = $"--server-url expects an http or https address, got \"{value}\"";
                        return null;
                    }
                    options = options with { ServerUrl = url };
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
                case "--frame-time":
                    if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float frameTime)
                        || !(frameTime > 0f) || frameTime > MaxFrameTime)
                    {
                        error = $"--frame-time expects seconds above 0 and at most {MaxFrameTime.ToString(CultureInfo.InvariantCulture)}, got \"{value}\"";
                        return null;
                    }
                    options = options with { FrameTime = frameTime };
                    break;
                case "--replay":
                    if (value.Length == 0)
                    {
                        error = "--replay needs a file";
                        return null;
                    }
                    options = options with { Replay = Path.GetFullPath(value) };
                    break;
                case "--ui-scale":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int percent)
                        || percent < Game.Shell.DisplaySettings.MinInterfaceScale || percent > Game.Shell.DisplaySettings.MaxInterfaceScale
                        || percent % Game.Shell.DisplaySettings.InterfaceScaleStep != 0)
                    {
                        error = $"--ui-scale expects a percentage from 80 to 150 in steps of 10, got \"{value}\"";
                        return null;
                    }
                    options = options with { UiScale = percent };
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
            }
        }
        if (options.Offline && options.ServerUrl != null)
        {
            error = "--offline and --server-url exclude each other";
            return null;
        }
        if (!options.Offline && options.ServerUrl == null)
        {
            string? text = (environment ?? Environment.GetEnvironmentVariable)(ServerUrlVariable);
            if (!string.IsNullOrWhiteSpace(text))
            {
                if (!TryParseServerUrl(text.Trim(), out var url))
                {
                    error = $"{ServerUrlVariable} expects an http or https address, got \"{text}\"";
                    return null;
                }
                options = options with { ServerUrl = url };
            }
        }
        if (options.CheckLayout && options.Frames == 0 && options.Script == null)
        {
            error = "--check-layout needs --frames N or --script FILE";
            return null;
        }
        if (options.Screenshot != null && options.Frames == 0)
        {
            error = "--screenshot needs --frames N";
            return null;
        }
        return options;
    }

    private static bool TryParseServerUrl(string text, out Uri? url)
    {
        url = null;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var parsed) || (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            || parsed.Host.Length == 0 || !string.IsNullOrEmpty(parsed.UserInfo))
            return false;
        // The client's routes are relative to the address, so it must end in a slash.
        url = parsed.AbsolutePath.EndsWith('/') ? parsed : new Uri(parsed.GetLeftPart(UriPartial.Path) + "/");
        return true;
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
