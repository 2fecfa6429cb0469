namespace Sandtable.Game.Platform.Online;

/// <summary>Custom-data key, operator (= != &lt; &lt;= &gt; &gt;=) and value as text.</summary>
public sealed record SearchCriterion(string Key, string Op, string Value);
