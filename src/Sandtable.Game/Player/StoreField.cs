/*
 * Builds the pair of delegates that carries one UserData field to and from the store, with one
 * factory per value type. Save reads the field through get; load calls set only after the store
 * has yielded a value, so what UserData.Init put there survives a missing key.
 */
using Sandtable.Engine;
using Sandtable.Engine.Storage;

namespace Sandtable.Game.Player;

/// <summary>How one field of the record is written to the saved store and read back; a missing or unreadable key keeps the record's value.</summary>
internal sealed record StoreField(Action<KeyValueStore, string, UserData> Save, Action<KeyValueStore, string, UserData> Load)
{
    public static StoreField Int(Func<UserData, int> get, Action<UserData, int> set) => new(
        (s, k, d) => s.SetInt(k, get(d)),
        (s, k, d) => { if (s.TryGetInt(k, out int v)) set(d, v); });

    public static StoreField Long(Func<UserData, long> get, Action<UserData, long> set) => new(
        (s, k, d) => s.SetLong(k, get(d)),
        (s, k, d) => { if (s.TryGetLong(k, out long v)) set(d, v); });

    public static StoreField Float(Func<UserData, float> get, Action<UserData, float> set) => new(
        (s, k, d) => s.SetFloat(k, get(d)),
        (s, k, d) => { if (s.TryGetFloat(k, out float v)) set(d, v); });

    public static StoreField Bool(Func<UserData, bool> get, Action<UserData, bool> set) => new(
        (s, k, d) => s.SetBool(k, get(d)),
        (s, k, d) => { if (s.TryGetBool(k, out bool v)) set(d, v); });

    /// <summary>
    /// Null is written as an empty string, so the saved text alone does not tell a null field from
    /// an empty one.
    /// </summary>
    public static StoreField Text(Func<UserData, string?> get, Action<UserData, string> set) => new(
        (s, k, d) => s.SetString(k, get(d) ?? string.Empty),
        (s, k, d) => { if (s.TryGetString(k, out string v)) set(d, v); });

    public static StoreField List(Func<UserData, SoldierDataList> get, Action<UserData, SoldierDataList> set) => new(
        (s, k, d) => s.SetString(k, get(d).ToJson()),
        (s, k, d) =>
        {
            // Tested first so that a missing key, as in a new store, passes silently; the warning
            // is for a key that exists but does not parse to a list.
            if (!s.HasKey(k))
                return;
            if (s.TryGetString(k, out string json) && SoldierDataList.FromJson(json) is { } list)
                set(d, list);
            else
                Log.Warning($"Store {UserDataStore.StoreName}: \"{k}\" is not a soldier list; keeping the initial one.");
        });
}
