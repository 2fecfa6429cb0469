/*
 * Builds the game's sound effects from arithmetic alone, as a map from sound name to WAV bytes.
 * Build asks Make for the samples of each name, and Make picks a recipe method, some of which
 * serve several names with different notes and lengths. A recipe allocates a buffer, computes it
 * sample by sample with t as the time in seconds, and returns it through Finish, which fades the
 * ends and sets the loudness. Recipes share no state: phases, filters and noise sources are
 * locals, and the fixed noise seeds make the result repeatable.
 */
using Sandtable.Game.Render;

namespace Sandtable.Desktop.Audio;

/// <summary>
/// Synthesises every sound the game names into WAV bytes at start-up. Each sound is a few lines
/// of noise, oscillators and envelopes; all are normalised below full scale so none clips.
/// </summary>
internal static class SoundBank
{
    /// <summary>
    /// Throws if SoundNames.All holds a name that Make has no case for, so a new name needs a case
    /// there before this can succeed.
    /// </summary>
    public static Dictionary<string, byte[]> Build()
    {
        var bank = new Dictionary<string, byte[]>(SoundNames.All.Length);
        foreach (string name in SoundNames.All)
            bank[name] = Wav.Encode(Make(name));
        return bank;
    }

    /// <summary>
    /// Returns raw samples at Synth.Rate, before WAV encoding. Note numbers are semitones from A4,
    /// except in Stinger, which counts from C5.
    /// </summary>
    public static float[] Make(string name) => name switch
    {
        SoundNames.Hit => Hit(),
        SoundNames.BowRelease => BowRelease(),
        SoundNames.Bolt => Bolt(),
        SoundNames.CatapultThud => CatapultThud(),
        SoundNames.Explosion => Explosion(),
        SoundNames.LightningCrack => LightningCrack(),
        SoundNames.SwordSwing => SwordSwing(),
        SoundNames.ChargeHooves => ChargeHooves(),
        SoundNames.Coin => Coin(),
        SoundNames.MergeChime => MergeChime(),
        SoundNames.ButtonClick => ButtonClick(),
        SoundNames.Win => Stinger([0, 4, 7, 12], 0.14f, 0.9f),
        SoundNames.Lose => Stinger([7, 3, 0, -5], 0.22f, 1.1f),
        SoundNames.SelectUnit => Blip(Synth.Note(7), Synth.Note(14), 0.09f),
        SoundNames.BingBorn => Blip(Synth.Note(0), Synth.Note(12), 0.22f),
        SoundNames.Pvp => Stinger([-12, -5, 0, 0], 0.12f, 0.8f),
        SoundNames.SpinOk => Ratchet(),
        SoundNames.SpinOkButton => Blip(Synth.Note(12), Synth.Note(19), 0.12f),
        SoundNames.SpinFail => Buzz(),
        SoundNames.SpinOver => WheelStop(),
        SoundNames.RewardOver => Sparkle(),
        SoundNames.SpinShow => Whoosh(rising: true),
        SoundNames.SpinHide => Whoosh(rising: false),
        SoundNames.ChouBingOk => Bells([12, 19, 24], 0.06f, 0.35f),
        SoundNames.ChouBingFail => Buzz([-17, -22], 0.14f),
        SoundNames.FieldFull => Buzz([-10, -10], 0.1f),
        SoundNames.CoinCount => Ticks(4, 0.4f, Synth.Note(31), 0.05f, 0.3f),
        SoundNames.GemCount => Ticks(6, 0.42f, Synth.Note(38), 0.04f, 0.1f),
        SoundNames.SoldierCount => Ticks(4, 0.48f, 180f, 0.07f, 1.4f),
        SoundNames.GemOver => Bells([19, 26, 31], 0.05f, 0.6f),
        SoundNames.SoldierOver => Stinger([0, 7, 12], 0.1f, 0.5f),
        SoundNames.RankStart => Rise(0.55f),
        SoundNames.RankOver => Bells([7, 12, 16, 19], 0.04f, 0.9f),
        _ => throw new ArgumentException($"no sound is made for '{name}'", nameof(name)),
    };

    /// <summary>A dull body hit: low thump plus a burst of filtered noise.</summary>
    private static float[] Hit()
    {
        float[] s = Synth.Buffer(0.18f);
        var noise = new Synth.Noise(11);
        var lp = new Synth.LowPass();
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / Synth.Rate;
            // Phase is counted in whole cycles and grows by frequency divided by rate. Adding it
            // up is needed because the pitch moves: Sine(t * (140 - 300 * t)) would fall twice as
            // fast as meant. Here the pitch goes from 140 Hz to 86 Hz at 0.18 s.
            phase += (140f - 300f * t) / Synth.Rate;
            // The noise dies in half the time of the thump, so it colours just the start of the
            // hit.
            s[i] = Synth.Sine(phase) * Synth.Decay(t, 0.12f) + lp.Step(noise.Next(), 1800f) * Synth.Decay(t, 0.06f) * 1.5f;
        }
        return Finish(s);
    }

    /// <summary>A bow string's twang: a falling plucked tone with a breath of noise.</summary>
    private static float[] BowRelease()
    {
        float[] s = Synth.Buffer(0.28f);
        var noise = new Synth.Noise(23);
        var lp = new Synth.LowPass();
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / Synth.Rate;
            // Starts at 470 Hz and sinks towards 150 Hz, reaching about 229 Hz when the buffer
            // ends.
            phase += (320f * MathF.Exp(-t * 5f) + 150f) / Synth.Rate;
            float tone = Synth.Triangle(phase) * Synth.Decay(t, 0.22f, 0.001f);
            // Decay gives 0 for negative time, so the swish stays silent for 20 ms and then swells
            // over another 20 ms, behind the pluck.
            float swish = lp.Step(noise.Next(), 3000f) * Synth.Decay(t - 0.02f, 0.12f, 0.02f);
            s[i] = tone * 0.8f + swish * 0.6f;
        }
        return Finish(s);
    }

    /// <summary>A crossbow bolt: a hard click and a short high whoosh.</summary>
    private static float[] Bolt()
    {
        float[] s = Synth.Buffer(0.22f);
        var noise = new Synth.Noise(31);
        var lp = new Synth.LowPass();
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / Synth.Rate;
            // An attack of 0.5 ms is about 11 samples, which keeps the click hard. Click and
            // whoosh draw separate noise values.
            float click = noise.Next() * Synth.Decay(t, 0.015f, 0.0005f);
            // The cut-off drops from 5000 Hz to about 2360 Hz at 0.22 s. A much longer buffer
            // would drive it below zero, where LowPass holds it at 10 Hz.
            float whoosh = lp.Step(noise.Next(), 5000f - 12000f * t) * Synth.Decay(t - 0.01f, 0.18f, 0.03f);
            s[i] = click + whoosh;
        }
        return Finish(s);
    }

    /// <summary>A catapult: wooden thud, low and short.</summary>
    private static float[] CatapultThud()
    {
        float[] s = Synth.Buffer(0.45f);
        var noise = new Synth.Noise(41);
        var lp = new Synth.LowPass();
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / Synth.Rate;
            // Falls from 130 Hz to about 55 Hz at the end, never below the 40 Hz floor.
            phase += (90f * MathF.Exp(-t * 4f) + 40f) / Synth.Rate;
            s[i] = Synth.Sine(phase) * Synth.Decay(t, 0.35f) + lp.Step(noise.Next(), 600f) * Synth.Decay(t, 0.1f) * 2f;
        }
        return Finish(s);
    }

    /// <summary>An explosion: noise whose brightness falls, over a low rumble.</summary>
    private static float[] Explosion()
    {
        float[] s = Synth.Buffer(1.2f);
        var noise = new Synth.Noise(53);
        var lp = new Synth.LowPass();
        var rumble = new Synth.LowPass();
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / Synth.Rate;
            // Drawn once and fed to both filters, so the bright layer and the rumble follow the
            // same noise.
            float n = noise.Next();
            float bright = lp.Step(n, 4000f * MathF.Exp(-t * 4f) + 200f) * Synth.Decay(t, 0.9f, 0.003f);
            // A 120 Hz cut-off removes most of the noise's strength, and the factor 4 brings the
            // rumble back up beside the bright layer.
            float low = rumble.Step(n, 120f) * Synth.Decay(t, 1.1f, 0.01f) * 4f;
            s[i] = bright + low;
        }
        return Finish(s);
    }

    /// <summary>A lightning crack: a sharp crackle of gated noise into a short rolling tail.</summary>
    private static float[] LightningCrack()
    {
        float[] s = Synth.Buffer(0.9f);
        var noise = new Synth.Noise(67);
        var gate = new Synth.Noise(71);
        var lp = new Synth.LowPass();
        float held = 1f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / Synth.Rate;
            // Picks a new level every 200 samples, about 9 ms. The gate noise is spread evenly
            // from -1 to 1, so about 60% of the blocks are at full level and the rest at a fifth,
            // which makes the crackle. The first sample already picks one.
            if (i % 200 == 0)
                held = gate.Next() > -0.2f ? 1f : 0.2f;
            float n = noise.Next();
            float crack = n * held * Synth.Decay(t, 0.25f, 0.0005f);
            // The tail enters 50 ms after the crack and uses the ungated noise, so it rolls
            // smoothly.
            float roll = lp.Step(n, 300f) * Synth.Decay(t - 0.05f, 0.8f, 0.05f) * 3f;
            s[i] = crack + roll;
        }
        return Finish(s);
    }

    /// <summary>A sword swing: band of noise that swells and fades as the blade passes.</summary>
    private static float[] SwordSwing()
    {
        float[] s = Synth.Buffer(0.3f);
        var noise = new Synth.Noise(83);
        var low = new Synth.LowPass();
        var lower = new Synth.LowPass();
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / Synth.Rate;
            // Runs 0, 1, 0 over the clip. The 0.3 has to match the buffer length, or the swing is
            // cut short or swells a second time.
            float swell = MathF.Sin(MathF.PI * t / 0.3f);
            float cutoff = 1500f + 4000f * swell;
            float n = noise.Next();
            // Subtracting the darker copy leaves the band between the two cut-offs, at mid-swing
            // roughly 2200 to 5500 Hz. Each filter needs its own state for this.
            float band = low.Step(n, cutoff) - lower.Step(n, cutoff * 0.4f);
            s[i] = band * swell * swell;
        }
        return Finish(s);
    }

    /// <summary>Charging hooves: a gallop of four dull knocks.</summary>
    private static float[] ChargeHooves()
    {
        float[] s = Synth.Buffer(0.8f);
        var noise = new Synth.Noise(97);
        var lp = new Synth.LowPass();
        // Start times in seconds: two pairs of knocks, 90 ms apart within a pair.
        float[] beats = [0f, 0.09f, 0.4f, 0.49f];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / Synth.Rate;
            float env = 0f;
            // Holds the summed tones of the knocks, not a phase.
            float phaseSum = 0f;
            for (int b = 0; b < beats.Length; b++)
            {
                float local = t - beats[b];
                if (local < 0f)
                    continue;
                // A knock has faded to under a thousandth when the next one starts 90 ms later, so
                // the sum stays close to 1 at its highest.
                env += Synth.Decay(local, 0.08f, 0.002f);
                phaseSum += Synth.Sine(local * 110f) * Synth.Decay(local, 0.1f);
            }
            s[i] = lp.Step(noise.Next(), 900f) * env * 2f + phaseSum * 0.6f;
        }
        return Finish(s);
    }

    /// <summary>A coin: two bright bell partials, the second a fourth above.</summary>
    private static float[] Coin()
    {
        float[] s = Synth.Buffer(0.45f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / Synth.Rate;
            // The first note is cut off at 70 ms, where its level has fallen to about 0.04, so the
            // cut is hardly heard.
            float first = t < 0.07f ? Synth.Square(t * Synth.Note(26)) * 0.5f * Synth.Decay(t, 0.2f) : 0f;
            // Time is counted from 70 ms, so both sines start at zero. Note 43 is 12 semitones,
            // one octave, above note 31.
            float second = t >= 0.07f ? Synth.Sine((t - 0.07f) * Synth.Note(31)) * Synth.Decay(t - 0.07f, 0.35f, 0.001f)
                + Synth.Sine((t - 0.07f) * Synth.Note(43)) * 0.3f * Synth.Decay(t - 0.07f, 0.15f) : 0f;
            s[i] = first + second;
        }
        return Finish(s);
    }

    /// <summary>The merge chime: a rising major arpeggio of bell tones.</summary>
    private static float[] MergeChime()
    {
        float[] s = Synth.Buffer(0.9f);
        // Semitones from A4: C5, E5, G5 and C6.
        int[] notes = [3, 7, 10, 15];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / Synth.Rate;
            float sum = 0f;
            for (int n = 0; n < notes.Length; n++)
            {
                // Each note starts 70 ms after the one before, and earlier ones ring on beneath
                // it. The sum can pass 1, which Finish scales back.
                float local = t - n * 0.07f;
                if (local < 0f)
                    continue;
                float f = Synth.Note(notes[n]);
                sum += (Synth.Sine(local * f) + 0.25f * Synth.Sine(local * f * 2.01f)) * Synth.Decay(local, 0.6f, 0.002f);
            }
            s[i] = sum;
        }
        return Finish(s);
    }

    /// <summary>A button click: a very short tick.</summary>
    private static float[] ButtonClick()
    {
        float[] s = Synth.Buffer(0.05f);
        var noise = new Synth.Noise(101);
        var lp = new Synth.LowPass();
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / Synth.Rate;
            // Tone and noise share one envelope, so the click ends as a single event within the 50
            // ms buffer.
            s[i] = (Synth.Sine(t * 1800f) * 0.7f + lp.Step(noise.Next(), 6000f) * 0.4f) * Synth.Decay(t, 0.03f, 0.0005f);
        }
        return Finish(s, peak: 0.6f);
    }

    /// <summary>A rising or falling blip between two frequencies.</summary>
    private static float[] Blip(float from, float to, float seconds)
    {
        float[] s = Synth.Buffer(seconds);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / Synth.Rate;
            float k = t / seconds;
            // The frequency moves in a straight line from one end to the other. For SelectUnit it
            // goes from about 659 Hz to 988 Hz and passes 824 Hz halfway. The length must be above
            // zero, since k divides by it.
            phase += (from + (to - from) * k) / Synth.Rate;
            s[i] = (Synth.Triangle(phase) * 0.7f + Synth.Square(phase) * 0.15f) * Synth.Decay(t, seconds * 1.2f, 0.003f);
        }
        return Finish(s, peak: 0.6f);
    }

    /// <summary>A short brass-like phrase of notes (semitones from C5), the last one held.</summary>
    private static float[] Stinger(int[] notes, float step, float hold)
    {
        // The notes before the last take one step each and the last takes the hold: Win lasts 3 *
        // 0.14 + 0.9 = 1.32 s. At least one note is required, because an empty array would be
        // indexed at -1.
        float total = step * (notes.Length - 1) + hold;
        float[] s = Synth.Buffer(total);
        var lp = new Synth.LowPass();
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / Synth.Rate;
            // The limit keeps the last note chosen through its hold. In Win at t = 1.0 the
            // division gives 7, which becomes 3, and local is 0.58 s.
            int n = Math.Min(notes.Length - 1, (int)(t / step));
            float local = t - n * step;
            float length = n == notes.Length - 1 ? hold : step;
            // Adding 3 moves the base from A4 to C5, so note 0 sounds at about 523 Hz.
            float f = Synth.Note(notes[n] + 3);
            // Rises over 10 ms and falls over the last 30 ms of the note, so restarting the phase
            // at the next note makes no click. The last note also decays while held.
            float env = MathF.Min(1f, local / 0.01f) * MathF.Min(1f, (length - local) / 0.03f) * (n == notes.Length - 1 ? Synth.Decay(local, hold * 1.2f) : 1f);
            // The square runs at half the frequency and adds body an octave below.
            float tone = Synth.Saw(local * f) * 0.5f + Synth.Square(local * f * 0.5f) * 0.3f + Synth.Sine(local * f) * 0.5f;
            s[i] = lp.Step(tone, 2500f) * MathF.Max(0f, env);
        }
        return Finish(s);
    }

    /// <summary>A wheel set turning: ticks of its pegs on the pointer, coming ever slower.</summary>
    private static float[] Ratchet()
    {
        float[] s = Synth.Buffer(1.4f);
        var noise = new Synth.Noise(131);
        // Despite its name, next is the time of the latest tick; gap is the wait until the one
        // after it.
        float next = 0f, gap = 0.035f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / Synth.Rate;
            if (t >= next + gap)
            {
                next += gap;
                // Each wait is 12% longer than the last: ticks fall at 0, 0.035, 0.074 and 0.118
                // s. One step per sample is enough because a gap spans hundreds of samples.
                gap *= 1.12f;
            }
            float local = t - next;
            float peg = Synth.Sine(local * 2400f) * 0.5f + Synth.Sine(local * 900f) * 0.6f + noise.Next() * 0.3f;
            // The first decay shapes the single tick, the second lowers the whole run as the wheel
            // slows.
            s[i] = peg * Synth.Decay(local, 0.06f, 0.0005f) * Synth.Decay(t, 2f, 0.001f);
        }
        return Finish(s, peak: 0.6f);
    }

    /// <summary>Nothing to win: a low falling buzz.</summary>
    private static float[] Buzz()
    {
        float[] s = Synth.Buffer(0.35f);
        var lp = new Synth.LowPass();
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / Synth.Rate;
            // Falls from about 165 Hz to 144 Hz over the 0.35 s.
            phase += (Synth.Note(-17) - 60f * t) / Synth.Rate;
            s[i] = lp.Step(Synth.Square(phase), 900f) * Synth.Decay(t, 0.4f, 0.005f);
        }
        return Finish(s, peak: 0.5f);
    }

    /// <summary>The wheel comes to rest: a wooden knock, then a bell over it.</summary>
    private static float[] WheelStop()
    {
        float[] s = Synth.Buffer(0.7f);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / Synth.Rate;
            // The pitch drops quickly from 270 Hz towards 90 Hz, which gives the knock its woody
            // start.
            phase += (180f * MathF.Exp(-t * 20f) + 90f) / Synth.Rate;
            float knock = Synth.Sine(phase) * Synth.Decay(t, 0.09f, 0.001f);
            // The bell's sine runs from t = 0 but is silent for 30 ms, so it enters in mid-cycle;
            // the 3 ms attack hides the jump.
            float bell = Synth.Sine(t * Synth.Note(15)) * Synth.Decay(t - 0.03f, 0.6f, 0.003f)
                + 0.3f * Synth.Sine(t * Synth.Note(27)) * Synth.Decay(t - 0.03f, 0.3f, 0.003f);
            s[i] = knock + bell * 0.6f;
        }
        return Finish(s);
    }

    /// <summary>A won item lands: a quick glittering run of high notes.</summary>
    private static float[] Sparkle()
    {
        float[] s = Synth.Buffer(0.6f);
        int[] notes = [19, 24, 28, 31, 36];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / Synth.Rate;
            float sum = 0f;
            for (int n = 0; n < notes.Length; n++)
            {
                // The fifth note starts at 0.18 s and has 0.42 s left, more than its decay of 0.3
                // s.
                float local = t - n * 0.045f;
                if (local >= 0f)
                    sum += Synth.Sine(local * Synth.Note(notes[n])) * Synth.Decay(local, 0.3f, 0.001f);
            }
            s[i] = sum;
        }
        return Finish(s, peak: 0.6f);
    }

    /// <summary>A window sliding past: breath of noise whose brightness rises or falls.</summary>
    private static float[] Whoosh(bool rising)
    {
        float[] s = Synth.Buffer(0.32f);
        // Different seeds give the showing and hiding sounds different noise, not one sound with
        // its filter reversed.
        var noise = new Synth.Noise(rising ? 151u : 157u);
        var lp = new Synth.LowPass();
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / Synth.Rate;
            float k = t / 0.32f;
            // Moves between 400 and 4400 Hz, upwards or downwards. The 0.32 in k must equal the
            // buffer length for the sweep to finish.
            float cutoff = rising ? 400f + 4000f * k : 4400f - 4000f * k;
            float env = MathF.Sin(MathF.PI * MathF.Min(1f, k));
            s[i] = lp.Step(noise.Next(), cutoff) * env;
        }
        return Finish(s, peak: 0.45f);
    }

    /// <summary>Bell notes (semitones from A4) struck one after another, each left to ring.</summary>
    private static float[] Bells(int[] notes, float step, float ring)
    {
        // Leaves the last bell its full ring: ChouBingOk lasts 2 * 0.06 + 0.35 = 0.47 s.
        float[] s = Synth.Buffer(step * (notes.Length - 1) + ring);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / Synth.Rate;
            float sum = 0f;
            for (int n = 0; n < notes.Length; n++)
            {
                float local = t - n * step;
                if (local < 0f)
                    continue;
                float f = Synth.Note(notes[n]);
                // The partial at 2.76 times the pitch is off the harmonic series, which sounds
                // metallic, and it dies early as in a struck bell. Notes above 38 would lift it
                // past 11025 Hz, half the sample rate, and it would fold back to a wrong pitch.
                sum += (Synth.Sine(local * f) + 0.35f * Synth.Sine(local * f * 2.76f) * Synth.Decay(local, ring * 0.3f))
                    * Synth.Decay(local, ring, 0.001f);
            }
            s[i] = sum;
        }
        return Finish(s, peak: 0.7f);
    }

    /// <summary>A dull refusal: low square pulses (semitones from A4) with a falling pitch.</summary>
    private static float[] Buzz(int[] notes, float length)
    {
        float gap = 0.04f;
        // Each pulse is followed by 40 ms of silence, the last one too: FieldFull lasts 2 * (0.1 +
        // 0.04) = 0.28 s.
        float[] s = Synth.Buffer((length + gap) * notes.Length);
        var lp = new Synth.LowPass();
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / Synth.Rate;
            int n = Math.Min(notes.Length - 1, (int)(t / (length + gap)));
            float local = t - n * (length + gap);
            // Zero in the gap; inside the pulse a 5 ms rise and a 20 ms fall prevent clicks.
            float env = local < length ? MathF.Min(1f, local / 0.005f) * MathF.Min(1f, (length - local) / 0.02f) : 0f;
            // The pitch loses 15% during a pulse: note -10 goes from about 247 Hz to 210 Hz, and
            // the next pulse starts again at its own note.
            phase += Synth.Note(notes[n]) * (1f - 0.15f * local / length) / Synth.Rate;
            s[i] = lp.Step(Synth.Square(phase) * 0.6f + Synth.Saw(phase * 1.01f) * 0.4f, 1400f) * env;
        }
        return Finish(s, peak: 0.6f);
    }

    /// <summary>
    /// A loop of evenly spaced ticks: each tick is a short tone with a click of noise and has died
    /// away before the next, so the loop joins without a jump.
    /// </summary>
    private static float[] Ticks(int count, float seconds, float frequency, float decay, float noise)
    {
        float[] s = Synth.Buffer(seconds);
        var hiss = new Synth.Noise(113);
        var lp = new Synth.LowPass();
        // CoinCount gives 0.4 / 4 = 0.1 s per tick. An even count keeps the high and low ticks
        // alternating across the loop's join.
        float step = seconds / count;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / Synth.Rate;
            int k = (int)(t / step);
            float local = t - k * step;
            // Every other tick a little higher, so the rattle sounds like many coins, not a clock.
            float f = frequency * (k % 2 == 0 ? 1f : 1.12f);
            // The last 4 ms of each step are faded to zero, so a tick ends in silence even if its
            // decay is long for the step.
            float env = Synth.Decay(local, decay, 0.001f) * MathF.Min(1f, (step - local) / 0.004f);
            // The noise parameter is the hiss level relative to the tone: 0.1 is almost pure, 1.4
            // mostly rattle.
            s[i] = (Synth.Sine(local * f) + lp.Step(hiss.Next(), 4000f) * noise) * env;
        }
        return Finish(s, peak: 0.5f);
    }

    /// <summary>A rising sweep of filtered noise and tone, the rank badge taking off.</summary>
    private static float[] Rise(float seconds)
    {
        float[] s = Synth.Buffer(seconds);
        var noise = new Synth.Noise(127);
        var lp = new Synth.LowPass();
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / Synth.Rate;
            float k = t / seconds;
            // Squaring k makes the pitch climb late: 300 Hz at the start, 525 Hz halfway and 1200
            // Hz at the end.
            phase += (300f + 900f * k * k) / Synth.Rate;
            float swell = MathF.Sin(MathF.PI * k);
            s[i] = (lp.Step(noise.Next(), 800f + 5000f * k) * 0.8f + Synth.Triangle(phase) * 0.5f) * swell;
        }
        return Finish(s, peak: 0.6f);
    }

    /// <summary>
    /// Fades first and scales second, so the peak is measured on what remains after the fades; the
    /// other way round, a clip loudest in its first 4 ms would end up too quiet. Both steps change
    /// the array in place. A clip peaking at 2.5 is multiplied by 0.32 to reach 0.8.
    /// </summary>
    private static float[] Finish(float[] s, float peak = 0.8f) => Synth.Normalise(Synth.Edges(s), peak);
}
