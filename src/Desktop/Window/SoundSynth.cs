namespace SkyCrowd.Desktop;

/// <summary>
/// The game's sound effects and music loop, made at start from oscillators, noise and envelopes: mono samples in -1..1
/// at <see cref="SampleRate"/>. Nothing is read from files.
/// </summary>
internal static class SoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>The samples of one effect by its name; an unknown name gives a short blip.</summary>
    public static float[] Effect(string name) => name switch
    {
        "tap" => Tone(0.07f, 880f, 880f, 0.5f),
        "click" => Tone(0.035f, 1500f, 1300f, 0.35f),
        "gateGain" => Mix(Tone(0.24f, 500f, 1100f, 0.45f), Tone(0.24f, 750f, 1650f, 0.2f)),
        "gateLoss" => Mix(Tone(0.3f, 620f, 240f, 0.45f), Tone(0.3f, 310f, 120f, 0.25f)),
        "knockOut" => Mix(Noise(0.12f, 0.35f, 7), Tone(0.12f, 180f, 90f, 0.4f)),
        "rockImpact" => Mix(Tone(0.28f, 90f, 40f, 0.7f), Noise(0.18f, 0.3f, 11)),
        "landing" => Tone(0.2f, 220f, 120f, 0.5f),
        "finish" => Sequence(0.11f, 0.4f, 523.25f, 659.25f, 783.99f, 1046.5f),
        "coins" => Sequence(0.06f, 0.3f, 1800f, 2400f, 1800f, 2400f, 2100f, 2700f, 2400f, 3000f),
        "purchase" => Sequence(0.09f, 0.4f, 660f, 990f),
        _ => Tone(0.05f, 1000f, 1000f, 0.3f),
    };

    /// <summary>A light loop of about eight seconds: a plucked bass and a soft melody over it.</summary>
    public static float[] Music()
    {
        const float beat = 60f / 112f / 2f;
        float[] bass = [130.81f, 130.81f, 196f, 196f, 174.61f, 174.61f, 146.83f, 196f];
        float[] tune = [523.25f, 0f, 659.25f, 587.33f, 523.25f, 0f, 440f, 493.88f, 523.25f, 587.33f, 659.25f, 0f, 587.33f, 0f, 493.88f, 0f];
        var steps = 32;
        var stepSamples = (int)(beat * SampleRate);
        var music = new float[steps * stepSamples];
        for (var s = 0; s < steps; s++)
        {
            var at = s * stepSamples;
            if (s % 4 == 0) Add(music, at, Pluck(beat * 4f, bass[s / 4 % bass.Length], 0.22f));
            var note = tune[s % tune.Length];
            if (note > 0f) Add(music, at, Pluck(beat * 1.8f, note, 0.1f));
        }
        return music;
    }

    /// <summary>A sine sweeping from one pitch to another, with a quick attack and a falling tail.</summary>
    private static float[] Tone(float seconds, float fromHz, float toHz, float volume)
    {
        var n = (int)(seconds * SampleRate);
        var samples = new float[n];
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / n;
            var hz = fromHz + (toHz - fromHz) * t;
            phase += 2 * Math.PI * hz / SampleRate;
            samples[i] = (float)Math.Sin(phase) * volume * Envelope(i, n);
        }
        return samples;
    }

    /// <summary>A plucked note: a sine with its octave, decaying fast.</summary>
    private static float[] Pluck(float seconds, float hz, float volume)
    {
        var n = (int)(seconds * SampleRate);
        var samples = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / SampleRate;
            var decay = (float)Math.Exp(-t * 5.0);
            samples[i] = (float)(Math.Sin(2 * Math.PI * hz * t) + 0.3 * Math.Sin(4 * Math.PI * hz * t)) * volume * decay * Envelope(i, n);
        }
        return samples;
    }

    /// <summary>Noise smoothed to a thud, from a fixed seed so every start makes the same sound.</summary>
    private static float[] Noise(float seconds, float volume, int seed)
    {
        var random = new Random(seed);
        var n = (int)(seconds * SampleRate);
        var samples = new float[n];
        var smooth = 0f;
        for (var i = 0; i < n; i++)
        {
            smooth += ((float)random.NextDouble() * 2f - 1f - smooth) * 0.25f;
            samples[i] = smooth * volume * Envelope(i, n);
        }
        return samples;
    }

    private static float[] Sequence(float noteSeconds, float volume, params float[] notes)
    {
        var step = (int)(noteSeconds * SampleRate);
        var samples = new float[step * (notes.Length + 1)];
        for (var i = 0; i < notes.Length; i++) Add(samples, i * step, Tone(noteSeconds * 1.6f, notes[i], notes[i], volume));
        return samples;
    }

    private static float[] Mix(float[] a, float[] b)
    {
        var mixed = new float[Math.Max(a.Length, b.Length)];
        Add(mixed, 0, a);
        Add(mixed, 0, b);
        return mixed;
    }

    private static void Add(float[] into, int at, float[] samples)
    {
        for (var i = 0; i < samples.Length && at + i < into.Length; i++) into[at + i] = Math.Clamp(into[at + i] + samples[i], -1f, 1f);
    }

    /// <summary>Five milliseconds of attack, then a fall to silence, so no effect clicks at its ends.</summary>
    private static float Envelope(int i, int n)
    {
        var attack = Math.Min(1f, i / (0.005f * SampleRate));
        var t = (float)i / n;
        return attack * (1f - t) * (1f - t);
    }
}
