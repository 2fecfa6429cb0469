/*
 * Reads the command line strictly as name and value pairs. Parse starts from the defaults below,
 * overwrites them pair by pair, and returns either a filled LabOptions with a null error or null
 * with the first reason it found. The setters are private, so the ranges checked in Parse still
 * hold for whoever reads the options later.
 */
namespace Sandtable.BalanceLab;

/// <summary>The lab's command line.</summary>
public sealed class LabOptions
{
    public const string Usage =
        "usage: BalanceLab --policy newcomer|video|saver|patient --players N --levels L --seed S [--tables DIR] [--compare DIR] [--jobs J] --out DIR";

    public string Policy { get; private set; } = "newcomer";
    public int Players { get; private set; } = 20;
    public int Levels { get; private set; } = 40;
    public int Seed { get; private set; } = 1;
    public string? Tables { get; private set; }
    public string? Compare { get; private set; }
    public string? Out { get; private set; }
    public int Jobs { get; private set; } = Environment.ProcessorCount;

    /// <summary>The options, or the reason they cannot be used.</summary>
    public static (LabOptions? options, string? error) Parse(IReadOnlyList<string> args)
    {
        var o = new LabOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? value = i + 1 < args.Count ? args[i + 1] : null;
            // Checked before the name is looked at, so a lone trailing argument gets this error
            // even when the option is unknown.
            if (value == null)
                return (null, $"{arg} needs a value");
            i++;
            switch (arg)
            {
                case "--policy":
                    // The policy built here only proves the name is known; the name itself is
                    // stored, and WorkerPool looks it up again.
                    if (PlayerPolicy.Of(value) == null)
                        return (null, $"unknown policy '{value}' (known: {string.Join(", ", PlayerPolicy.Names)})");
                    o.Policy = value;
                    break;
                // A number that fails to parse or is out of range fails the guard and drops to
                // default: "--players 0" gives "bad option or value: --players 0".
                case "--players" when int.TryParse(value, out int n) && n is >= 1 and <= 10_000:
                    o.Players = n;
                    break;
                case "--levels" when int.TryParse(value, out int n) && n is >= 1 and <= 1_000:
                    o.Levels = n;
                    break;
                case "--seed" when int.TryParse(value, out int n):
                    o.Seed = n;
                    break;
                case "--jobs" when int.TryParse(value, out int n) && n is >= 1 and <= 1_024:
                    o.Jobs = n;
                    break;
                case "--tables":
                    o.Tables = value;
                    break;
                case "--compare":
                    o.Compare = value;
                    break;
                case "--out":
                    o.Out = value;
                    break;
                default:
                    return (null, $"bad option or value: {arg} {value}");
            }
        }
        // Checked after the loop because options may come in any order; of a repeated option the
        // last value wins.
        if (o.Out == null)
            return (null, "--out DIR is required");
        return (o, null);
    }
}
