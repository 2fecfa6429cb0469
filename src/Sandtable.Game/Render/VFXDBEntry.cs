namespace Sandtable.Game.Render;

/// <summary>One effect of the database: its name, the template copied for it and how many idle copies are kept.</summary>
public sealed class VFXDBEntry
{
    public const int DefaultPoolSize = 6;

    public VFXDBEntry(string name, VFXObject template, int poolSize = DefaultPoolSize)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(template);
        this.name = name;
        this.template = template;
        this.poolSize = poolSize;
    }

    public string name { get; }

    public VFXObject template { get; }

    public int poolSize { get; set; }
}
