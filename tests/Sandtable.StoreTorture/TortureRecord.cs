using Sandtable.Engine.Storage;

namespace Sandtable.StoreTorture;

/// <summary>
/// A record whose every value is derived from one sequence number, so a reader can tell a
/// whole commit from a mix of two.
/// </summary>
public static class TortureRecord
{
    public const string StoreName = "Torture";
    private const int Fields = 40;

    public static void Write(KeyValueStore store, int seq)
    {
        store.SetInt("seq", seq);
        for (int i = 0; i < Fields; i++)
        {
            store.SetInt($"i{i}", seq * 31 + i);
            store.SetLong($"l{i}", (long)seq * 1_000_003 + i);
            store.SetString($"s{i}", new string((char)('a' + (seq + i) % 26), 200 + seq % 50));
        }
        store.SetFloat("f", seq * 0.5f);
        store.SetBool("odd", seq % 2 == 1);
    }

    /// <summary>The sequence number when the store holds one whole record; -1 for an empty store; throws on a mix.</summary>
    public static int Check(KeyValueStore store)
    {
        if (!store.TryGetInt("seq", out int seq))
            return -1;
        for (int i = 0; i < Fields; i++)
        {
            Expect(store.GetInt($"i{i}", -1) == seq * 31 + i, seq, $"i{i}");
            Expect(store.GetLong($"l{i}", -1) == (long)seq * 1_000_003 + i, seq, $"l{i}");
            Expect(store.GetString($"s{i}") == new string((char)('a' + (seq + i) % 26), 200 + seq % 50), seq, $"s{i}");
        }
        Expect(store.GetFloat("f", -1f) == seq * 0.5f, seq, "f");
        Expect(store.GetBool("odd", seq % 2 == 0) == (seq % 2 == 1), seq, "odd");
        return seq;
    }

    private static void Expect(bool ok, int seq, string key)
    {
        if (!ok)
            throw new InvalidDataException($"record {seq} has a foreign value at {key}");
    }
}
