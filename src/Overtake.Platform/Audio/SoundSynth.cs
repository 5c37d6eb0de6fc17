namespace Overtake.Platform.Audio;

/// <summary>
/// Makes the game's sounds from code, so the repository carries no sound files. Every sound is the same
/// on every run (fixed noise seeds).
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>Base frequency of the engine tone at pitch 1; the game sets the pitch from the RPM.</summary>
    public const float EngineBaseFrequency = 60f;

    /// <summary>
    /// A one-second loop of a rough engine note: a stack of harmonics of 60 Hz pulsed at the firing rate,
    /// with a little exhaust noise. Every partial fits a whole number of cycles into the loop, so it repeats
    /// without a seam.
    /// </summary>
    public static AudioClip EngineTone()
    {
        int n = SampleRate;
        var samples = new float[n];
        var noise = new Noise(0x5EED01);
        float lowNoise = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            float tone = 0f;
            for (int h = 1; h <= 14; h++)
            {
                // Odd harmonics a little stronger: a buzzier, more "mechanical" note.
                float amp = (h % 2 == 1 ? 1f : 0.6f) / h;
                tone += amp * MathF.Sin(2f * MathF.PI * EngineBaseFrequency * h * t);
            }

            // Firing pulses at half the base frequency (30 Hz, whole cycles per loop).
            float pulse = 0.75f + (0.25f * MathF.Sin(2f * MathF.PI * 30f * t));
            lowNoise += (noise.Next() - lowNoise) * 0.08f;
            samples[i] = (tone * pulse) + (lowNoise * 0.6f);
        }

        Normalise(samples, 0.8f);
        return new AudioClip("engine", samples, SampleRate);
    }

    /// <summary>The rush of air past a car: noise through a band-pass whose centre sweeps up and back down.</summary>
    public static AudioClip OvertakeWhoosh()
    {
        const float seconds = 0.9f;
        int n = (int)(seconds * SampleRate);
        var samples = new float[n];
        var noise = new Noise(0x5EED02);
        var filter = new BandPass();
        for (int i = 0; i < n; i++)
        {
            float p = (float)i / n;

            // Up to the car passing at a third of the sound, then away.
            float sweep = p < 0.35f ? p / 0.35f : 1f - ((p - 0.35f) / 0.65f);
            float centre = 250f + (2600f * sweep * sweep);
            float envelope = MathF.Pow(MathF.Sin(MathF.PI * MathF.Min(1f, p < 0.35f ? p / 0.7f : 0.5f + ((p - 0.35f) / 1.3f))), 2f);
            samples[i] = filter.Process(noise.Next(), centre, 1.6f) * envelope;
        }

        Normalise(samples, 0.9f);
        return new AudioClip("whoosh", samples, SampleRate);
    }

    /// <summary>A crash: a heavy thump, a burst of crunching noise and ringing metal, all dying away.</summary>
    public static AudioClip Crash()
    {
        const float seconds = 1.4f;
        int n = (int)(seconds * SampleRate);
        var samples = new float[n];
        var noise = new Noise(0x5EED03);
        float crunch = 0f;
        float thumpPhase = 0f;
        float[] ring = [420f, 1130f, 2380f, 3710f];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;

            // The body of the hit: a low sine falling from 90 to 40 Hz.
            float thumpFrequency = 40f + (50f * MathF.Exp(-t * 12f));
            thumpPhase += 2f * MathF.PI * thumpFrequency / SampleRate;
            float thump = MathF.Sin(thumpPhase) * MathF.Exp(-t * 7f);

            // Crunch: noise whose brightness fades with it; later debris rattles in small bursts.
            float brightness = 0.5f * MathF.Exp(-t * 3f) + 0.05f;
            crunch += (noise.Next() - crunch) * brightness;
            float debris = t > 0.15f && noise.Next() > 0.9985f ? noise.Next() * 2f : 0f;
            float burst = (crunch * MathF.Exp(-t * 4.5f) * 1.4f) + (debris * MathF.Exp(-t * 2.5f));

            float metal = 0f;
            for (int k = 0; k < ring.Length; k++)
            {
                metal += MathF.Sin(2f * MathF.PI * ring[k] * t) * MathF.Exp(-t * (2.5f + k)) / (k + 2);
            }

            samples[i] = (thump * 0.9f) + burst + (metal * 0.35f);
        }

        Normalise(samples, 0.95f);
        return new AudioClip("crash", samples, SampleRate);
    }

    /// <summary>A short, soft tick for buttons.</summary>
    public static AudioClip UiClick()
    {
        const float seconds = 0.045f;
        int n = (int)(seconds * SampleRate);
        var samples = new float[n];
        var noise = new Noise(0x5EED04);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            float tone = MathF.Sin(2f * MathF.PI * 1750f * t) * MathF.Exp(-t * 140f);
            float tick = noise.Next() * MathF.Exp(-t * 600f) * 0.5f;
            samples[i] = tone + tick;
        }

        // Last samples fade to zero so the tick ends without a pop.
        for (int i = 0; i < 64; i++)
        {
            samples[n - 1 - i] *= i / 64f;
        }

        Normalise(samples, 0.7f);
        return new AudioClip("click", samples, SampleRate);
    }

    private static void Normalise(float[] samples, float peak)
    {
        float max = 0f;
        foreach (float s in samples)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        if (max <= 0f)
        {
            return;
        }

        float k = peak / max;
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] *= k;
        }
    }

    /// <summary>White noise in -1..1 from a xorshift generator.</summary>
    private struct Noise
    {
        private uint state;

        public Noise(uint seed) => state = seed == 0 ? 1u : seed;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state / (float)uint.MaxValue * 2f) - 1f;
        }
    }

    /// <summary>A state-variable band-pass filter with a centre that may change every sample.</summary>
    private struct BandPass
    {
        private float low;
        private float band;

        public float Process(float input, float centre, float q)
        {
            float f = 2f * MathF.Sin(MathF.PI * MathF.Min(centre, SampleRate / 6f) / SampleRate);
            float damping = 1f / q;
            low += f * band;
            float high = input - low - (damping * band);
            band += f * high;
            return band;
        }
    }
}
