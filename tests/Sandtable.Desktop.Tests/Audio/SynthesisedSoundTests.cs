/*
 * Checks the generated sound effects, the music loops and the WAV encoder by looking at the
 * numbers in their output, without playing anything. Effects and music arrive as float samples and
 * go through Measure, which rejects broken samples and returns the peak and loudness that the
 * tests hold against limits. The counter sounds and the music get a further check at the point
 * where the end meets the start. The encoder test reads header fields and samples back at fixed
 * byte offsets.
 */
using System.Buffers.Binary;
using Sandtable.Desktop.Audio;
using Sandtable.Game.Render;
using Xunit;

namespace Sandtable.Desktop.Tests.Audio;

public sealed class SynthesisedSoundTests
{
    /// <summary>
    /// Feeds the theory from SoundNames.All, so a name added there is tested without a change here.
    /// </summary>
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (string name in SoundNames.All)
            data.Add(name);
        return data;
    }

    /// <summary>
    /// Peak is the largest absolute sample, rms the root of the mean square. The sum is a double so
    /// that many small squares are not lost to rounding. An empty clip gives peak 0 and rms NaN,
    /// which fails the callers' limits.
    /// </summary>
    private static (float peak, float rms) Measure(float[] s)
    {
        float peak = 0f;
        double sum = 0;
        foreach (float v in s)
        {
            Assert.True(float.IsFinite(v));
            peak = MathF.Max(peak, MathF.Abs(v));
            sum += v * v;
        }
        return (peak, (float)Math.Sqrt(sum / s.Length));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void EverySoundIsAudibleShortAndBelowFullScale(string name)
    {
        float[] s = SoundBank.Make(name);
        (float peak, float rms) = Measure(s);
        Assert.InRange(peak, 0.3f, 0.95f);
        Assert.True(rms > 0.02f, $"{name} is nearly silent (rms {rms})");
        Assert.InRange(s.Length / (float)Wav.SampleRate, 0.03f, 2.5f);
        // Clips start and end at rest, so a cut or a new start does not click.
        Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"{name} starts or ends off zero");
    }

    [Fact]
    public void EverySoundDiffersFromTheOthers()
    {
        // Arrays compare by reference, so the bytes are turned into text for the set to compare
        // content.
        var seen = new HashSet<string>();
        foreach (string name in SoundNames.All)
            Assert.True(seen.Add(Convert.ToBase64String(SoundBank.Build()[name])), $"{name} repeats another sound");
    }

    [Theory]
    [InlineData(SoundNames.CoinCount)]
    [InlineData(SoundNames.GemCount)]
    [InlineData(SoundNames.SoldierCount)]
    public void CounterRattlesLoopWithoutAClickAndKeepTicking(string name)
    {
        float[] s = SoundBank.Make(name);
        // Played over and over: the join is as quiet as the clip's own edges.
        Assert.True(MathF.Abs(s[0] - s[^1]) < 0.01f);
        // A rattle, not one long tone: the loudness dips between ticks at least three times.
        int window = Wav.SampleRate / 200, dips = 0;
        // Two thresholds keep one fading tick from counting twice: a 5 ms window above 0.25 arms
        // the count, and only a later one below 0.05 scores a dip. Window peaks of 0.4, 0.1, 0.03,
        // 0.02 give one dip. Silence before the first tick gives none.
        bool loud = false;
        for (int i = 0; i + window <= s.Length; i += window)
        {
            float peak = 0f;
            for (int k = i; k < i + window; k++)
                peak = MathF.Max(peak, MathF.Abs(s[k]));
            if (peak > 0.25f)
                loud = true;
            else if (loud && peak < 0.05f)
            {
                dips++;
                loud = false;
            }
        }
        Assert.True(dips >= 3, $"{name} has {dips} ticks");
    }

    [Theory]
    [InlineData(BGMType.StartupView)]
    [InlineData(BGMType.BattleView)]
    [InlineData(BGMType.StartBattle)]
    public void MusicLoopsAreAudibleAndJoinWithoutAJump(BGMType type)
    {
        float[] s = MusicLoops.Make(type);
        (float peak, float rms) = Measure(s);
        Assert.InRange(peak, 0.3f, 0.95f);
        Assert.True(rms > 0.05f, $"{type} loop is too quiet (rms {rms})");
        Assert.InRange(s.Length / (float)Wav.SampleRate, 4f, 20f);
        // The step across the loop point is no bigger than the largest step inside it.
        float largest = 0f;
        for (int i = 1; i < s.Length; i++)
            largest = MathF.Max(largest, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= largest);
    }

    [Fact]
    public void WavHeaderDescribesMonoSixteenBitPcm()
    {
        // Half scale is 16383.5, so the expected 16384 catches an encoder that cuts off the
        // fraction. The seven samples make 14 data bytes, read from byte 44 on.
        float[] samples = [0f, 0.5f, -0.5f, 1f, -1f, 2f, float.NaN];
        byte[] wav = Wav.Encode(samples);
        ReadOnlySpan<byte> b = wav;
        Assert.Equal("RIFF"u8.ToArray(), b[..4].ToArray());
        // The RIFF size leaves out the 8 bytes of the tag and the size field itself.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b[4..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b[20..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b[22..]));
        Assert.Equal(Wav.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(b[24..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b[34..]));
        Assert.Equal(samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(b[40..]));
        short[] pcm = new short[samples.Length];
        for (int i = 0; i < pcm.Length; i++)
            pcm[i] = BinaryPrimitives.ReadInt16LittleEndian(b[(44 + i * 2)..]);
        // Out-of-range samples are held at full scale instead of wrapping; a broken one is silence.
        Assert.Equal(new short[] { 0, 16384, -16384, 32767, -32767, 32767, 0 }, pcm);
    }
}
