namespace Quenzel.Tools.SoundGen.Synth;

/// <summary>Deterministic white noise (xorshift), so every run writes the same bytes.</summary>
public sealed class Noise(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    public double Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state / (double)uint.MaxValue * 2 - 1;
    }
}

/// <summary>Two-pole band-pass filter (constant peak gain) whose centre may change per sample.</summary>
public sealed class BandPass(double q)
{
    private double _x1, _x2, _y1, _y2;

    public double Step(double input, double centre)
    {
        double w = 2 * Math.PI * centre / Signal.SampleRate;
        double alpha = Math.Sin(w) / (2 * q);
        double a0 = 1 + alpha;
        double b0 = alpha / a0;
        double b2 = -alpha / a0;
        double a1 = -2 * Math.Cos(w) / a0;
        double a2 = (1 - alpha) / a0;

        double y = b0 * input + b2 * _x2 - a1 * _y1 - a2 * _y2;
        _x2 = _x1;
        _x1 = input;
        _y2 = _y1;
        _y1 = y;
        return y;
    }
}

/// <summary>One-pole low-pass filter.</summary>
public sealed class LowPass(double cutoff)
{
    private readonly double _a = Math.Exp(-2 * Math.PI * cutoff / Signal.SampleRate);
    private double _y;

    public float Step(float input)
    {
        _y = (1 - _a) * input + _a * _y;
        return (float)_y;
    }
}
