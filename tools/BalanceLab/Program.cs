/*
 * Exits with 2 for unusable options, 3 for a LabException, and otherwise with whatever Lab.Run
 * returns.
 */
using Sandtable.BalanceLab;

var (options, error) = LabOptions.Parse(args);
if (options == null)
{
    Console.Error.WriteLine($"BalanceLab: {error}");
    Console.Error.WriteLine(LabOptions.Usage);
    return 2;
}
try
{
    return Lab.Run(options);
}
catch (LabException e)
{
    Console.Error.WriteLine($"BalanceLab: {e.Message}");
    return 3;
}
