namespace ThirtyOne.Ui;

public enum SoundEffect { Click, SelectCard, UnselectCard, ChangeCard, ShuffleOneCard, WrongCard, Win, Lose, Draw, Coin, Drain }

/// <summary>Builds every sound effect in code at start-up, so the game ships no audio files.</summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    const double Tau = 2 * Math.PI;

    // A voice level of 1.0 lands at 70% of full scale, leaving headroom below the 80% ceiling.
    const double FullLevel = 0.7 * short.MaxValue;

    // Notes for the melodic effects, in Hz.
    const double C4 = 261.63, Eb4 = 311.13, G4 = 392.00, A4 = 440.00;
    const double C5 = 523.25, E5 = 659.26, G5 = 783.99, C6 = 1046.50, E6 = 1318.51;

    /// <summary>Mono 16-bit PCM of one effect; the same samples on every call.</summary>
    public static short[] Render(SoundEffect effect) => effect switch
    {
        SoundEffect.Click => Click(),
        SoundEffect.SelectCard => Blip(880, 1760),
        SoundEffect.UnselectCard => Blip(660, 330),
        SoundEffect.ChangeCard => ChangeCard(),
        SoundEffect.ShuffleOneCard => ShuffleOneCard(),
        SoundEffect.WrongCard => WrongCard(),
        SoundEffect.Win => Win(),
        SoundEffect.Lose => Lose(),
        SoundEffect.Draw => Draw(),
        SoundEffect.Coin => Coin(),
        SoundEffect.Drain => Drain(),
        _ => throw new ArgumentOutOfRangeException(nameof(effect)),
    };

    // Soft tick: a sine that drops in pitch, with a touch of noise for the "t".
    static short[] Click()
    {
        const double length = 0.040;
        var samples = Buffer(length);
        var noise = new Noise(0x1234567);
        double phase = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double t = Time(i);
            phase += Tau * (700 + 1100 * Math.Exp(-t / 0.006)) / SampleRate;
            double tick = 0.6 * Math.Sin(phase) + 0.15 * noise.Next() * Math.Exp(-t / 0.002);
            Write(samples, i, Envelope(t, length, 0.0015, 0.012) * Math.Exp(-t / 0.008) * tick);
        }
        return samples;
    }

    // Pitch glides exponentially from one frequency to the other: up to pick a card, down to drop it.
    static short[] Blip(double fromHz, double toHz)
    {
        const double length = 0.080;
        var samples = Buffer(length);
        double phase = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double t = Time(i);
            phase += Tau * fromHz * Math.Pow(toHz / fromHz, t / length) / SampleRate;
            double tone = (Math.Sin(phase) + 0.25 * Math.Sin(2 * phase)) / 1.25;
            Write(samples, i, 0.6 * Envelope(t, length, 0.003, 0.03) * Math.Exp(-t / 0.06) * tone);
        }
        return samples;
    }

    // Card slides across the felt (rising noise band), then lands with a small bell tone.
    static short[] ChangeCard()
    {
        const double length = 0.200, swish = 0.130, toneStart = 0.070;
        var samples = Buffer(length);
        var noise = new BandNoise(0x2468ACE);
        for (int i = 0; i < samples.Length; i++)
        {
            double t = Time(i);
            double band = noise.Next(1500 * Math.Pow(3, Math.Min(t / swish, 1)), 1.2);
            double slide = t < swish ? 1.1 * Envelope(t, swish, 0.03, 0.09) * band : 0;
            double tone = 0.3 * Note(t, toneStart, length - toneStart, E6, 0.04);
            Write(samples, i, slide + tone);
        }
        return samples;
    }

    // Kept short and quiet: it plays once per dealt card, often many in a row.
    static short[] ShuffleOneCard()
    {
        const double length = 0.090;
        var samples = Buffer(length);
        var noise = new BandNoise(0x13579BD);
        for (int i = 0; i < samples.Length; i++)
        {
            double t = Time(i);
            double band = noise.Next(4000 - 2000 * t / length, 1.0);
            Write(samples, i, 0.6 * Envelope(t, length, 0.002, 0.03) * Math.Exp(-t / 0.02) * band);
        }
        return samples;
    }

    // "Uh-uh": two low buzzy notes, the second lower.
    static short[] WrongCard()
    {
        const double length = 0.250;
        var samples = Buffer(length);
        for (int i = 0; i < samples.Length; i++)
        {
            double t = Time(i);
            Write(samples, i, 0.3 * (Buzz(t, 0, 0.11, 196) + Buzz(t, 0.13, length - 0.13, 147)));
        }
        return samples;
    }

    // Rising C major arpeggio that rings out on the top C over a soft E-G chord.
    static short[] Win()
    {
        const double length = 1.0, top = 0.27;
        var samples = Buffer(length);
        for (int i = 0; i < samples.Length; i++)
        {
            double t = Time(i);
            double run = Note(t, 0, 0.35, C5, 0.15) + Note(t, 0.09, 0.35, E5, 0.15) + Note(t, 0.18, 0.35, G5, 0.15);
            double ring = Note(t, top, length - top, C6, 0.3);
            double chord = Note(t, top, length - top, E5, 0.3) + Note(t, top, length - top, G5, 0.3);
            Write(samples, i, 0.6 * (run + ring) + 0.3 * chord);
        }
        return samples;
    }

    // Falling C minor triad, the last note left to fade slowly.
    static short[] Lose()
    {
        const double length = 0.9, last = 0.4;
        var samples = Buffer(length);
        for (int i = 0; i < samples.Length; i++)
        {
            double t = Time(i);
            double notes = Note(t, 0, 0.3, G4, 0.2) + Note(t, 0.2, 0.3, Eb4, 0.2) + Note(t, last, length - last, C4, 0.35);
            Write(samples, i, 0.75 * notes);
        }
        return samples;
    }

    // An open fifth has no third, so it sounds neither happy nor sad.
    static short[] Draw()
    {
        const double length = 0.6, second = 0.2;
        var samples = Buffer(length);
        for (int i = 0; i < samples.Length; i++)
        {
            double t = Time(i);
            Write(samples, i, 0.75 * (Note(t, 0, 0.3, A4, 0.15) + Note(t, second, length - second, E5, 0.2)));
        }
        return samples;
    }

    // Two inharmonic partials, the higher dying first, read as metal rather than a musical note.
    static short[] Coin()
    {
        const double length = 0.250;
        var samples = Buffer(length);
        for (int i = 0; i < samples.Length; i++)
        {
            double t = Time(i);
            double ring = 0.6 * Math.Exp(-t / 0.06) * Math.Sin(Tau * 3150 * t) + 0.4 * Math.Exp(-t / 0.035) * Math.Sin(Tau * 4870 * t);
            Write(samples, i, 0.8 * Envelope(t, length, 0.0015, 0.05) * ring);
        }
        return samples;
    }

    // Whoosh: a noise band sweeping from bright to dull as the cards fly off.
    static short[] Drain()
    {
        const double length = 0.500;
        var samples = Buffer(length);
        var noise = new BandNoise(0x0BADF00D);
        for (int i = 0; i < samples.Length; i++)
        {
            double t = Time(i);
            double band = noise.Next(3500 * Math.Pow(300.0 / 3500, t / length), 0.8);
            Write(samples, i, 0.8 * Envelope(t, length, 0.12, 0.25) * band);
        }
        return samples;
    }

    static short[] Buffer(double seconds) => new short[(int)(seconds * SampleRate)];

    static double Time(int sample) => (double)sample / SampleRate;

    static void Write(short[] samples, int i, double level) =>
        samples[i] = (short)Math.Round(Math.Clamp(level, -1, 1) * FullLevel);

    // Smooth rise over `attack` and fall over the last `release` seconds, so neither end clicks.
    static double Envelope(double t, double length, double attack, double release)
    {
        double rise = Math.Clamp(t / attack, 0, 1);
        double fall = Math.Clamp((length - t) / release, 0, 1);
        return rise * rise * (3 - 2 * rise) * fall * fall;
    }

    // A struck note with a few soft harmonics; silent outside [start, start + length).
    static double Note(double t, double start, double length, double hz, double decay)
    {
        double local = t - start;
        if (local < 0 || local >= length)
            return 0;
        double x = Tau * hz * local;
        double tone = (Math.Sin(x) + 0.3 * Math.Sin(2 * x) + 0.1 * Math.Sin(3 * x)) / 1.4;
        return Envelope(local, length, 0.005, 0.05) * Math.Exp(-local / decay) * tone;
    }

    // A sine driven into soft saturation: square-ish and buzzy without harsh aliasing.
    static double Buzz(double t, double start, double length, double hz)
    {
        double local = t - start;
        if (local < 0 || local >= length)
            return 0;
        return Envelope(local, length, 0.005, 0.03) * Math.Tanh(2.5 * Math.Sin(Tau * hz * local)) / Math.Tanh(2.5);
    }

    // xorshift32 with a fixed seed, so every render gives identical samples.
    struct Noise(uint seed)
    {
        uint _state = seed;

        public double Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (double)uint.MaxValue * 2 - 1;
        }
    }

    // White noise through a state-variable band-pass; the cutoff may change every sample for sweeps.
    struct BandNoise(uint seed)
    {
        Noise _noise = new(seed);
        double _low, _band;

        public double Next(double cutoffHz, double damping)
        {
            double f = 2 * Math.Sin(Math.PI * cutoffHz / SampleRate);
            _low += f * _band;
            double high = _noise.Next() - _low - damping * _band;
            _band += f * high;
            return _band;
        }
    }
}
