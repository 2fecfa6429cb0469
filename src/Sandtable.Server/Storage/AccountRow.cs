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

    /// <summary>When an operator banned the account (Unix ms); null for an account in good standing.</summary>
    public long? banned_at { get; set; }
}
