using System.Runtime.CompilerServices;

namespace Broadside.Desktop.Audio.Synthesis;

/// <summary>Scratch memory reused by every sound so generation allocates little beyond the results.</summary>
internal sealed class Workspace
{
    private float[] _mix;

    public Workspace(double longestSeconds)
    {
        _mix = new float[Dsp.Samples(longestSeconds)];
    }

    public KarplusStrong Plucker { get; } = new();

    /// <summary>A cleared slice of the shared mix buffer.</summary>
    public Span<float> Begin(int length)
    {
        // Grows for a longer sound: the effects need a second or two, a tune its whole loop.
        if (length > _mix.Length) _mix = new float[length];
        var span = _mix.AsSpan(0, length);
        span.Clear();
        return span;
    }
}

/// <summary>Plucked string: a noise burst circulating in a damped, fractionally tuned delay line.</summary>
internal sealed class KarplusStrong
{
    // Long enough for notes down to ~20 Hz.
    private readonly float[] _line = new float[2400];

    /// <param name="brightness">Excitation low-pass cutoff in Hz: lower is a softer, thumbier pluck.</param>
    /// <param name="decaySeconds">Time for the fundamental to fall by 60 dB.</param>
    // Hot loops run once at start-up, so they skip the slow first JIT tier.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Pluck(Span<float> mix, int start, double hz, int length, float gain,
        double brightness, double decaySeconds, ref Noise noise)
    {
        // The two-tap average delays by half a sample; an all-pass makes up the fraction.
        double period = Dsp.Rate / hz;
        int n = (int)Math.Floor(period + 0.4);
        double frac = period + 0.5 - n;
        float c = (float)((1.0 - frac) / (1.0 + frac));
        float loss = (float)Math.Exp(-6.9 * period / (decaySeconds * Dsp.Rate));

        var line = _line.AsSpan(0, n);
        var tone = new LowPass(brightness);
        float mean = 0f;
        for (int i = 0; i < n; i++)
        {
            line[i] = tone.Process(noise.Next());
            mean += line[i];
        }
        mean /= n;
        float energy = 0f;
        for (int i = 0; i < n; i++)
        {
            line[i] -= mean;
            energy += line[i] * line[i];
        }
        // Unit loudness whatever the brightness; the soft clip tames the rare spikes
        // that would otherwise set the mix's peak and make everything else quieter.
        float norm = 1f / MathF.Sqrt(energy / n + 1e-12f);
        for (int i = 0; i < n; i++)
            line[i] = MathF.Tanh(line[i] * norm * 0.6f);
        float level = gain * 0.8f;

        int attack = Dsp.Samples(0.004);
        int release = Dsp.Samples(0.08);
        int total = Math.Min(length + release, mix.Length - start);
        int idx = 0;
        float apIn = 0f, apOut = 0f;
        for (int i = 0; i < total; i++)
        {
            float x = line[idx];
            int next = idx + 1 == n ? 0 : idx + 1;
            float avg = loss * 0.5f * (x + line[next]);
            float y = c * avg + apIn - c * apOut;
            apIn = avg;
            apOut = y;
            line[idx] = y;
            idx = next;
            mix[start + i] += x * level * Dsp.AttackRelease(i, attack, length, release);
        }
    }
}

/// <summary>Instruments built from oscillators and noise.</summary>
internal static class Voices
{
    /// <summary>Soft FM whistle: brightness follows loudness, vibrato creeps in on long notes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Flute(Span<float> mix, int start, double hz, int length, float gain, ref Noise noise)
    {
        int attack = Dsp.Samples(0.06);
        int release = Dsp.Samples(0.18);
        int vibratoDelay = Dsp.Samples(0.4);
        int total = Math.Min(length + release, mix.Length - start);
        float settle = 1f, settleStep = Dsp.DecayStep(0.4);
        double phase = 0, vibPhase = 0;
        var breathHp = new HighPass(1500);
        var breathLp = new LowPass(5000);
        for (int i = 0; i < total; i++)
        {
            float env = Dsp.AttackRelease(i, attack, length, release) * (0.85f + 0.15f * settle);
            settle *= settleStep;
            float vibrato = 1f + 0.004f * Dsp.Sine(vibPhase) * Math.Min(i / (float)vibratoDelay, 1f);
            vibPhase += 5.0 / Dsp.Rate;
            phase += hz * vibrato / Dsp.Rate;
            float index = 0.25f + 0.45f * env;
            float tone = Dsp.Sine(phase + index * Dsp.Sine(phase) * (1f / (2f * MathF.PI)));
            float breath = breathLp.Process(breathHp.Process(noise.Next())) * 0.06f;
            mix[start + i] += (tone + breath) * env * gain;
        }
    }

    /// <summary>Slow-swelling pad chord: each note is two detuned soft oscillators, all low-passed together.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Pad(Span<float> mix, int start, int length, float gain, double hz1, double hz2, double hz3)
    {
        int attack = Dsp.Samples(0.7);
        int release = Dsp.Samples(1.2);
        int total = Math.Min(length + release, mix.Length - start);
        const double sharp = 1.0025 / Dsp.Rate, flat = 0.9975 / Dsp.Rate;
        double a1 = 0, b1 = 0.31, a2 = 0.17, b2 = 0.53, a3 = 0.71, b3 = 0.89;
        var lp = new LowPass(1200);
        for (int i = 0; i < total; i++)
        {
            float s = Dsp.Soft(a1) + Dsp.Soft(b1) + Dsp.Soft(a2) + Dsp.Soft(b2) + Dsp.Soft(a3) + Dsp.Soft(b3);
            a1 += hz1 * sharp; b1 += hz1 * flat;
            a2 += hz2 * sharp; b2 += hz2 * flat;
            a3 += hz3 * sharp; b3 += hz3 * flat;
            mix[start + i] += lp.Process(s) * 0.5f * gain * Dsp.AttackRelease(i, attack, length, release);
        }
    }

    /// <summary>Frame drum: a pitch-dropping sine for the skin plus a touch of noise for the hand.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FrameDrum(Span<float> mix, int start, float gain, ref Noise noise)
    {
        int total = Math.Min(Dsp.Samples(0.4), mix.Length - start);
        int attack = Dsp.Samples(0.002);
        int release = Dsp.Samples(0.05);
        float skinEnv = 1f, skinStep = Dsp.DecayStep(0.12);
        float handEnv = 1f, handStep = Dsp.DecayStep(0.015);
        float drop = 1f, dropStep = Dsp.DecayStep(0.03);
        double phase = 0;
        var slap = new LowPass(1800);
        for (int i = 0; i < total; i++)
        {
            phase += (62 + 50 * drop) / Dsp.Rate;
            float skin = Dsp.Sine(phase) * skinEnv;
            float hand = slap.Process(noise.Next()) * handEnv;
            skinEnv *= skinStep;
            handEnv *= handStep;
            drop *= dropStep;
            mix[start + i] += (skin + hand) * Dsp.AttackRelease(i, attack, total - release, release) * gain;
        }
    }

    /// <summary>Shaker tick: a short burst of high noise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Shaker(Span<float> mix, int start, float gain, ref Noise noise)
    {
        int total = Math.Min(Dsp.Samples(0.09), mix.Length - start);
        int attack = Dsp.Samples(0.006);
        float env = 1f, step = Dsp.DecayStep(0.025);
        var hp = new HighPass(4000);
        var lp = new LowPass(9000);
        for (int i = 0; i < total; i++)
        {
            float shape = Dsp.AttackRelease(i, attack, attack, total - attack) * env;
            env *= step;
            mix[start + i] += lp.Process(hp.Process(noise.Next())) * shape * gain;
        }
    }
}

/// <summary>Small mono Schroeder reverb: four damped combs into two all-passes.</summary>
internal struct Reverb : ISampleProcessor
{
    // Mutually prime-ish lengths (about 32-37 ms) so the echoes never line up into a pitch.
    private Comb _comb1 = new(1557);
    private Comb _comb2 = new(1617);
    private Comb _comb3 = new(1491);
    private Comb _comb4 = new(1422);
    private AllPass _allPass1 = new(556);
    private AllPass _allPass2 = new(225);
    private readonly float _wet;

    public Reverb(float wet) => _wet = wet;

    public float Process(float x)
    {
        float input = x * 0.25f;
        float sum = _comb1.Process(input) + _comb2.Process(input) + _comb3.Process(input) + _comb4.Process(input);
        return x + _allPass2.Process(_allPass1.Process(sum)) * _wet;
    }

    private struct Comb(int length)
    {
        private const float Feedback = 0.8f;
        private const float Damping = 0.35f;
        private readonly float[] _buffer = new float[length];
        private int _index;
        private float _filtered;

        public float Process(float x)
        {
            float output = _buffer[_index];
            _filtered = output * (1f - Damping) + _filtered * Damping;
            _buffer[_index] = x + _filtered * Feedback;
            if (++_index == _buffer.Length)
                _index = 0;
            return output;
        }
    }

    private struct AllPass(int length)
    {
        private readonly float[] _buffer = new float[length];
        private int _index;

        public float Process(float x)
        {
            float delayed = _buffer[_index];
            _buffer[_index] = x + delayed * 0.5f;
            if (++_index == _buffer.Length)
                _index = 0;
            return delayed - x;
        }
    }
}
