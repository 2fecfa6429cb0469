/*
 * Carries one ranked leaderboard line; PageAsync fills position after the query maps the rest.
 */
namespace Sandtable.Server.Storage;

internal sealed class BoardEntry
{
    public long account_id { get; set; }
    public string profile_id { get; set; } = "";
    public string user_name { get; set; } = "";
    public long value { get; set; }
    public int position { get; set; }
}
