using static Lanebrawl.SynthMath;

namespace Lanebrawl;

internal enum Wave
{
    Sine,
    Triangle,
    Square,
    Saw,
}

/// <summary>A mono clip being drawn: voices are added into one buffer, then it is levelled and quantised.</summary>
internal sealed class SynthClip
{
    public const int Rate = 22050;

    private readonly double[] _s;
    private uint _noise;

    public SynthClip(double seconds, string seedName)
    {
        _s = new double[(int)(seconds * Rate)];
        // FNV-1a of the clip's name: each clip has its own noise, the same every run.
        _noise = 2166136261;
        foreach (char c in seedName) _noise = (_noise ^ c) * 16777619;
        if (_noise == 0) _noise = 1;
    }

    /// <summary>
    /// A tone from <paramref name="start"/> for <paramref name="dur"/> seconds, gliding by <paramref name="glide"/>
    /// semitones, with a linear attack then an exponential decay (time constant in seconds).
    /// </summary>
    public SynthClip Tone(double start, double dur, double freq, Wave wave, double amp,
        double attack = 0.005, double decay = 1e9, double glide = 0, double vibratoHz = 0, double vibratoDepth = 0)
    {
        double phase = 0;
        int from = (int)(start * Rate), n = (int)(dur * Rate);
        for (int i = 0; i < n && from + i < _s.Length; i++)
        {
            double t = i / (double)Rate;
            double f = freq * Semitones(glide * t / dur);
            if (vibratoDepth > 0) f *= Semitones(vibratoDepth * Sin(TwoPi * vibratoHz * t));
            phase += f / Rate;
            phase -= Math.Floor(phase);
            _s[from + i] += amp * Envelope(t, dur, attack, decay) * Shape(wave, phase, f);
        }
        return this;
    }

    /// <summary>Noise shaped like a tone, band-limited by a low-pass and a high-pass corner (0 for none).</summary>
    public SynthClip Noise(double start, double dur, double amp, double attack = 0.002, double decay = 1e9,
        double lowpass = 0, double highpass = 0, double lowpassEnd = 0)
    {
        double low = 0, lowForHigh = 0;
        double hp = highpass > 0 ? OnePole(highpass) : 0;
        int from = (int)(start * Rate), n = (int)(dur * Rate);
        for (int i = 0; i < n && from + i < _s.Length; i++)
        {
            double t = i / (double)Rate;
            double x = NextNoise();
            if (lowpass > 0)
            {
                double corner = lowpassEnd > 0 ? lowpass + (lowpassEnd - lowpass) * t / dur : lowpass;
                low += OnePole(corner) * (x - low);
                x = low;
            }
            if (highpass > 0)
            {
                lowForHigh += hp * (x - lowForHigh);
                x -= lowForHigh;
            }
            _s[from + i] += amp * Envelope(t, dur, attack, decay) * x;
        }
        return this;
    }

    /// <summary>Sparse pops of filtered noise scattered over a stretch, thinning out as it goes.</summary>
    public SynthClip Crackle(double start, double dur, int pops, double amp, double popLength = 0.012)
    {
        for (int p = 0; p < pops; p++)
        {
            double u = NextUnit();
            double at = start + dur * u * u;
            double loud = amp * (0.4 + 0.6 * NextUnit()) * (1 - 0.7 * (at - start) / dur);
            Noise(at, popLength, loud, 0.0005, popLength / 4, highpass: 1500 + 2500 * NextUnit());
        }
        return this;
    }

    /// <summary>Rounds the signal to a few levels: the grit of something breaking.</summary>
    public SynthClip Crush(double from, double to, int levels)
    {
        for (int i = (int)(from * Rate); i < Math.Min(_s.Length, (int)(to * Rate)); i++)
            _s[i] = Math.Round(_s[i] * levels) / levels;
        return this;
    }

    /// <summary>Fades the last milliseconds, scales the peak to <paramref name="peak"/> and quantises to 16 bits.</summary>
    public short[] Finish(double peak = 0.8)
    {
        int fade = Math.Min(_s.Length, Rate / 200);
        for (int i = 0; i < fade; i++) _s[_s.Length - 1 - i] *= i / (double)fade;
        double max = 0;
        foreach (var v in _s) max = Math.Max(max, Math.Abs(v));
        double gain = max > 0 ? peak / max : 0;
        var pcm = new short[_s.Length];
        for (int i = 0; i < pcm.Length; i++)
            pcm[i] = (short)Math.Clamp(Math.Round(_s[i] * gain * 32767), -32767, 32767);
        return pcm;
    }

    private static double Envelope(double t, double dur, double attack, double decay)
    {
        double e = t < attack ? t / attack : Exp(-(t - attack) / decay);
        // A short release at the end of the note, so it never clicks off.
        double release = Math.Min(0.004, dur / 4);
        if (t > dur - release) e *= (dur - t) / release;
        return e;
    }

    private static double Shape(Wave wave, double phase, double freq)
    {
        // A few harmonics, none past the top of the band: bright without fizz or fold-back.
        double a = TwoPi * phase;
        return wave switch
        {
            Wave.Sine => Sin(a),
            Wave.Triangle => 0.81 * Harmonics(a, freq, 5, odd: true, alternate: true, power: 2),
            Wave.Square => 0.9 * Harmonics(a, freq, 7, odd: true, alternate: false, power: 1),
            _ => 0.6 * Harmonics(a, freq, 6, odd: false, alternate: false, power: 1),
        };
    }

    private static double Harmonics(double a, double freq, int highest, bool odd, bool alternate, int power)
    {
        double sum = 0, sign = 1;
        for (int k = 1; k <= highest && k * freq < Rate / 2.0; k += odd ? 2 : 1)
        {
            sum += sign * Sin(k * a) / (power == 2 ? k * k : k);
            if (alternate) sign = -sign;
        }
        return sum;
    }

    private static double OnePole(double corner) => 1 - Exp(-TwoPi * corner / Rate);

    private double NextUnit()
    {
        // xorshift32
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return _noise / 4294967296.0;
    }

    private double NextNoise() => NextUnit() * 2 - 1;
}
