namespace Sandtable.Bench;

/// <summary>Order statistics of measured times; each sorts the list in place, and gives 0 for none.</summary>
internal static class Percentiles
{
    public static double Median(List<double> values)
    {
        if (values.Count == 0)
            return 0;
        values.Sort();
        return values[values.Count / 2];
    }

    public static double P99(List<double> values)
    {
        if (values.Count == 0)
            return 0;
        values.Sort();
        return values[Math.Min(values.Count - 1, (int)Math.Ceiling(values.Count * 0.99) - 1)];
    }
}
