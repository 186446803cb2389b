namespace Railhaul.Author.Sounds;

/// <summary>
/// A mono sample buffer and the few building blocks the game's sounds are made of: oscillators with a pitch glide,
/// two-operator FM, filtered noise, envelopes. Everything is deterministic (noise comes from a seeded generator), so
/// the same recipe always gives the same file. Notes written past the end of a looping buffer wrap round to its start,
/// so a loop's tails ring on into its first beats and the loop point has no seam.
/// </summary>
public sealed class Synth
{
    public const int SampleRate = 22050;

    private readonly float[] _samples;
    private uint _noise;

    public Synth(double seconds, bool loop = false, uint seed = 0x9E3779B9)
    {
        _samples = new float[Math.Max(1, (int)Math.Round(seconds * SampleRate))];
        Loop = loop;
        _noise = seed == 0 ? 1u : seed;
    }

    public bool Loop { get; }

    public int Length => _samples.Length;

    public double Seconds => (double)_samples.Length / SampleRate;

    public float[] Samples => _samples;

    public enum Wave { Sine, Triangle, Square, Pulse25 }

    // The narrow pulse sits mostly at its low level: this offset centres it, so a note carries no DC step (a thump).
    private static readonly double s_pulseCentre = PulseCentre();

    private static double PulseCentre()
    {
        const int n = 4096;
        double sum = 0;
        for (int i = 0; i < n; i++) sum += Math.Tanh(4 * (Math.Sin(2 * Math.PI * i / n) - 0.7));
        return -sum / n;
    }

    /// <summary>One oscillator note: <paramref name="from"/> Hz gliding exponentially to <paramref name="to"/> Hz.</summary>
    public void Tone(double start, double length, double from, double to, float gain, Wave wave, Envelope env)
    {
        int first = (int)(start * SampleRate), count = (int)(length * SampleRate);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / count;
            double f = from * Math.Pow(to / from, t);
            phase += f / SampleRate;
            double p = phase - Math.Floor(phase);
            double v = wave switch
            {
                Wave.Sine => Math.Sin(2 * Math.PI * p),
                Wave.Triangle => 1 - 4 * Math.Abs(p - 0.5),
                // Softened edges: a hard square at these rates aliases into a harsh buzz.
                Wave.Square => Math.Tanh(4 * Math.Sin(2 * Math.PI * p)) * 0.8,
                _ => (Math.Tanh(4 * (Math.Sin(2 * Math.PI * p) - 0.7)) + s_pulseCentre) * 0.7,
            };
            Add(first + i, (float)(v * env.At(i, count)) * gain);
        }
    }

    /// <summary>Two-operator FM: a carrier at <paramref name="freq"/>, modulated at ratio × freq with an index falling from <paramref name="index"/> to a fifth of it.</summary>
    public void Fm(double start, double length, double freq, double ratio, double index, float gain, Envelope env, double glideTo = 0)
    {
        int first = (int)(start * SampleRate), count = (int)(length * SampleRate);
        double pc = 0, pm = 0;
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / count;
            double f = glideTo > 0 ? freq * Math.Pow(glideTo / freq, t) : freq;
            pc += f / SampleRate;
            pm += f * ratio / SampleRate;
            double depth = index * (1 - 0.8 * t);
            double v = Math.Sin(2 * Math.PI * pc + depth * Math.Sin(2 * Math.PI * pm));
            Add(first + i, (float)(v * env.At(i, count)) * gain);
        }
    }

    /// <summary>White noise through a one-pole low-pass (cut-off sweeping from <paramref name="cutFrom"/> to <paramref name="cutTo"/> Hz), optionally high-passed.</summary>
    public void Noise(double start, double length, double cutFrom, double cutTo, float gain, Envelope env, bool highPass = false)
    {
        int first = (int)(start * SampleRate), count = (int)(length * SampleRate);
        double low = 0;
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / count;
            double cut = cutFrom * Math.Pow(cutTo / cutFrom, t);
            double a = 1 - Math.Exp(-2 * Math.PI * cut / SampleRate);
            double white = NextNoise();
            low += a * (white - low);
            double v = highPass ? white - low : low;
            Add(first + i, (float)(v * env.At(i, count)) * gain);
        }
    }

    /// <summary>A drum-machine kick: a sine falling from 150 to 45 Hz with a click on top.</summary>
    public void Kick(double start, float gain)
    {
        Tone(start, 0.28, 150, 45, gain, Wave.Sine, Envelope.Hit(0.002, 0.12));
        Noise(start, 0.012, 3000, 1500, gain * 0.3f, Envelope.Hit(0.001, 0.004));
    }

    public void Snare(double start, float gain)
    {
        Noise(start, 0.18, 6000, 2500, gain, Envelope.Hit(0.001, 0.05));
        Tone(start, 0.08, 240, 180, gain * 0.5f, Wave.Triangle, Envelope.Hit(0.001, 0.03));
    }

    public void HiHat(double start, float gain) => Noise(start, 0.05, 8000, 8000, gain, Envelope.Hit(0.0005, 0.012), highPass: true);

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static double Note(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>Scales the whole buffer so that its loudest sample is <paramref name="peak"/> of full scale.</summary>
    public void Normalize(float peak)
    {
        float max = 0;
        foreach (var s in _samples) max = Math.Max(max, Math.Abs(s));
        if (max <= 0) return;
        float k = peak / max;
        for (int i = 0; i < _samples.Length; i++) _samples[i] *= k;
    }

    /// <summary>A one-shot's last few milliseconds ramp to silence, so it never ends on a step.</summary>
    public void FadeTail(double seconds)
    {
        int n = Math.Min(_samples.Length, (int)(seconds * SampleRate));
        for (int i = 0; i < n; i++) _samples[_samples.Length - 1 - i] *= (float)i / n;
    }

    private void Add(int index, float value)
    {
        if (Loop) index %= _samples.Length;
        else if (index >= _samples.Length) return;
        _samples[index] += value;
    }

    // xorshift32: the same noise on every machine and runtime.
    private double NextNoise()
    {
        uint x = _noise;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _noise = x;
        return x / (double)uint.MaxValue * 2 - 1;
    }
}

/// <summary>Attack, decay to a sustain level, release at the end of the note; or a percussive hit (attack then exponential fall).</summary>
public readonly record struct Envelope(double Attack, double Decay, double Sustain, double Release, bool Exponential)
{
    public static Envelope Hit(double attack, double halfLife) => new(attack, halfLife, 0, 0, true);

    public static Envelope Adsr(double attack, double decay, double sustain, double release) => new(attack, decay, sustain, release, false);

    public double At(int i, int count)
    {
        double t = (double)i / Synth.SampleRate, length = (double)count / Synth.SampleRate;
        double a = Attack > 0 && t < Attack ? t / Attack : 1;
        if (Exponential) return a * Math.Pow(0.5, Math.Max(0, t - Attack) / Decay) * Math.Min(1, (length - t) * 400);
        double level = t < Attack ? a
            : t < Attack + Decay ? 1 - (1 - Sustain) * (t - Attack) / Decay
            : Sustain;
        double untilEnd = length - t;
        if (Release > 0 && untilEnd < Release) level *= untilEnd / Release;
        return level;
    }
}
