namespace Sandtable.Server.Storage;

/// <summary>One checked search criterion. The operator is one of six SQL tokens we own, never the caller's text.</summary>
internal sealed record SearchCriterion(string Key, string SqlOp, string Text)
{
    public static readonly IReadOnlyDictionary<string, string> Operators = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["="] = "=",
        ["!="] = "<>",
        ["<"] = "<",
        ["<="] = "<=",
        [">"] = ">",
        [">="] = ">=",
    };

    public double? Number { get; } = CustomValue.NumberOf(Text);

    public bool IsRange => SqlOp is "=" or "<" or "<=" or ">" or ">=";
}
