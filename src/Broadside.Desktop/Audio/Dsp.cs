using System.Runtime.CompilerServices;

namespace Broadside.Desktop.Audio.Synthesis;

/// <summary>Small DSP building blocks shared by the effects and the tunes.</summary>
internal static class Dsp
{
    public const int Rate = SoundBank.SampleRate;

    private const int TableSize = 4096;

    // Table lookups are several times cheaper than Math.Sin, which matters for minutes of music.
    private static readonly float[] SineTable = BuildTable(1f);

    // Mellow few-harmonic wave for the pad; band-limited enough for any note it plays.
    private static readonly float[] SoftTable = BuildTable(1f, 0.45f, 0.22f, 0.1f, 0.05f, 0.025f);

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    public static double MidiToHz(int midi) => 440.0 * Math.Pow(2.0, (midi - 69) / 12.0);

    /// <summary>Sine of a phase measured in cycles.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sine(double phase) => Lookup(SineTable, phase);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Soft(double phase) => Lookup(SoftTable, phase);

    public static float Decay(double t, double tau) => (float)Math.Exp(-t / tau);

    /// <summary>Per-sample factor for an exponential decay, so long loops avoid calling Exp.</summary>
    public static float DecayStep(double tau) => (float)Math.Exp(-1.0 / (tau * Rate));

    /// <summary>Fade-in only: for one-shots that simply die away.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Attack(int i, int attack) => i >= attack ? 1f : SmoothStep(i / (float)attack);

    /// <summary>Zero-slope ends so envelope corners never click.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float SmoothStep(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    /// <summary>Attack ramp times release ramp; a product stays continuous even when a note is shorter than its attack.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float AttackRelease(int i, int attack, int hold, int release)
    {
        if (i >= attack && i < hold)
            return 1f;
        float a = attack > 0 ? SmoothStep(i / (float)attack) : 1f;
        float r = i < hold ? 1f : SmoothStep(1f - (i - hold) / (float)release);
        return a * r;
    }

    /// <summary>Short fades at both ends so a one-shot never starts or stops on a jump.</summary>
    public static void Fade(Span<float> buffer, double attackSeconds, double releaseSeconds)
    {
        int attack = Math.Min(Samples(attackSeconds), buffer.Length);
        int release = Math.Min(Samples(releaseSeconds), buffer.Length);
        for (int i = 0; i < attack; i++)
            buffer[i] *= SmoothStep(i / (float)attack);
        for (int i = 0; i < release; i++)
            buffer[buffer.Length - 1 - i] *= SmoothStep(i / (float)release);
    }

    /// <summary>Gentle saturation: adds weight to booms without hard clipping.</summary>
    public static void SoftClip(Span<float> buffer, float drive)
    {
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] = MathF.Tanh(buffer[i] * drive) * norm;
    }

    /// <summary>Adds a delayed copy; walks backwards so the echo is not echoed again.</summary>
    public static void Echo(Span<float> buffer, double delaySeconds, float gain)
    {
        int delay = Samples(delaySeconds);
        for (int i = buffer.Length - 1; i >= delay; i--)
            buffer[i] += buffer[i - delay] * gain;
    }

    public static float Peak(ReadOnlySpan<float> buffer)
    {
        float peak = 0f;
        foreach (float s in buffer)
            peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    /// <summary>
    /// Normalises to the given peak and converts to 16-bit little-endian PCM bytes, the form the audio device takes
    /// (no second copy on the way).
    /// </summary>
    // Hot loops run once at start-up, so they skip the slow first JIT tier.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static byte[] ToPcm(ReadOnlySpan<float> buffer, float peakDb)
    {
        float scale = MathF.Pow(10f, peakDb / 20f) / Math.Max(Peak(buffer), 1e-9f) * short.MaxValue;

        var pcm = new byte[buffer.Length * 2];
        for (int i = 0; i < buffer.Length; i++)
            System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(pcm.AsSpan(i * 2),
                (short)Math.Clamp(MathF.Round(buffer[i] * scale), short.MinValue, short.MaxValue));
        return pcm;
    }

    /// <summary>
    /// Runs a stateful processor over a loop as if it had been playing forever:
    /// the end of the loop warms the state up first, so the seam carries no start-up transient.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void ProcessLooped<T>(Span<float> loop, ref T processor, int warmup)
        where T : ISampleProcessor
    {
        warmup = Math.Min(warmup, loop.Length);
        for (int i = loop.Length - warmup; i < loop.Length; i++)
            processor.Process(loop[i]);
        for (int i = 0; i < loop.Length; i++)
            loop[i] = processor.Process(loop[i]);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Lookup(float[] table, double phase)
    {
        double p = (phase - Math.Floor(phase)) * TableSize;
        int i = (int)p;
        float frac = (float)(p - i);
        float a = table[i];
        return a + (table[i + 1] - a) * frac;
    }

    private static float[] BuildTable(params float[] harmonics)
    {
        // One guard sample so interpolation never wraps.
        var table = new float[TableSize + 1];
        float peak = 0f;
        for (int i = 0; i <= TableSize; i++)
        {
            double x = 2.0 * Math.PI * i / TableSize;
            double sum = 0;
            for (int h = 0; h < harmonics.Length; h++)
                sum += harmonics[h] * Math.Sin((h + 1) * x);
            table[i] = (float)sum;
            peak = Math.Max(peak, Math.Abs(table[i]));
        }
        for (int i = 0; i <= TableSize; i++)
            table[i] /= peak;
        return table;
    }
}

internal interface ISampleProcessor
{
    float Process(float x);
}

/// <summary>Deterministic white noise (32-bit LCG) so every run sounds identical.</summary>
internal struct Noise
{
    private uint _state;

    public Noise(uint seed) => _state = seed;

    /// <summary>Uniform in [-1, 1).</summary>
    public float Next()
    {
        _state = _state * 1664525u + 1013904223u;
        // The high bits of an LCG are the well-mixed ones.
        return (int)_state * (1f / 2147483648f);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextUnit() => Next() * 0.5f + 0.5f;
}

internal struct LowPass : ISampleProcessor
{
    private float _a;
    private float _y;

    public LowPass(double cutoffHz) : this() => SetCutoff(cutoffHz);

    public void SetCutoff(double cutoffHz) =>
        _a = (float)(1.0 - Math.Exp(-2.0 * Math.PI * cutoffHz / Dsp.Rate));

    public float Process(float x) => _y += _a * (x - _y);
}

internal struct HighPass : ISampleProcessor
{
    private LowPass _low;

    public HighPass(double cutoffHz) => _low = new LowPass(cutoffHz);

    public float Process(float x) => x - _low.Process(x);
}

/// <summary>
/// Peak limiter with instant attack and slow release: trims the noisy onsets of plucks and drums
/// so the quiet body of the music can sit higher under the same peak.
/// </summary>
internal struct Limiter : ISampleProcessor
{
    private readonly float _threshold;
    private readonly float _release;
    private float _envelope;

    public Limiter(float threshold, double releaseSeconds)
    {
        _threshold = threshold;
        _release = Dsp.DecayStep(releaseSeconds);
        _envelope = threshold;
    }

    public float Process(float x)
    {
        _envelope = Math.Max(Math.Abs(x), Math.Max(_envelope * _release, _threshold));
        return x * (_threshold / _envelope);
    }
}

/// <summary>Two-pole resonator: rings at one frequency, used for the modes of struck wood.</summary>
internal struct Resonator
{
    private readonly float _gain;
    private readonly float _a1;
    private readonly float _a2;
    private float _y1;
    private float _y2;

    public Resonator(double hz, double decaySeconds)
    {
        double r = Math.Exp(-1.0 / (decaySeconds * Dsp.Rate));
        double w = 2.0 * Math.PI * hz / Dsp.Rate;
        _a1 = (float)(2.0 * r * Math.Cos(w));
        _a2 = (float)(-r * r);
        // Scaled so a unit impulse rings at unit amplitude: modes are struck, not driven.
        _gain = (float)Math.Sin(w);
        _y1 = _y2 = 0f;
    }

    public float Process(float x)
    {
        float y = _gain * x + _a1 * _y1 + _a2 * _y2;
        _y2 = _y1;
        _y1 = y;
        return y;
    }
}
