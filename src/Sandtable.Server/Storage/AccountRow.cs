namespace Sandtable.Server.Storage;

/// <summary>One account as the store holds it; the password hash never leaves the server.</summary>
internal sealed class AccountRow
{
    public long id { get; set; }
    public string profile_id { get; set; } = "";
    public string user_name { get; set; } = "";
    public string display_name { get; set; } = "";
    public string? password_hash { get; set; }
    public long rkey { get; set; }
}
