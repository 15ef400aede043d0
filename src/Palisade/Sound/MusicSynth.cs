namespace Palisade.Sound;

/// <summary>
/// The game's music, synthesised in code as the cues are: a loop for the home menu and one for each
/// map, each eight bars of bass, chords and a soft beat that end exactly where they begin, as 16-bit
/// mono samples at <see cref="SoundSynth.SampleRate"/>, the same every run.
/// </summary>
public static class MusicSynth
{
    private const int Rate = SoundSynth.SampleRate;

    /// <summary>A loop's tempo, its key (the root's MIDI note), whether minor, and its four chords (degrees of the scale), each two bars.</summary>
    private readonly record struct Tune(float Bpm, int Root, bool Minor, int[] Chords, float Drive);

    private static readonly Dictionary<string, Tune> Tunes = new(StringComparer.Ordinal)
    {
        ["musicHome"] = new(96f, 50, false, [0, 5, 3, 4], 0.3f),
        ["musicCity"] = new(112f, 45, true, [0, 5, 2, 6], 0.7f),
        ["musicTango"] = new(104f, 47, true, [0, 3, 4, 0], 0.5f),
        ["musicWarehouse"] = new(120f, 40, true, [0, 6, 5, 4], 0.9f),
        ["musicJikly"] = new(100f, 52, false, [0, 3, 5, 4], 0.4f),
    };

    /// <summary>The ids of the loops the game asks for.</summary>
    public static IReadOnlyCollection<string> LoopIds => Tunes.Keys;

    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] MinorScale = [0, 2, 3, 5, 7, 8, 10];

    /// <summary>Samples of a loop, or null for an id no tune is written for.</summary>
    public static short[]? Render(string id) => Tunes.TryGetValue(id, out var tune) ? ToPcm(Play(tune)) : null;

    /// <summary>A WAV file of the samples in memory, as the sound device's stream reader takes it.</summary>
    public static byte[] ToWav(short[] pcm)
    {
        var bytes = GC.AllocateArray<byte>(44 + pcm.Length * 2, pinned: true);
        var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8);
        w.Write(36 + pcm.Length * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(Rate);
        w.Write(Rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(pcm.Length * 2);
        foreach (short s in pcm) w.Write(s);
        return bytes;
    }

    private static float[] Play(Tune tune)
    {
        const int bars = 8, beatsPerBar = 4;
        float beat = 60f / tune.Bpm;
        int length = (int)(bars * beatsPerBar * beat * Rate);
        var s = new float[length];
        var scale = tune.Minor ? MinorScale : Major;
        uint noise = 0x51F3u;
        for (int bar = 0; bar < bars; bar++)
        {
            int degree = tune.Chords[bar / 2 % tune.Chords.Length];
            int[] chord = [Note(tune.Root, scale, degree), Note(tune.Root, scale, degree + 2), Note(tune.Root, scale, degree + 4)];
            for (int b = 0; b < beatsPerBar; b++)
            {
                float at = (bar * beatsPerBar + b) * beat;
                // Bass on every beat, an octave jump on the off-beats of a driving tune.
                AddTone(s, at, beat * 0.9f, Hz(chord[0] - 12), 0.5f, Wave.Triangle, 0.01f, 6f);
                if (tune.Drive > 0.5f) AddTone(s, at + beat / 2, beat * 0.4f, Hz(chord[0]), 0.25f, Wave.Triangle, 0.01f, 9f);
                // The chord as an arpeggio of eighths.
                for (int e = 0; e < 2; e++)
                    AddTone(s, at + e * beat / 2, beat * 0.45f, Hz(chord[(b * 2 + e) % 3] + 12), 0.16f, Wave.Pulse, 0.005f, 7f);
                // A soft beat: a thump on one and three, a short hat on every eighth.
                if (b % 2 == 0) AddKick(s, at, 0.6f * (0.5f + tune.Drive / 2));
                for (int e = 0; e < 2; e++) AddHat(s, at + e * beat / 2, 0.05f + 0.05f * tune.Drive, ref noise);
            }
            // A pad under it all, held for the bar.
            for (int i = 0; i < 3; i++) AddTone(s, bar * beatsPerBar * beat, beatsPerBar * beat, Hz(chord[i]), 0.05f, Wave.Sine, 0.2f, 0.5f);
        }
        return s;
    }

    private static int Note(int root, int[] scale, int degree) => root + scale[degree % 7] + 12 * (degree / 7);

    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private enum Wave { Sine, Triangle, Pulse }

    /// <summary>Adds a note, wrapping past the loop's end to its start so the loop joins without a seam.</summary>
    private static void AddTone(float[] s, float at, float seconds, float hz, float level, Wave wave, float attack, float decay)
    {
        int start = (int)(at * Rate), n = (int)(seconds * Rate);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float phase = hz * t % 1f;
            float v = wave switch
            {
                Wave.Sine => MathF.Sin(MathF.Tau * phase),
                Wave.Triangle => 4f * MathF.Abs(phase - 0.5f) - 1f,
                _ => phase < 0.3f ? 0.6f : -0.4f,
            };
            float env = MathF.Min(1f, t / attack) * MathF.Exp(-t * decay) * MathF.Min(1f, (n - i) / (0.005f * Rate));
            s[(start + i) % s.Length] += v * env * level;
        }
    }

    private static void AddKick(float[] s, float at, float level)
    {
        int start = (int)(at * Rate), n = (int)(0.25f * Rate);
        float phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            phase += MathF.Tau * (45f + 90f * MathF.Exp(-t * 30f)) / Rate;
            s[(start + i) % s.Length] += MathF.Sin(phase) * MathF.Exp(-t * 14f) * level;
        }
    }

    private static void AddHat(float[] s, float at, float level, ref uint noise)
    {
        int start = (int)(at * Rate), n = (int)(0.04f * Rate);
        float prev = 0;
        for (int i = 0; i < n; i++)
        {
            noise ^= noise << 13;
            noise ^= noise >> 17;
            noise ^= noise << 5;
            float white = (noise & 0xFFFF) / 32768f - 1f;
            float high = white - prev;
            prev = white;
            s[(start + i) % s.Length] += high * MathF.Exp(-(float)i / Rate * 90f) * level;
        }
    }

    /// <summary>Normalises to a peak of 0.7 and converts to 16 bits; the loop's two ends already meet.</summary>
    private static short[] ToPcm(float[] s)
    {
        float peak = 1e-6f;
        foreach (var v in s) peak = MathF.Max(peak, MathF.Abs(v));
        float k = 0.7f / peak;
        var pcm = new short[s.Length];
        for (int i = 0; i < s.Length; i++) pcm[i] = (short)Math.Clamp((int)MathF.Round(s[i] * k * short.MaxValue), short.MinValue, short.MaxValue);
        return pcm;
    }
}
