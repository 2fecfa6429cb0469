namespace Sandtable.Server.Storage;

/// <summary>One user of the identity stand-in as the store holds it.</summary>
internal sealed class IdentityRow
{
    public string platform { get; set; } = "";
    public string name_key { get; set; } = "";
    public string display_name { get; set; } = "";
    public string secret_hash { get; set; } = "";
}
