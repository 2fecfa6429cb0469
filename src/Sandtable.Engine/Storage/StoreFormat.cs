/*
 * Turns a store's keys and entries into one byte array and back. Encode writes header and entries,
 * then hashes what it wrote and appends the hash; TryDecode checks length, hash, magic and version
 * in that order before it reads entries into the caller's two collections. BlankString parses
 * nothing: it searches raw bytes for the pattern Encode leaves around a string entry, so it also
 * works where TryDecode fails. It leaves the hash alone, so an intact file that it changes no
 * longer decodes. A change to the entry layout has to be made in all three methods.
 */
using System.Security.Cryptography;
using System.Text;

namespace Sandtable.Engine.Storage;

/// <summary>
/// Byte layout of a store file: "STKV", a format number, the entry count, the entries in order
/// (key, kind, value), then a SHA-256 of everything before it so that truncation and garbage
/// are caught before a single value is believed.
/// </summary>
internal static class StoreFormat
{
    private static ReadOnlySpan<byte> Magic => "STKV"u8;
    private const ushort FormatVersion = 1;
    private const int HashSize = 32;
    /// <summary>
    /// Magic, version and count take 10 bytes; with the 32-byte hash, an empty store is 42 bytes
    /// long.
    /// </summary>
    private const int HeaderSize = 4 + 2 + 4;

    /// <summary>
    /// The list sets the order on disk. A listed key absent from the dictionary throws, and an
    /// entry whose key is not listed is not written.
    /// </summary>
    public static byte[] Encode(IReadOnlyList<string> keys, IReadOnlyDictionary<string, StoreEntry> entries)
    {
        using var memory = new MemoryStream();
        // Disposing the writer flushes it before the hash is taken; leaveOpen keeps the stream
        // usable for appending that hash.
        using (var writer = new BinaryWriter(memory, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(Magic);
            writer.Write(FormatVersion);
            writer.Write(keys.Count);
            foreach (string key in keys)
            {
                StoreEntry entry = entries[key];
                // BinaryWriter puts a length in front of the UTF-8 bytes, seven bits per byte, low
                // bits first. BlankString depends on this form.
                writer.Write(key);
                writer.Write((byte)entry.Kind);
                switch (entry.Kind)
                {
                    case StoreValueKind.Int: writer.Write((int)entry.Number); break;
                    case StoreValueKind.Long: writer.Write(entry.Number); break;
                    case StoreValueKind.Float: writer.Write(entry.Real); break;
                    case StoreValueKind.Bool: writer.Write(entry.Number != 0); break;
                    case StoreValueKind.String: writer.Write(entry.Text ?? string.Empty); break;
                }
            }
        }
        // GetBuffer exposes the whole internal array, which may be longer than what was written,
        // so the slice keeps spare capacity out of the hash.
        byte[] hash = SHA256.HashData(memory.GetBuffer().AsSpan(0, (int)memory.Length));
        memory.Write(hash);
        return memory.ToArray();
    }

    /// <summary>Parses a whole file; false (with a reason) for anything that is not a complete, intact store.</summary>
    public static bool TryDecode(byte[] bytes, List<string> keys, Dictionary<string, StoreEntry> entries, out string reason)
    {
        // Both collections are emptied up front, so every return of false leaves them empty and no
        // old entries mix with the new.
        keys.Clear();
        entries.Clear();
        // Also guarantees that the slices below stay in range and that the body holds a full
        // header.
        if (bytes.Length < HeaderSize + HashSize)
        {
            reason = $"file too short ({bytes.Length} bytes)";
            return false;
        }
        int bodyLength = bytes.Length - HashSize;
        Span<byte> hash = stackalloc byte[HashSize];
        SHA256.HashData(bytes.AsSpan(0, bodyLength), hash);
        // The hash is compared before the magic, so a foreign file normally reports a checksum
        // mismatch; the magic message needs a matching hash.
        if (!hash.SequenceEqual(bytes.AsSpan(bodyLength)))
        {
            reason = "checksum mismatch";
            return false;
        }
        if (!bytes.AsSpan(0, 4).SequenceEqual(Magic))
        {
            reason = "not a store file";
            return false;
        }
        try
        {
            using var reader = new BinaryReader(new MemoryStream(bytes, 0, bodyLength, writable: false), Encoding.UTF8);
            reader.ReadBytes(4);
            ushort version = reader.ReadUInt16();
            if (version != FormatVersion)
            {
                reason = $"unknown format {version}";
                return false;
            }
            int count = reader.ReadInt32();
            if (count < 0)
            {
                reason = "negative entry count";
                return false;
            }
            // A count higher than the entries present runs off the end of the body, and the catch
            // below turns that exception into a false result.
            for (int i = 0; i < count; i++)
            {
                string key = reader.ReadString();
                var kind = (StoreValueKind)reader.ReadByte();
                StoreEntry entry = kind switch
                {
                    StoreValueKind.Int => StoreEntry.OfInt(reader.ReadInt32()),
                    StoreValueKind.Long => StoreEntry.OfLong(reader.ReadInt64()),
                    StoreValueKind.Float => StoreEntry.OfFloat(reader.ReadSingle()),
                    StoreValueKind.Bool => StoreEntry.OfBool(reader.ReadBoolean()),
                    StoreValueKind.String => StoreEntry.OfString(reader.ReadString()),
                    _ => throw new InvalidDataException($"unknown value kind {(byte)kind}"),
                };
                // For a duplicate key the first value wins; the later one is read to keep the
                // position right, then dropped. The list therefore holds each key once.
                if (entries.TryAdd(key, entry))
                    keys.Add(key);
            }
            // A count lower than the entries present leaves bytes unread, which rejects the file
            // as a whole.
            if (reader.BaseStream.Position != bodyLength)
            {
                keys.Clear();
                entries.Clear();
                reason = "trailing bytes";
                return false;
            }
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or DecoderFallbackException or FormatException)
        {
            // Entries read before the failure are discarded, so callers never see half a store.
            keys.Clear();
            entries.Clear();
            reason = e.Message;
            return false;
        }
        reason = string.Empty;
        return true;
    }

    /// <summary>
    /// Blanks, in place, the value of every string entry under <paramref name="key"/> that can
    /// still be recognised in possibly damaged bytes; true when anything was blanked.
    /// </summary>
    public static bool BlankString(byte[] bytes, string key)
    {
        byte[] keyBytes = Encoding.UTF8.GetBytes(key);
        // Up to 127 bytes the length prefix is a single byte, as the pattern assumes; longer keys
        // are not searched for.
        if (keyBytes.Length > 127)
            return false;
        // The entry as written: a one-byte length, the key, the kind, then the value's length and bytes.
        var pattern = new byte[keyBytes.Length + 2];
        // For the key "pin" the pattern is 03 70 69 6E 05: length, three letters, String kind.
        pattern[0] = (byte)keyBytes.Length;
        keyBytes.CopyTo(pattern, 1);
        pattern[^1] = (byte)StoreValueKind.String;
        bool changed = false;
        int from = 0;
        while (from < bytes.Length)
        {
            int at = bytes.AsSpan(from).IndexOf(pattern);
            if (at < 0)
                break;
            int p = from + at + pattern.Length;
            int length = 0, shift = 0;
            // Decodes the value's length, at most five bytes. AC 02 gives 0x2C + (2 << 7) = 44 +
            // 256 = 300.
            while (p < bytes.Length && shift < 35)
            {
                byte b = bytes[p++];
                length |= (b & 0x7F) << shift;
                shift += 7;
                if ((b & 0x80) == 0)
                    break;
            }
            // A damaged length may be negative or reach past the array: negative counts as zero,
            // the sum is taken as long so it cannot overflow, and the end is capped at the last
            // byte.
            int end = (int)Math.Min(bytes.Length, (long)p + Math.Max(0, length));
            for (int i = p; i < end; i++)
            {
                // Only a byte that was not already zero counts as a change, so a second pass over
                // the same bytes returns false.
                if (bytes[i] != 0)
                {
                    bytes[i] = 0;
                    changed = true;
                }
            }
            // Continues after the blanked value, and always moves forward, so the loop ends.
            from = Math.Max(end, from + at + 1);
        }
        return changed;
    }
}
