/*
 * Holds one value in the slot its kind uses: Int, Long and Bool share Number (a bool as 1 or 0),
 * Float uses Real and String uses Text, while the unused slots stay zero or null.
 */
namespace Sandtable.Engine.Storage;

/// <summary>One typed value of a key-value store.</summary>
internal readonly record struct StoreEntry(StoreValueKind Kind, long Number, float Real, string? Text)
{
    public static StoreEntry OfInt(int value) => new(StoreValueKind.Int, value, 0f, null);

    public static StoreEntry OfLong(long value) => new(StoreValueKind.Long, value, 0f, null);

    public static StoreEntry OfFloat(float value) => new(StoreValueKind.Float, 0, value, null);

    public static StoreEntry OfBool(bool value) => new(StoreValueKind.Bool, value ? 1 : 0, 0f, null);

    public static StoreEntry OfString(string value) => new(StoreValueKind.String, 0, 0f, value);
}
