namespace Broadside.Desktop.Audio.Synthesis;

/// <summary>
/// Step sequencer that renders parts into one looping buffer. Notes may ring past the loop end;
/// that tail is folded back onto the start so the loop joins without a seam.
/// </summary>
internal ref struct Song
{
    private const double TailSeconds = 4.0;

    private readonly Workspace _workspace;
    private readonly Span<float> _mix;
    private readonly int _stepSamples;
    private readonly int _loopSamples;
    private Noise _noise;

    public Song(Workspace workspace, double stepSeconds, int steps, uint seed)
    {
        _workspace = workspace;
        _stepSamples = Dsp.Samples(stepSeconds);
        _loopSamples = _stepSamples * steps;
        _mix = workspace.Begin(_loopSamples + Dsp.Samples(TailSeconds));
        _noise = new Noise(seed);
    }

    public static double Seconds(double stepSeconds, int steps) => stepSeconds * steps + TailSeconds;

    public void Plucks(string notes, int atStep, int transpose, float gain, double brightness, double decaySeconds)
    {
        var reader = new NoteReader(notes);
        while (reader.Next(out var note))
            Pluck(atStep + note.Step, note.Midi + transpose, note.Steps, gain, brightness, decaySeconds);
    }

    public void Flute(string notes, int atStep, int transpose, float gain)
    {
        var reader = new NoteReader(notes);
        while (reader.Next(out var note))
        {
            // Slightly short notes leave breathing room between phrases.
            int length = note.Steps * _stepSamples - Dsp.Samples(0.05);
            Voices.Flute(_mix, Onset(atStep + note.Step), Dsp.MidiToHz(note.Midi + transpose),
                length, gain * Velocity(), ref _noise);
        }
    }

    /// <summary>
    /// Plays each chord as a repeating figure. Pattern tokens pick a chord tone
    /// (0 root, 1 fifth, 2 octave, 3 tenth) with an optional ":steps" length.
    /// </summary>
    public void Arpeggio(string chords, string pattern, int transpose, float gain, double brightness, double decaySeconds)
    {
        var reader = new NoteReader(chords);
        while (reader.Next(out var chord))
        {
            int step = 0;
            var figure = pattern.AsSpan();
            while (step < chord.Steps)
            {
                if (!NoteReader.NextToken(ref figure, out var token))
                {
                    figure = pattern.AsSpan();
                    continue;
                }
                int steps = Math.Min(NoteReader.SplitLength(token, out var tone), chord.Steps - step);
                int midi = chord.Midi + transpose + ChordTone(tone[0] - '0', chord.Minor);
                // Arpeggio notes ring on under the next ones, like an open harp string.
                Pluck(chord.Step + step, midi, steps * 2, gain, brightness, decaySeconds);
                step += steps;
            }
        }
    }

    public void Pad(string chords, int transpose, float gain)
    {
        var reader = new NoteReader(chords);
        while (reader.Next(out var chord))
        {
            int start = chord.Step * _stepSamples;
            int length = chord.Steps * _stepSamples;
            int root = chord.Midi + transpose;
            Voices.Pad(_mix, start, length, gain,
                Dsp.MidiToHz(root + ChordTone(1, chord.Minor)),
                Dsp.MidiToHz(root + ChordTone(2, chord.Minor)),
                Dsp.MidiToHz(root + ChordTone(3, chord.Minor)));
        }
    }

    /// <summary>
    /// One character per step, repeated over the whole loop:
    /// 'B' drum, 'b' soft drum, 'T' shaker, 't' soft shaker, '.' rest; spaces and '|' are ignored.
    /// </summary>
    public void Drums(string pattern, float gain)
    {
        int step = 0;
        while (step * _stepSamples < _loopSamples)
        {
            foreach (char c in pattern)
            {
                if (c is ' ' or '|')
                    continue;
                int at = Onset(step++);
                float v = gain * Velocity();
                switch (c)
                {
                    case 'B': Voices.FrameDrum(_mix, at, v, ref _noise); break;
                    case 'b': Voices.FrameDrum(_mix, at, v * 0.55f, ref _noise); break;
                    case 'T': Voices.Shaker(_mix, at, v * 0.5f, ref _noise); break;
                    case 't': Voices.Shaker(_mix, at, v * 0.3f, ref _noise); break;
                }
            }
        }
    }

    /// <summary>Folds the tail, applies the master chain around the loop and normalises.</summary>
    /// <param name="limitDb">How far below the loudest onset the limiter starts to hold peaks down.</param>
    public byte[] Mixdown(float peakDb, float limitDb)
    {
        var loop = _mix[.._loopSamples];
        var tail = _mix[_loopSamples..];
        for (int i = 0; i < tail.Length; i++)
            loop[i % _loopSamples] += tail[i];

        var rumbleCut = new HighPass(35);
        Dsp.ProcessLooped(loop, ref rumbleCut, Dsp.Samples(1.0));
        var soften = new LowPass(7000);
        Dsp.ProcessLooped(loop, ref soften, Dsp.Samples(0.1));
        var reverb = new Reverb(wet: 0.3f);
        Dsp.ProcessLooped(loop, ref reverb, Dsp.Samples(TailSeconds));
        var limiter = new Limiter(Dsp.Peak(loop) * MathF.Pow(10f, limitDb / 20f), releaseSeconds: 0.15);
        Dsp.ProcessLooped(loop, ref limiter, Dsp.Samples(1.0));
        StartAtZeroCrossing(loop, Dsp.Samples(0.01));
        return Dsp.ToPcm(loop, peakDb);
    }

    /// <summary>
    /// The first play starts from silence, so rotate the loop by a few milliseconds
    /// to begin on a zero crossing; the loop itself stays seamless.
    /// </summary>
    private static void StartAtZeroCrossing(Span<float> loop, int window)
    {
        int best = 0;
        float bestLevel = Math.Abs(loop[0]);
        for (int i = 1; i < window; i++)
        {
            if ((loop[i - 1] < 0f) != (loop[i] < 0f) && Math.Abs(loop[i]) < bestLevel)
            {
                best = i;
                bestLevel = Math.Abs(loop[i]);
            }
        }
        // Rotate left in place by three reversals.
        loop[..best].Reverse();
        loop[best..].Reverse();
        loop.Reverse();
    }

    private void Pluck(int step, int midi, int steps, float gain, double brightness, double decaySeconds) =>
        _workspace.Plucker.Pluck(_mix, Onset(step), Dsp.MidiToHz(midi), steps * _stepSamples,
            gain * Velocity(), brightness, decaySeconds, ref _noise);

    private static int ChordTone(int tone, bool minor) => tone switch
    {
        0 => 0,
        1 => 7,
        2 => 12,
        3 => minor ? 15 : 16,
        _ => throw new FormatException($"Bad chord tone {tone}."),
    };

    // A few milliseconds of late, uneven playing keeps the loop from sounding mechanical.
    private int Onset(int step) => step * _stepSamples + (int)(_noise.NextUnit() * Dsp.Samples(0.006));

    private float Velocity() => 0.85f + 0.15f * _noise.NextUnit();
}
