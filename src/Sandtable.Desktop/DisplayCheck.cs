namespace Sandtable.Desktop;

/// <summary>
/// Whether a window can be opened at all. Without an X display the window library crashes the
/// process instead of failing, so the game asks first and says what is missing.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>Why no window can open here, for the player; null when a display looks reachable.</summary>
    public static string? Problem(Func<string, string?> environment, Func<string, bool> socketExists)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        string? display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "No display: DISPLAY is not set. Start the game from a desktop session (or under xvfb-run).";
        // A local display ":N" or ":N.S" answers on a socket of that number.
        if (display[0] == ':')
        {
            string number = display[1..];
            int dot = number.IndexOf('.');
            if (dot >= 0)
                number = number[..dot];
            if (number.Length == 0 || !number.All(char.IsAsciiDigit))
                return $"No display: DISPLAY={display} is not a display name.";
            if (!socketExists($"/tmp/.X11-unix/X{number}"))
                return $"No display: nothing answers at DISPLAY={display}.";
        }
        return null;
    }

    public static string? Problem() => Problem(Environment.GetEnvironmentVariable, File.Exists);
}
