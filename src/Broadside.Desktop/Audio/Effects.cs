/*
 * Renders each one-shot sound sample by sample and returns it as 16-bit PCM bytes. A public method
 * takes a cleared slice of the shared Workspace, sums layers of sines, filtered noise and struck
 * resonators into it, then shapes the mix and finishes with Dsp.Fade and Dsp.ToPcm. The slice is
 * scratch memory, so a sound must be converted to bytes before the next Begin call on the same
 * workspace. The cannons share RenderBoom and differ by a BoomShape, while Coin, Barrel, Purchase
 * and Boss place notes through helpers that add to the buffer at an offset in seconds. Noise seeds
 * are constants, so a given sound comes out the same on each run.
 */
namespace Broadside.Desktop.Audio.Synthesis;

/// <summary>One-shot sound effects, each rendered into the shared workspace and normalised.</summary>
internal static class Effects
{
    /// <summary>
    /// Dsp.Sine takes its phase in cycles, so the FM helpers divide a modulation index in radians
    /// by this before adding it to the phase.
    /// </summary>
    private const float TwoPi = 2f * MathF.PI;

    /// <summary>
    /// The decay values are time constants in seconds, not lengths: a layer falls to about 37%
    /// after one of them. Crack and Rumble are mix gains. Drive must not be zero, because SoftClip
    /// divides by its tanh.
    /// </summary>
    private readonly record struct BoomShape(
        double Seconds, double BodyStartHz, double BodyEndHz, double BodyDecay,
        float Crack, float Rumble, double RumbleDecay, float Drive, double AirCutoff);

    /// <summary>
    /// With a body decay of 0.2 s in a 0.6 s sound, about 5% of the body envelope (e^-3) is left at
    /// the end, which the closing fade has to bring to zero.
    /// </summary>
    private static readonly BoomShape Near = new(
        Seconds: 0.6, BodyStartHz: 150, BodyEndHz: 42, BodyDecay: 0.2,
        Crack: 0.8f, Rumble: 1.0f, RumbleDecay: 0.16, Drive: 2.2f, AirCutoff: 12000);

    // Distance dulls everything (air soaks up the highs) and shortens the body.
    private static readonly BoomShape Far = new(
        Seconds: 0.4, BodyStartHz: 120, BodyEndHz: 55, BodyDecay: 0.1,
        Crack: 0.5f, Rumble: 0.8f, RumbleDecay: 0.1, Drive: 1.6f, AirCutoff: 1800);

    // A boss's gun: bigger bore, deeper body and a longer roll.
    private static readonly BoomShape Heavy = new(
        Seconds: 0.9, BodyStartHz: 105, BodyEndHz: 30, BodyDecay: 0.3,
        Crack: 0.7f, Rumble: 1.3f, RumbleDecay: 0.26, Drive: 2.6f, AirCutoff: 5000);

    public static byte[] Cannon(Workspace ws, float peakDb) => Boom(ws, Near, 0xCA770001, peakDb);

    public static byte[] BossCannon(Workspace ws, float peakDb)
    {
        // RenderBoom has already saturated the shot, so the echoes are added linearly on top. The
        // buffer stays 0.9 s long, and whatever an echo would place beyond that is lost.
        var buffer = RenderBoom(ws, Heavy, 0xCA770003);
        // The roll comes back off the water twice.
        Dsp.Echo(buffer, 0.11, 0.35f);
        // This pass also repeats the first echo. The shot therefore returns at 0.11 s with gain
        // 0.35, at 0.23 s with 0.2, and at 0.34 s with 0.35 × 0.2 = 0.07.
        Dsp.Echo(buffer, 0.23, 0.2f);
        // Fading has to follow the echoes, since they put fresh signal into the tail that would
        // otherwise stop on a jump.
        Dsp.Fade(buffer, 0.001, 0.12);
        return Dsp.ToPcm(buffer, peakDb);
    }

    public static byte[] EnemyCannon(Workspace ws, float peakDb)
    {
        var buffer = RenderBoom(ws, Far, 0xCA770002);
        // A faint reflection off the water sells the distance.
        Dsp.Echo(buffer, 0.085, 0.3f);
        Dsp.Fade(buffer, 0.001, 0.08);
        return Dsp.ToPcm(buffer, peakDb);
    }

    public static byte[] Hit(Workspace ws, float peakDb)
    {
        var buffer = ws.Begin(Dsp.Samples(0.3));
        // Noise, the filters and the resonators are mutable structs that carry state from one
        // sample to the next. Keep them in plain locals and pass them by ref: advancing a copy
        // would leave the original where it was.
        var noise = new Noise(0x4177);
        // A few low plank modes and higher splinter modes, all struck by the same impacts.
        var plank1 = new Resonator(165, 0.08);
        var plank2 = new Resonator(370, 0.05);
        var plank3 = new Resonator(810, 0.03);
        var splinter1 = new Resonator(1650, 0.015);
        var splinter2 = new Resonator(2900, 0.008);
        var grainHp = new HighPass(700);
        var grainLp1 = new LowPass(4500);
        var grainLp2 = new LowPass(4500);
        // Holds the level of the current noise grain. A new grain overwrites it instead of adding
        // to it, so grains cannot pile up, and the step shrinks it with a 1.2 ms time constant.
        float grain = 0f, grainStep = Dsp.DecayStep(0.0012);
        double phase = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = i / (double)Dsp.Rate;
            // All draws come from one sequence, and a grain takes an extra one. Adding, removing
            // or reordering a draw changes all the noise that follows.
            float n = noise.Next();

            // Crunch: a thinning shower of tiny noise grains, each also knocking the wood.
            if (noise.NextUnit() < 0.008f * Dsp.Decay(t, 0.045))
                grain = 0.3f + 0.7f * noise.NextUnit();
            grain *= grainStep;
            float crunch = grainLp2.Process(grainLp1.Process(grainHp.Process(n))) * grain * 2f;

            // The single unit impulse at sample 0 sets the modes ringing at about unit amplitude,
            // the level Resonator scales its gain for. The 2 ms noise burst roughens the blow, and
            // the crunch keeps exciting the wood afterwards.
            float strike = (i == 0 ? 1f : 0f) + n * 0.15f * Dsp.Decay(t, 0.002) + crunch * 0.15f;
            float wood = plank1.Process(strike) + plank2.Process(strike) * 0.8f + plank3.Process(strike) * 0.6f
                + splinter1.Process(strike) * 0.35f + splinter2.Process(strike) * 0.2f;

            // The pitch falls from 120 Hz towards 60 Hz, so the phase is summed step by step.
            // Multiplying the current frequency by t would give the wrong pitch while it moves.
            phase += (60 + 60 * Math.Exp(-t / 0.02)) / Dsp.Rate;
            float thump = Dsp.Sine(phase) * Dsp.Decay(t, 0.05);

            buffer[i] = wood + crunch * 1.2f + thump * 0.8f;
        }
        // Order matters here: saturation depends on level, so it works on the raw mix; the fades
        // then force the ends to zero; ToPcm comes last and measures the peak that is really left.
        Dsp.SoftClip(buffer, 1.2f);
        Dsp.Fade(buffer, 0.001, 0.05);
        return Dsp.ToPcm(buffer, peakDb);
    }

    public static byte[] Coin(Workspace ws, float peakDb)
    {
        var buffer = ws.Begin(Dsp.Samples(0.25));
        // B5 then E6: the rising fourth every player reads as "got it".
        Ding(buffer, 0.0, 987.77, 0.05, 0.7f);
        // The first note is still at about 30% of its envelope (e^-1.2) when this one enters, so
        // the two overlap and are summed.
        Ding(buffer, 0.06, 1318.51, 0.08, 1f);
        Dsp.Fade(buffer, 0.001, 0.04);
        return Dsp.ToPcm(buffer, peakDb);
    }

    public static byte[] Barrel(Workspace ws, float peakDb)
    {
        var buffer = ws.Begin(Dsp.Samples(0.5));
        // A rising D major arpeggio of soft bells: warm, clearly "good".
        ReadOnlySpan<double> notes = [587.33, 739.99, 880.0, 1174.66];
        // Notes enter at 0, 0.07, 0.14 and 0.21 s with gains 0.6, 0.7, 0.8 and 0.9, so the
        // arpeggio grows as it climbs while the earlier bells ring on.
        for (int k = 0; k < notes.Length; k++)
            Chime(buffer, 0.07 * k, notes[k], 0.16, 0.6f + 0.1f * k);
        Dsp.Fade(buffer, 0.002, 0.08);
        return Dsp.ToPcm(buffer, peakDb);
    }

    public static byte[] Blast(Workspace ws, float peakDb)
    {
        var buffer = ws.Begin(Dsp.Samples(0.9));
        var noise = new Noise(0xB1A57);
        // The cutoff given to the two roar filters is replaced in the loop before their first
        // sample.
        var roar1 = new LowPass(4000);
        var roar2 = new LowPass(4000);
        var rumble1 = new LowPass(120);
        var rumble2 = new LowPass(120);
        var debrisHp = new HighPass(1200);
        var debrisLp1 = new LowPass(5000);
        var debrisLp2 = new LowPass(5000);
        float debris = 0f, debrisStep = Dsp.DecayStep(0.004);
        double phase = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = i / (double)Dsp.Rate;
            float n = noise.Next();

            // Two poles of sweeping low-pass: the fireball darkens as it spreads.
            double cutoff = 120 + 4500 * Math.Exp(-t / 0.09);
            // SetCutoff changes only the coefficient and keeps the filter's output state, so the
            // sweep from 4620 Hz down towards 120 Hz causes no jumps.
            roar1.SetCutoff(cutoff);
            roar2.SetCutoff(cutoff);
            float fire = roar2.Process(roar1.Process(n)) * (0.4f * Dsp.Decay(t, 0.05) + Dsp.Decay(t, 0.3)) * 3f;

            // Two poles at 120 Hz remove nearly all the energy of white noise, hence the large
            // make-up gain.
            float rum = rumble2.Process(rumble1.Process(n)) * Dsp.Decay(t, 0.45) * 25f;

            phase += (28 + 62 * Math.Exp(-t / 0.06)) / Dsp.Rate;
            float sub = Dsp.Sine(phase) * Dsp.Decay(t, 0.3);

            // Debris: short crackling grains that thin out as the blast dies.
            if (noise.NextUnit() < 0.003f * Dsp.Decay(t, 0.25))
                debris = 0.4f + 0.6f * noise.NextUnit();
            debris *= debrisStep;
            float crackle = debrisLp2.Process(debrisLp1.Process(debrisHp.Process(n))) * debris * 1.5f;

            buffer[i] = fire + rum + sub * 1.1f + crackle;
        }
        Dsp.SoftClip(buffer, 2.0f);
        Dsp.Fade(buffer, 0.001, 0.12);
        return Dsp.ToPcm(buffer, peakDb);
    }

    public static byte[] Click(Workspace ws, float peakDb)
    {
        var buffer = ws.Begin(Dsp.Samples(0.05));
        var noise = new Noise(0xC11C);
        var tickHp = new HighPass(3000);
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = i / (double)Dsp.Rate;
            float tick = tickHp.Process(noise.Next()) * Dsp.Decay(t, 0.0015);
            // These pitches are fixed, so frequency times t is a correct phase and no accumulator
            // is needed.
            float body = Dsp.Sine(1900 * t) * Dsp.Decay(t, 0.005) + Dsp.Sine(850 * t) * Dsp.Decay(t, 0.009) * 0.5f;
            buffer[i] = tick * 0.6f + body;
        }
        Dsp.Fade(buffer, 0.0005, 0.015);
        return Dsp.ToPcm(buffer, peakDb);
    }

    public static byte[] Purchase(Workspace ws, float peakDb)
    {
        var buffer = ws.Begin(Dsp.Samples(0.5));
        var noise = new Noise(0xCA54);
        // A little cascade of coins, then the till bell.
        for (int k = 0; k < 7; k++)
        {
            // The random part stays below the 0.035 s spacing, so coins keep their order, and the
            // last starts before 0.222 s, ahead of the bell at 0.26 s.
            double at = 0.035 * k + 0.012 * noise.NextUnit();
            double hz = 2100 + 1300 * noise.NextUnit();
            // Arguments are evaluated left to right, so the draws go to start, pitch, decay and
            // gain in that order. Swapping them would alter the whole cascade.
            Clink(buffer, at, hz, 0.025 + 0.02 * noise.NextUnit(), 0.35f + 0.25f * noise.NextUnit());
        }
        Ding(buffer, 0.26, 1760.0, 0.1, 0.9f);
        Ding(buffer, 0.26, 2637.02, 0.07, 0.5f);
        Dsp.Fade(buffer, 0.001, 0.06);
        return Dsp.ToPcm(buffer, peakDb);
    }

    public static byte[] Boss(Workspace ws, float peakDb)
    {
        var buffer = ws.Begin(Dsp.Samples(1.8));
        // Passed by ref to the drum strokes, so each continues the sequence. By value, they would
        // repeat the same noise.
        var noise = new Noise(0xB055);
        // Two drum strokes announce it, then a low horn swells and sags.
        Drum(buffer, 0.0, 1f, ref noise);
        Drum(buffer, 0.3, 0.8f, ref noise);
        // This softer stroke falls under the horns while they are still held; their release starts
        // at 1.25 s.
        Drum(buffer, 1.05, 0.55f, ref noise);
        Horn(buffer, 0.15, 73.42, 0.7f);
        Horn(buffer, 0.18, 110.0, 0.45f);
        Horn(buffer, 0.21, 146.83, 0.25f);
        // Saturates drums and horns together, so a loud stroke also squeezes the horns beneath it.
        Dsp.SoftClip(buffer, 1.2f);
        Dsp.Fade(buffer, 0.002, 0.15);
        return Dsp.ToPcm(buffer, peakDb);
    }

    /// <summary>A blade ship striking a hull: a heavy timber thud, splintering and the scrape of iron.</summary>
    public static byte[] Ram(Workspace ws, float peakDb)
    {
        var buffer = ws.Begin(Dsp.Samples(0.75));
        var noise = new Noise(0x7A11);
        var beam1 = new Resonator(95, 0.12);
        var beam2 = new Resonator(210, 0.08);
        // Inharmonic partials of a struck blade, ringing on under the crash.
        var blade1 = new Resonator(1130, 0.22);
        var blade2 = new Resonator(1790, 0.16);
        var blade3 = new Resonator(2640, 0.1);
        var scrapeHp = new HighPass(1800);
        var scrapeLp = new LowPass(6000);
        var crashLp = new LowPass(2500);
        double phase = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = i / (double)Dsp.Rate;
            // One draw per sample feeds the strike, the crash and the scrape; their filters and
            // envelopes are what set them apart.
            float n = noise.Next();
            float strike = (i == 0 ? 1f : 0f) + n * 0.3f * Dsp.Decay(t, 0.004);
            float timber = beam1.Process(strike) + beam2.Process(strike) * 0.7f;
            float crash = crashLp.Process(n) * Dsp.Decay(t, 0.07) * 1.6f;
            float ring = blade1.Process(strike) + blade2.Process(strike) * 0.7f + blade3.Process(strike) * 0.45f;
            // The scrape: bright noise swelling a little after the hit as the blade drags along the planks.
            float drag = scrapeLp.Process(scrapeHp.Process(n)) * (float)(Math.Min(1.0, t / 0.05) * Math.Exp(-t / 0.18)) * 0.5f;
            phase += (38 + 70 * Math.Exp(-t / 0.04)) / Dsp.Rate;
            float thump = Dsp.Sine(phase) * Dsp.Decay(t, 0.14);
            buffer[i] = timber * 0.9f + crash + ring * 0.25f + drag + thump * 1.3f;
        }
        Dsp.SoftClip(buffer, 1.6f);
        Dsp.Fade(buffer, 0.001, 0.12);
        return Dsp.ToPcm(buffer, peakDb);
    }

    /// <summary>The serpent's bite: jaws snapping shut twice over a short wet growl.</summary>
    public static byte[] Bite(Workspace ws, float peakDb)
    {
        var buffer = ws.Begin(Dsp.Samples(0.5));
        var noise = new Noise(0xB17E);
        var snapHp = new HighPass(1500);
        var jaw1 = new Resonator(420, 0.03);
        var jaw2 = new Resonator(980, 0.02);
        var growlLp = new LowPass(600);
        var splashLp = new LowPass(3000);
        var splashHp = new HighPass(400);
        double phase = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = i / (double)Dsp.Rate;
            float n = noise.Next();
            float snaps = 0f;
            // Each snap is cut off after 0.03 s, when its envelope is down to about 0.0006
            // (e^-7.5), so the cut leaves no audible step. Outside the two windows the jaw
            // resonators ring on without input.
            if (t < 0.03) snaps += Dsp.Decay(t, 0.004);
            if (t >= 0.07 && t < 0.1) snaps += 0.8f * Dsp.Decay(t - 0.07, 0.004);
            float snap = snapHp.Process(n) * snaps;
            float jaw = jaw1.Process(snap) + jaw2.Process(snap) * 0.6f;
            // A throaty growl: a low buzz with a wobble, rising then dying.
            phase += (70 + 10 * Dsp.Sine(18 * t)) / Dsp.Rate;
            // The fraction of the phase makes a sawtooth from -1 up to 1: a phase of 3.25 gives p
            // = 0.25 and a sample of -0.5. Its many harmonics are what growlLp then dulls.
            double p = phase - Math.Floor(phase);
            float buzz = growlLp.Process((float)(2 * p - 1)) * (float)(Math.Min(1.0, t / 0.06) * Math.Exp(-t / 0.16));
            float splash = splashLp.Process(splashHp.Process(n)) * Dsp.Decay(t, 0.09) * 0.25f;
            buffer[i] = snap * 0.9f + jaw * 0.8f + buzz * 1.4f + splash;
        }
        Dsp.SoftClip(buffer, 1.4f);
        Dsp.Fade(buffer, 0.0005, 0.1);
        return Dsp.ToPcm(buffer, peakDb);
    }

    private static byte[] Boom(Workspace ws, BoomShape shape, uint seed, float peakDb)
    {
        var buffer = RenderBoom(ws, shape, seed);
        Dsp.Fade(buffer, 0.001, 0.08);
        return Dsp.ToPcm(buffer, peakDb);
    }

    /// <summary>Cannon shot: falling-pitch body, a noise crack at the muzzle, and a low rumble.</summary>
    private static Span<float> RenderBoom(Workspace ws, BoomShape s, uint seed)
    {
        // The returned span is workspace memory, valid only until the next Begin. It is handed
        // back without fades so that callers can add echoes first.
        var buffer = ws.Begin(Dsp.Samples(s.Seconds));
        var noise = new Noise(seed);
        var crackHp = new HighPass(900);
        var rumble1 = new LowPass(1000);
        var rumble2 = new LowPass(1000);
        var air1 = new LowPass(s.AirCutoff);
        var air2 = new LowPass(s.AirCutoff);
        double phase = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = i / (double)Dsp.Rate;
            // For Near the pitch starts at 150 Hz and has dropped to 42 + 108 × 0.37, about 82 Hz,
            // after 0.045 s.
            phase += (s.BodyEndHz + (s.BodyStartHz - s.BodyEndHz) * Math.Exp(-t / 0.045)) / Dsp.Rate;
            float body = Dsp.Sine(phase) * Dsp.Decay(t, s.BodyDecay);

            float n = noise.Next();
            float crack = crackHp.Process(n) * Dsp.Decay(t, 0.014);

            // The rumble darkens as the shock wave spreads.
            double cutoff = 140 + 1400 * Math.Exp(-t / 0.07);
            rumble1.SetCutoff(cutoff);
            rumble2.SetCutoff(cutoff);
            float rum = rumble2.Process(rumble1.Process(n)) * Dsp.Decay(t, s.RumbleDecay) * 6f;

            // The air filters act on the whole mix before saturation, so SoftClip can still add
            // some harmonics above AirCutoff.
            buffer[i] = air2.Process(air1.Process(body + s.Crack * crack + s.Rumble * rum));
        }
        // With a drive of 2.2, an input of 1 stays 1 while 0.5 rises to about 0.82, which thickens
        // the quieter tail.
        Dsp.SoftClip(buffer, s.Drive);
        return buffer;
    }

    /// <summary>Bright bell partial stack for coins: fundamental plus quickly fading overtones.</summary>
    private static void Ding(Span<float> buffer, double at, double hz, double decay, float gain)
    {
        // The offset must not be negative, as it becomes a buffer index. A start beyond the end
        // simply adds nothing.
        int start = Dsp.Samples(at);
        int attack = Dsp.Samples(0.002);
        for (int i = start; i < buffer.Length; i++)
        {
            int j = i - start;
            double t = j / (double)Dsp.Rate;
            double p = hz * t;
            // The overtone decays are multiplied by the main decay below, so they fade faster than
            // their own figures: the second partial effectively at a third of decay, the third at
            // about 0.23 of it.
            float s = Dsp.Sine(p) + 0.4f * Dsp.Sine(2 * p) * Dsp.Decay(t, decay * 0.5)
                + 0.15f * Dsp.Sine(3 * p) * Dsp.Decay(t, decay * 0.3);
            buffer[i] += s * Dsp.Decay(t, decay) * Dsp.Attack(j, attack) * gain;
        }
    }

    /// <summary>Soft FM bell: the modulation fades faster than the tone, so it mellows as it rings.</summary>
    private static void Chime(Span<float> buffer, double at, double hz, double decay, float gain)
    {
        int start = Dsp.Samples(at);
        int attack = Dsp.Samples(0.008);
        for (int i = start; i < buffer.Length; i++)
        {
            int j = i - start;
            double t = j / (double)Dsp.Rate;
            double p = hz * t;
            float index = 1.2f * Dsp.Decay(t, decay * 0.4);
            // The modulator runs at twice the carrier frequency, so the sidebands land on odd
            // harmonics of hz and the bell stays in tune.
            float s = Dsp.Sine(p + index * Dsp.Sine(2 * p) / TwoPi);
            buffer[i] += s * Dsp.Decay(t, decay) * Dsp.Attack(j, attack) * gain;
        }
    }

    /// <summary>Metal coin: inharmonic partials (as a struck disc has) with a very short ring.</summary>
    private static void Clink(Span<float> buffer, double at, double hz, double decay, float gain)
    {
        int start = Dsp.Samples(at);
        // After seven time constants the ring is below 0.1%, so the loop stops there, or at the
        // buffer's end if that comes first.
        int end = Math.Min(buffer.Length, start + Dsp.Samples(decay * 7));
        int attack = Dsp.Samples(0.001);
        for (int i = start; i < end; i++)
        {
            int j = i - start;
            double t = j / (double)Dsp.Rate;
            double p = hz * t;
            float s = Dsp.Sine(p) + 0.6f * Dsp.Sine(1.58 * p) + 0.35f * Dsp.Sine(2.76 * p) * Dsp.Decay(t, decay * 0.5);
            // The release is measured from the real end, so a coin cut short by the buffer still
            // ramps down to silence.
            buffer[i] += s * Dsp.Decay(t, decay) * Dsp.AttackRelease(j, attack, end - start - attack, attack) * gain;
        }
    }

    /// <summary>Big low war drum.</summary>
    private static void Drum(Span<float> buffer, double at, float gain, ref Noise noise)
    {
        int start = Dsp.Samples(at);
        int attack = Dsp.Samples(0.002);
        // The filter and phase start afresh for each stroke; only the noise sequence carries over.
        var skin = new LowPass(600);
        double phase = 0;
        for (int i = start; i < buffer.Length; i++)
        {
            int j = i - start;
            double t = j / (double)Dsp.Rate;
            phase += (45 + 55 * Math.Exp(-t / 0.05)) / Dsp.Rate;
            float s = Dsp.Sine(phase) * Dsp.Decay(t, 0.35) + skin.Process(noise.Next()) * Dsp.Decay(t, 0.04) * 2f;
            buffer[i] += s * Dsp.Attack(j, attack) * gain;
        }
    }

    /// <summary>
    /// FM brass: brightness tracks the swell, as in a real horn.
    /// It scoops up into the note and sags a semitone at the end for menace.
    /// </summary>
    private static void Horn(Span<float> buffer, double at, double hz, float gain)
    {
        int start = Dsp.Samples(at);
        // The note fills the rest of the buffer, so horns with staggered starts still release and
        // end together.
        int length = buffer.Length - start;
        int attack = Dsp.Samples(0.35);
        int release = Dsp.Samples(0.55);
        var tone = new LowPass(1400);
        double phase = 0;
        for (int j = 0; j < length; j++)
        {
            double t = j / (double)Dsp.Rate;
            double left = (length - j) / (double)Dsp.Rate;
            // The note starts 3% flat and recovers with a 0.08 s time constant. Over the last 0.5
            // s it sinks by up to 5.6%, about one semitone: a 110 Hz horn ends near 104 Hz.
            double bend = 1.0 - 0.03 * Math.Exp(-t / 0.08) - 0.056 * Math.Max(0, 1 - left / 0.5);
            phase += hz * bend / Dsp.Rate;
            float env = Dsp.AttackRelease(j, attack, length - release, release);
            float index = 0.5f + 2.5f * env;
            // Carrier and modulator share one phase, so the overtones stay harmonic through the
            // bends. The index moves from 0.5 to 3 with the envelope, which is what brightens the
            // swell.
            float s = Dsp.Sine(phase + index * Dsp.Sine(phase) / TwoPi);
            buffer[start + j] += tone.Process(s) * env * gain;
        }
    }
}
