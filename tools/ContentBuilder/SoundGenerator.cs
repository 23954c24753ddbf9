/*
 * Turns a JSON sound description into 16-bit samples. Render reads the general settings, lets each
 * voice and sequence add its signal to two shared buffers, left and right, and converts the mix at
 * the end. Voice and Sequence check their own fields, and both hand the work to Add, which runs
 * the oscillator, envelope and panning; Sequence calls it once per sounding note. Because Add sums
 * into the buffers, sounds may overlap freely, and clipping happens only in ToSample.
 */
namespace ContentBuilder;

/// <summary>
/// Synthesises the placeholder sounds: voices (sine, square, triangle, saw, noise) with optional frequency sweeps and
/// attack-decay-sustain-release envelopes, and note sequences for short music loops. Noise comes from a seeded
/// generator, so the output depends only on its source.
/// </summary>
public static class SoundGenerator
{
    public const double MaxDuration = 60;

    private static readonly string[] waves = ["sine", "square", "triangle", "saw", "noise"];

    /// <summary>Renders a sound spec into interleaved 16-bit samples.</summary>
    public static short[] Render(SourceObject spec, out int sampleRate, out int channels)
    {
        spec.OnlyKeys("sampleRate", "channels", "duration", "seed", "volume", "voices", "sequences");
        sampleRate = spec.Int("sampleRate", 22050, 8000, 48000);
        channels = spec.Int("channels", 1, 1, 2);
        var duration = spec.Number("duration", 0.01, MaxDuration);
        var seed = (uint)spec.Int("seed", 1, 1, int.MaxValue);
        var master = spec.Number("volume", 1, 0, 1);
        // Length in sample frames, the same for mono and stereo: 0.5 s at 22050 Hz gives 11025
        // frames.
        var frames = (int)Math.Round(duration * sampleRate);
        var left = new double[frames];
        var right = new double[frames];
        // Counts voices and sequences together, so each gets its own noise seed. Inserting or
        // reordering entries therefore changes the noise of those that shift.
        var index = 0;
        foreach (var (item, where) in spec.Array("voices"))
        {
            Voice(new SourceObject(item, where), sampleRate, seed + (uint)index++, left, right);
        }
        foreach (var (item, where) in spec.Array("sequences"))
        {
            Sequence(new SourceObject(item, where), sampleRate, seed + (uint)index++, left, right);
        }
        if (index == 0)
        {
            throw new ContentException(spec.Where, "a sound needs at least one of \"voices\" or \"sequences\"");
        }
        var samples = new short[frames * channels];
        for (var i = 0; i < frames; i++)
        {
            if (channels == 1)
            {
                // Mono is the average of both sides. A centred voice keeps its level, since it
                // adds the same value to each, while one panned fully to a side comes out at half.
                samples[i] = ToSample((left[i] + right[i]) * 0.5 * master);
            }
            else
            {
                samples[i * 2] = ToSample(left[i] * master);
                samples[(i * 2) + 1] = ToSample(right[i] * master);
            }
        }
        return samples;
    }

    /// <summary>Frequency of a note name such as "A4", "C#5" or "Eb3".</summary>
    public static double NoteFrequency(string note, string where)
    {
        // The position in this string is the number of semitones above C: D is 2, F is 5, A is 9,
        // B is 11. Lower-case letters work too, and an empty note looks up '?', which is not
        // found.
        var semis = "C.D.EF.G.A.B".IndexOf(note.Length > 0 ? char.ToUpperInvariant(note[0]) : '?', StringComparison.Ordinal);
        var i = 1;
        if (semis < 0 || note.Length < 2)
        {
            throw new ContentException(where, $"'{note}' is not a note (like C4, F#3, Bb5 or '-' for a rest)");
        }
        if (note[i] is '#' or 'b')
        {
            semis += note[i] == '#' ? 1 : -1;
            i++;
        }
        // Exactly one digit must remain after the optional accidental, so octaves run from 0 to 9
        // and "C10" is refused. For "C#" the length test fails first, which keeps note[i] from
        // reading past the end.
        if (i != note.Length - 1 || !char.IsAsciiDigit(note[i]))
        {
            throw new ContentException(where, $"'{note}' is not a note (like C4, F#3, Bb5 or '-' for a rest)");
        }
        // MIDI numbering, where A4 is (4 + 1) * 12 + 9 = 69 and so gives 440 Hz. An accidental may
        // cross the octave: Cb4 is 59, the same as B3.
        var midi = ((note[i] - '0' + 1) * 12) + semis;
        return 440 * Math.Pow(2, (midi - 69) / 12.0);
    }

    private static void Voice(SourceObject v, int rate, uint seed, double[] left, double[] right)
    {
        v.OnlyKeys("wave", "frequency", "toFrequency", "start", "duration", "volume", "attack", "decay", "sustain", "release", "pan");
        // Also the default for toFrequency, so a voice without a sweep keeps a constant pitch.
        var frequency = v.Number("frequency", 440, 1, 20000);
        Add(v, rate, seed, left, right, v.Number("start", 0, 0, MaxDuration), v.Number("duration", 0.001, MaxDuration),
            frequency, v.Number("toFrequency", frequency, 1, 20000), v.Number("volume", 0.5, 0, 1));
    }

    private static void Sequence(SourceObject s, int rate, uint seed, double[] left, double[] right)
    {
        s.OnlyKeys("wave", "notes", "beat", "start", "gate", "volume", "attack", "decay", "sustain", "release", "pan");
        // Each entry in notes takes one beat, and gate is the part of it that sounds. With beat
        // 0.5 and gate 0.9, the third entry starts 1.0 s after start and lasts 0.45 s.
        var beat = s.Number("beat", 0.01, 4);
        var gate = s.Number("gate", 0.9, 0.05, 1);
        var start = s.Number("start", 0, 0, MaxDuration);
        var volume = s.Number("volume", 0.3, 0, 1);
        var notes = s.String("notes").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (var n = 0; n < notes.Length; n++)
        {
            if (notes[n] == "-")
            {
                // A rest still uses up its beat, because start times come from n.
                continue;
            }
            var f = NoteFrequency(notes[n], $"{s.Where}.notes[{n}]");
            Add(s, rate, seed + (uint)(n * 7919), left, right, start + (n * beat), beat * gate, f, f, volume);
        }
    }

    /// <summary>
    /// Mixes one tone into the buffers. It reads the wave, envelope and pan fields from the
    /// caller's object itself, so a new field here must also go into the OnlyKeys lists of Voice
    /// and Sequence.
    /// </summary>
    private static void Add(SourceObject v, int rate, uint seed, double[] left, double[] right, double start, double duration,
        double fromFrequency, double toFrequency, double volume)
    {
        var wave = v.String("wave", "sine");
        if (Array.IndexOf(waves, wave) < 0)
        {
            throw new ContentException(v.Where, $"unknown wave '{wave}' (known: {string.Join(", ", waves)})");
        }
        var attack = v.Number("attack", 0.005, 0, MaxDuration);
        var decay = v.Number("decay", 0.05, 0, MaxDuration);
        var sustain = v.Number("sustain", 0.7, 0, 1);
        var release = v.Number("release", 0.05, 0, MaxDuration);
        var pan = v.Number("pan", 0, -1, 1);
        var first = (int)Math.Round(start * rate);
        var count = (int)Math.Round(duration * rate);
        var phase = 0.0;
        // Xorshift can never leave the state 0, so a zero seed is replaced.
        var noise = seed == 0 ? 1u : seed;
        var held = 0.0;
        // Whatever runs past the end of the sound is cut off without an error.
        for (var i = 0; i < count && first + i < left.Length; i++)
        {
            var t = (double)i / rate;
            // Linear sweep: from 440 to 880 over 1 s, f is 660 at 0.5 s. Phase is accumulated step
            // by step, in cycles from 0 to 1, so the wave stays continuous while f changes.
            var f = fromFrequency + ((toFrequency - fromFrequency) * t / duration);
            phase += f / rate;
            phase -= Math.Floor(phase);
            double s;
            switch (wave)
            {
                case "sine": s = Math.Sin(phase * 2 * Math.PI); break;
                case "square": s = phase < 0.5 ? 1 : -1; break;
                case "triangle": s = phase < 0.5 ? (phase * 4) - 1 : 3 - (phase * 4); break;
                case "saw": s = (phase * 2) - 1; break;
                default:
                    // Xorshift noise, re-drawn at the voice's frequency so "frequency" colours the noise.
                    if (phase < f / rate || i == 0)
                    {
                        // A phase smaller than one step means it has just wrapped, so a new value
                        // is drawn once per cycle and held until the next. At 1000 Hz and a rate
                        // of 22050, that is about every 22 samples.
                        noise ^= noise << 13;
                        noise ^= noise >> 17;
                        noise ^= noise << 5;
                        held = (noise / (double)uint.MaxValue * 2) - 1;
                    }
                    s = held;
                    break;
            }
            var value = s * volume * Envelope(t, duration, attack, decay, sustain, release);
            // Panning only lowers the far side: 0 leaves both at full level, 0.5 gives left 0.5
            // and right 1, and -1 silences the right.
            left[first + i] += value * Math.Min(1, 1 - pan);
            right[first + i] += value * Math.Min(1, 1 + pan);
        }
    }

    /// <summary>
    /// Release fades out within the duration, not after it, by scaling whatever level applies: at
    /// sustain 0.5, release 0.2 and 0.1 s left, the result is 0.25. Zero attack, decay or release
    /// never divides by zero, because its branch is then not taken; this relies on t staying below
    /// duration, as it does in Add.
    /// </summary>
    private static double Envelope(double t, double duration, double attack, double decay, double sustain, double release)
    {
        double level;
        if (t < attack)
        {
            level = t / attack;
        }
        else if (t < attack + decay)
        {
            level = 1 - ((1 - sustain) * (t - attack) / decay);
        }
        else
        {
            level = sustain;
        }
        var untilEnd = duration - t;
        return untilEnd < release ? level * untilEnd / release : level;
    }

    /// <summary>
    /// Clamping comes before the cast, so an overloud mix clips instead of wrapping round. The
    /// range is symmetric, -32767 to 32767.
    /// </summary>
    private static short ToSample(double v) => (short)Math.Round(Math.Clamp(v, -1, 1) * 32767);
}
