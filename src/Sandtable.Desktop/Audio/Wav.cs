/*
 * Turns samples into a complete WAV file: a 44-byte little-endian header, then two bytes per
 * sample.
 */
using System.Buffers.Binary;

namespace Sandtable.Desktop.Audio;

/// <summary>Encodes mono float samples as a 16-bit PCM WAV file in memory.</summary>
internal static class Wav
{
    public const int SampleRate = 22050;

    public static byte[] Encode(ReadOnlySpan<float> samples, int sampleRate = SampleRate)
    {
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        Span<byte> b = bytes;
        "RIFF"u8.CopyTo(b);
        // The size of what follows this field: the whole file less its first 8 bytes.
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(b[8..]);
        "fmt "u8.CopyTo(b[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], sampleRate);
        // Bytes per second, at two bytes for a mono sample.
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], 16);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // NaN and infinities become silence, and values outside -1 to 1 are held at the limit,
            // so the cast below cannot overflow: 1 gives 32767 and -1 gives -32767.
            float s = float.IsFinite(samples[i]) ? Math.Clamp(samples[i], -1f, 1f) : 0f;
            BinaryPrimitives.WriteInt16LittleEndian(b[(44 + i * 2)..], (short)MathF.Round(s * 32767f));
        }
        return bytes;
    }
}
