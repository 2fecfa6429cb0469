namespace Sandtable.Engine.Storage;

/// <summary>The type a key-value store entry was written with.</summary>
public enum StoreValueKind : byte
{
    Int = 1,
    Long = 2,
    Float = 3,
    Bool = 4,
    String = 5,
}
