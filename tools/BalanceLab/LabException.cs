namespace Sandtable.BalanceLab;

/// <summary>A simulated player could not go on the way a person at the window would.</summary>
public sealed class LabException(string message) : Exception(message);
