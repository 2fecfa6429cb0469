namespace Sandtable.Game.Shell;

/// <summary>Where the window stood when the game last ended: its windowed place and size, and whether it was fullscreen.</summary>
public readonly record struct WindowGeometry(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const int MinSide = 64;
    public const int MaxSide = 8192;

    /// <summary>A size the window can take; a damaged store gives none.</summary>
    public bool IsUsable => Width is >= MinSide and <= MaxSide && Height is >= MinSide and <= MaxSide;

    /// <summary>
    /// The same window placed on a display that exists: kept where it was when its centre lies on one
    /// of <paramref name="displays"/>, else centred on the first; never larger than the display it lands on.
    /// </summary>
    public WindowGeometry ClampTo(IReadOnlyList<(int X, int Y, int Width, int Height)> displays)
    {
        if (displays.Count == 0)
            return this;
        int cx = X + Width / 2;
        int cy = Y + Height / 2;
        foreach (var d in displays)
        {
            if (cx >= d.X && cx < d.X + d.Width && cy >= d.Y && cy < d.Y + d.Height)
                return Fit(d, centre: false);
        }
        return Fit(displays[0], centre: true);
    }

    private WindowGeometry Fit((int X, int Y, int Width, int Height) d, bool centre)
    {
        int w = Math.Clamp(Width, MinSide, Math.Max(MinSide, d.Width));
        int h = Math.Clamp(Height, MinSide, Math.Max(MinSide, d.Height));
        int x = centre ? d.X + (d.Width - w) / 2 : Math.Clamp(X, d.X, d.X + Math.Max(0, d.Width - w));
        int y = centre ? d.Y + (d.Height - h) / 2 : Math.Clamp(Y, d.Y, d.Y + Math.Max(0, d.Height - h));
        return this with { X = x, Y = y, Width = w, Height = h };
    }
}
