namespace Sandtable.Desktop.Tests;

/// <summary>A fact that needs an X display; it is skipped, saying why, when none is set.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!DisplayTheoryAttribute.HasDisplay)
            Skip = DisplayTheoryAttribute.NoDisplayReason;
    }
}
