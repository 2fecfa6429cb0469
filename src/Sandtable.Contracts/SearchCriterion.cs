namespace Sandtable.Contracts;

/// <summary>
/// One condition an opponent's cloud copy must meet: a key, an operator (= != &lt; &lt;= &gt; &gt;=)
/// and a value that is a number or a text. The match window builds it, the client sends it as it
/// is and the server turns it into SQL; a number stays a number the whole way.
/// </summary>
public sealed record SearchCriterion(string Key, string Op, CriterionValue Value)
{
    /// <summary>The operators a criterion may use.</summary>
    public static readonly IReadOnlyList<string> Operators = ["=", "!=", "<", "<=", ">", ">="];
}
