/*
 * Renders each Tune by adding its voices into one sample buffer. Render sizes the buffer from the
 * tempo, lays down lead, bass, pad and optional drums, and normalises last, because the sums have
 * no limit until then. The voices turn seconds into sample positions and write only through Add,
 * which wraps past the end. Build returns all three tunes as WAV bytes, while Make returns one
 * tune's raw samples.
 */
using Sandtable.Game.Render;

namespace Sandtable.Desktop.Audio;

/// <summary>
/// The three music loops, synthesised at start-up: a melody over a bass line and, for the two
/// battle tracks, drums. Every loop is a whole number of bars and note tails wrap round to its
/// start, so it repeats without a seam.
/// </summary>
internal static class MusicLoops
{
    /// <summary>
    /// Zero is a real note, the root itself, so silence needs a value far outside any interval.
    /// Render must test for it before adding the root.
    /// </summary>
    private const int Rest = int.MinValue;

    /// <summary>
    /// Render assumes four bars of four beats: 4 chords, 16 bass notes and 32 melody eighths. Fewer
    /// chords would fail on the index, and extra notes would wrap onto the opening.
    /// </summary>
    private sealed record Tune(float bpm, int root, int[] chords, int[] melody, int[] bass, bool drums, bool driving);

    // Chords and bass are semitones above the root; melody notes are eighths, bass notes quarters.
    private static readonly Tune s_home = new(
        bpm: 96f, root: -9, chords: [0, 9, 5, 7], drums: false, driving: false,
        melody: [12, Rest, 16, 19, 16, Rest, 14, 12, 9, Rest, 12, 16, 14, Rest, 12, 9,
                 5, Rest, 9, 12, 17, 16, 14, 12, 14, Rest, 11, 7, 11, 14, 12, Rest],
        bass: [0, 7, 12, 7, 9, 4, 9, 4, 5, 0, 5, 9, 7, 2, 7, 11]);

    private static readonly Tune s_army = new(
        bpm: 112f, root: -12, chords: [0, 8, 3, 10], drums: true, driving: false,
        melody: [12, 15, 19, Rest, 17, 15, 14, Rest, 11, 14, 17, Rest, 15, 14, 12, Rest,
                 15, 19, 22, Rest, 20, 19, 17, 15, 14, Rest, 17, 15, 14, 12, 10, Rest],
        bass: [0, 0, 7, 0, 8, 8, 3, 8, 3, 3, 10, 3, 10, 10, 5, 7]);

    private static readonly Tune s_battle = new(
        bpm: 138f, root: -7, chords: [0, 0, 8, 10], drums: true, driving: true,
        melody: [12, 12, 15, 12, 17, 15, 12, 10, 12, 12, 15, 17, 19, 17, 15, 14,
                 20, 19, 17, 15, 17, 15, 14, 12, 22, 20, 19, 17, 15, 14, 12, Rest],
        bass: [0, 0, 0, 12, 0, 0, 0, 12, 8, 8, 8, 20, 10, 10, 10, 22]);

    /// <summary>The loops in <see cref="BGMType"/> order.</summary>
    public static byte[][] Build() =>
    [
        Wav.Encode(Render(s_home)),
        Wav.Encode(Render(s_army)),
        Wav.Encode(Render(s_battle)),
    ];

    public static float[] Make(BGMType type) => Render(type switch
    {
        BGMType.StartupView => s_home,
        BGMType.BattleView => s_army,
        _ => s_battle,
    });

    private static float[] Render(Tune tune)
    {
        float beat = 60f / tune.bpm;
        // Sixteen beats, whatever the arrays hold. At 96 bpm a beat is 0.625 s and the loop 10 s;
        // at 138 bpm the loop is about 6.96 s.
        int length = (int)MathF.Round(beat * 16f * Synth.Rate);
        var mix = new float[length];
        for (int i = 0; i < tune.melody.Length; i++)
        {
            if (tune.melody[i] != Rest)
                Lead(mix, i * beat * 0.5f, beat * 0.5f, Synth.Note(tune.root + tune.melody[i]));
        }
        // Bass notes count from two octaves below the root. A driving tune holds each for under
        // half a beat, which leaves a clear gap before the next.
        for (int i = 0; i < tune.bass.Length; i++)
            Bass(mix, i * beat, beat * (tune.driving ? 0.45f : 0.9f), Synth.Note(tune.root - 24 + tune.bass[i]));
        for (int bar = 0; bar < 4; bar++)
            Pad(mix, bar * beat * 4f, beat * 4f, tune.root + tune.chords[bar]);
        if (tune.drums)
            Drums(mix, beat, tune.driving);
        return Synth.Normalise(mix, 0.7f);
    }

    private static void Lead(float[] mix, float start, float length, float f)
    {
        // The extra quarter second gives the release room to fade, so an eighth of 0.3125 s in
        // s_home is rendered for 0.5625 s and overlaps the next.
        int n = (int)((length + 0.25f) * Synth.Rate);
        int offset = (int)(start * Synth.Rate);
        for (int i = 0; i < n; i++)
        {
            float t = i / Synth.Rate;
            float vibrato = 1f + 0.004f * MathF.Sin(MathF.Tau * 5.5f * t);
            float tone = Synth.Triangle(t * f * vibrato) * 0.8f + Synth.Square(t * f) * 0.12f;
            float release = t > length ? Synth.Decay(t - length, 0.2f, 0f) : 1f;
            Add(mix, offset + i, tone * Synth.Decay(t, length * 3f, 0.01f) * release * 0.32f);
        }
    }

    private static void Bass(float[] mix, float start, float length, float f)
    {
        int n = (int)((length + 0.08f) * Synth.Rate);
        int offset = (int)(start * Synth.Rate);
        var lp = new Synth.LowPass();
        for (int i = 0; i < n; i++)
        {
            float t = i / Synth.Rate;
            float tone = lp.Step(Synth.Saw(t * f), 500f) + Synth.Sine(t * f) * 0.6f;
            float release = t > length ? Synth.Decay(t - length, 0.06f, 0f) : 1f;
            // The 5 ms ramp from zero keeps the note from starting with a click.
            Add(mix, offset + i, tone * MathF.Min(1f, t / 0.005f) * release * 0.38f);
        }
    }

    /// <summary>A soft sustained triad under each bar.</summary>
    private static void Pad(float[] mix, float start, float length, int chordRoot)
    {
        int n = (int)(length * Synth.Rate);
        int offset = (int)(start * Synth.Rate);
        bool minor = chordRoot - chordRoot / 12 * 12 is 9 or 2 or 4 or -3;
        float[] f = [Synth.Note(chordRoot), Synth.Note(chordRoot + (minor ? 3 : 4)), Synth.Note(chordRoot + 7)];
        for (int i = 0; i < n; i++)
        {
            float t = i / Synth.Rate;
            // Rises over the first 0.3 s and falls back over the last 0.3 s, so neighbouring
            // chords change without a jump. The pad has no tail beyond its bar.
            float env = MathF.Min(1f, t / 0.3f) * MathF.Min(1f, (length - t) / 0.3f);
            float sum = Synth.Sine(t * f[0]) + Synth.Sine(t * f[1]) + Synth.Sine(t * f[2]);
            Add(mix, offset + i, sum * env * 0.06f);
        }
    }

    private static void Drums(float[] mix, float beat, bool driving)
    {
        var noise = new Synth.Noise(7);
        // Steps are eighths, 8 to a bar. Without driving, the kick falls on beats one and three;
        // the snare lands on steps 4, 12, 20 and 28, the third beat of each bar.
        for (int step = 0; step < 32; step++)
        {
            float at = step * beat * 0.5f;
            bool onBeat = step % 2 == 0;
            if (onBeat && (driving || step % 4 == 0))
                Kick(mix, at);
            if (step % 8 == 4)
                Snare(mix, at, noise);
            Hat(mix, at, noise, onBeat ? 0.05f : 0.08f);
        }
    }

    private static void Kick(float[] mix, float start)
    {
        int offset = (int)(start * Synth.Rate);
        float phase = 0f;
        for (int i = 0; i < (int)(0.25f * Synth.Rate); i++)
        {
            float t = i / Synth.Rate;
            // Pitch drops from 170 Hz towards 50 Hz, reaching about 56 Hz after 0.1 s. Phase is
            // accumulated because time multiplied by a changing frequency would give the wrong
            // pitch.
            phase += (50f + 120f * MathF.Exp(-t * 30f)) / Synth.Rate;
            Add(mix, offset + i, Synth.Sine(phase) * Synth.Decay(t, 0.22f, 0.001f) * 0.6f);
        }
    }

    private static void Snare(float[] mix, float start, Synth.Noise noise)
    {
        int offset = (int)(start * Synth.Rate);
        var lp = new Synth.LowPass();
        for (int i = 0; i < (int)(0.2f * Synth.Rate); i++)
        {
            float t = i / Synth.Rate;
            // The body's own shorter decay multiplies the shared one, so it fades before the
            // noise.
            float body = Synth.Sine(t * 190f) * Synth.Decay(t, 0.08f);
            Add(mix, offset + i, (lp.Step(noise.Next(), 5000f) + body * 0.5f) * Synth.Decay(t, 0.16f, 0.001f) * 0.35f);
        }
    }

    private static void Hat(float[] mix, float start, Synth.Noise noise, float level)
    {
        int offset = (int)(start * Synth.Rate);
        var lp = new Synth.LowPass();
        for (int i = 0; i < (int)(0.05f * Synth.Rate); i++)
        {
            float t = i / Synth.Rate;
            float n = noise.Next();
            // Noise minus its low part leaves the hiss of a closed hat.
            Add(mix, offset + i, (n - lp.Step(n, 6000f)) * Synth.Decay(t, 0.04f, 0.0005f) * level);
        }
    }

    /// <summary>
    /// The last bass note of s_home ends about 0.0175 s past the 10 s loop, and that tail lands on
    /// the opening. The index must not be negative; all starts are zero or later.
    /// </summary>
    private static void Add(float[] mix, int index, float value) => mix[index % mix.Length] += value;
}
