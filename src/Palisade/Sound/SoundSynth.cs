namespace Palisade.Sound;

/// <summary>
/// The game's five sound cues, synthesised at start-up from oscillators, noise and envelopes:
/// 16-bit mono samples at 44.1 kHz, the same every run.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>The clip ids the game asks for.</summary>
    public static readonly string[] ClipIds = { "explosion", "gun1", "enemyBroken", "enemyAttack", "btnClick" };

    /// <summary>Samples of a cue, or null for an id no synthesiser knows.</summary>
    public static short[]? Render(string id) => id switch
    {
        "explosion" => ToPcm(Explosion()),
        "gun1" => ToPcm(Gunshot()),
        "enemyBroken" => ToPcm(EnemyBroken()),
        "enemyAttack" => ToPcm(EnemyAttack()),
        "btnClick" => ToPcm(ButtonClick()),
        _ => null,
    };

    /// <summary>A deep boom: low noise that closes down, over a falling thump.</summary>
    private static float[] Explosion()
    {
        var s = Buffer(1.1f);
        var noise = new Noise(0xB00Du);
        float lp = 0, lp2 = 0, phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float cutoff = 1800f * MathF.Exp(-t * 4f) + 120f;
            float a = OnePole(cutoff);
            lp += a * (noise.Next() - lp);
            lp2 += a * (lp - lp2);
            float env = Attack(t, 0.004f) * MathF.Exp(-t * 3.2f);
            float f = 38f + 70f * MathF.Exp(-t * 9f);
            phase += MathF.Tau * f / SampleRate;
            float thump = MathF.Sin(phase) * MathF.Exp(-t * 6f);
            s[i] = (lp2 * 2.6f + thump * 0.9f) * env;
        }
        return s;
    }

    /// <summary>A short crack: a bright noise burst with a low body and a tail.</summary>
    private static float[] Gunshot()
    {
        var s = Buffer(0.28f);
        var noise = new Noise(0x6A7u);
        float lp = 0, hpPrev = 0, hp = 0, phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float n = noise.Next();
            lp += OnePole(5200f) * (n - lp);
            hp = 0.96f * (hp + lp - hpPrev);
            hpPrev = lp;
            float crack = hp * MathF.Exp(-t * 38f);
            phase += MathF.Tau * (150f * MathF.Exp(-t * 14f) + 60f) / SampleRate;
            float body = MathF.Sin(phase) * MathF.Exp(-t * 22f);
            float tail = lp * 0.25f * MathF.Exp(-t * 11f);
            s[i] = (crack * 1.4f + body * 0.8f + tail) * Attack(t, 0.0008f);
        }
        return s;
    }

    /// <summary>A cartoon knock-out: a falling buzzy tone and a soft crunch.</summary>
    private static float[] EnemyBroken()
    {
        var s = Buffer(0.42f);
        var noise = new Noise(0xDEADu);
        float phase = 0, lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float f = 420f * MathF.Exp(-t * 5.5f) + 70f;
            phase += MathF.Tau * f / SampleRate;
            float saw = 2f * (phase / MathF.Tau - MathF.Floor(phase / MathF.Tau + 0.5f));
            float square = MathF.Sign(MathF.Sin(phase * 0.5f));
            float tone = (saw * 0.6f + square * 0.25f) * MathF.Exp(-t * 6f);
            lp += OnePole(2400f) * (noise.Next() - lp);
            float crunch = lp * MathF.Exp(-t * 30f);
            s[i] = (tone * 0.7f + crunch * 0.9f) * Attack(t, 0.002f);
        }
        return s;
    }

    /// <summary>A swing and a hit: a rising whoosh, then a dull thud on the wall.</summary>
    private static float[] EnemyAttack()
    {
        var s = Buffer(0.36f);
        var noise = new Noise(0xA77Au);
        float bp = 0, lp = 0, phase = 0;
        const float hitAt = 0.11f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float n = noise.Next();
            float cutoff = 600f + 2600f * Math.Clamp(t / hitAt, 0, 1);
            lp += OnePole(cutoff) * (n - lp);
            bp += OnePole(cutoff * 0.5f) * (lp - bp);
            float swoosh = (lp - bp) * Bell(t, hitAt * 0.7f, hitAt * 0.45f) * 1.6f;
            float th = t - hitAt;
            float thud = 0;
            if (th >= 0)
            {
                phase += MathF.Tau * (95f * MathF.Exp(-th * 10f) + 45f) / SampleRate;
                thud = (MathF.Sin(phase) + lp * 0.5f) * MathF.Exp(-th * 16f) * Attack(th, 0.002f);
            }
            s[i] = swoosh + thud * 0.95f;
        }
        return s;
    }

    /// <summary>A clean, short blip for buttons.</summary>
    private static float[] ButtonClick()
    {
        var s = Buffer(0.09f);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float f = t < 0.03f ? 880f : 1320f;
            phase += MathF.Tau * f / SampleRate;
            float env = Attack(t, 0.002f) * MathF.Exp(-t * 45f);
            s[i] = (MathF.Sin(phase) + 0.2f * MathF.Sin(phase * 2f)) * env * 0.7f;
        }
        return s;
    }

    // ---- helpers ----------------------------------------------------------------------------------

    private static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    private static float OnePole(float cutoff) => 1f - MathF.Exp(-MathF.Tau * cutoff / SampleRate);

    private static float Attack(float t, float length) => t >= length ? 1f : MathF.Max(0, t / length);

    private static float Bell(float t, float centre, float width)
    {
        float x = (t - centre) / width;
        return MathF.Exp(-x * x);
    }

    /// <summary>Normalises to a peak of 0.85, fades the last 5 ms (no click at the end) and converts to 16 bits.</summary>
    private static short[] ToPcm(float[] s)
    {
        float peak = 1e-6f;
        foreach (var v in s) peak = MathF.Max(peak, MathF.Abs(v));
        float k = 0.85f / peak;
        int fade = Math.Min(s.Length, SampleRate / 200);
        var pcm = new short[s.Length];
        for (int i = 0; i < s.Length; i++)
        {
            float v = s[i] * k;
            int fromEnd = s.Length - 1 - i;
            if (fromEnd < fade) v *= (float)fromEnd / fade;
            pcm[i] = (short)Math.Clamp((int)MathF.Round(v * short.MaxValue), short.MinValue, short.MaxValue);
        }
        return pcm;
    }

    /// <summary>White noise from a fixed seed (xorshift), so every run sounds the same.</summary>
    private struct Noise
    {
        private uint _state;

        public Noise(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state & 0xFFFFFF) / 8388608f - 1f;
        }
    }
}
