namespace Quenzel.Tools.SoundGen.Synth;

/// <summary>Oscillators and envelopes as plain functions of time in seconds.</summary>
public static class Wave
{
    private const double Tau = 2 * Math.PI;

    public static double Sine(double frequency, double t) => Math.Sin(Tau * frequency * t);

    /// <summary>Sine whose frequency glides exponentially from <paramref name="from"/> to <paramref name="to"/> over <paramref name="seconds"/>.</summary>
    public static double Glide(double from, double to, double seconds, double t)
    {
        double k = Math.Log(to / from) / seconds;
        double phase = Math.Abs(k) < 1e-9 ? from * t : from * (Math.Exp(k * Math.Min(t, seconds)) - 1) / k
            + (t > seconds ? to * (t - seconds) : 0);
        return Math.Sin(Tau * phase);
    }

    /// <summary>A soft square made of its first odd harmonics (no aliasing).</summary>
    public static double SoftSquare(double frequency, double t, int harmonics = 5)
    {
        double sum = 0;
        for (int n = 1; n <= harmonics * 2; n += 2)
        {
            sum += Math.Sin(Tau * n * frequency * t) / n;
        }

        return sum * 0.8;
    }

    /// <summary>A brass-like tone: harmonics falling off as 1/n, brighter as <paramref name="brightness"/> grows.</summary>
    public static double Brass(double frequency, double t, double brightness)
    {
        double sum = 0;
        for (int n = 1; n <= 8; n++)
        {
            sum += Math.Sin(Tau * n * frequency * t) * Math.Pow(brightness, n - 1) / n;
        }

        return sum * 0.6;
    }

    /// <summary>A bell: inharmonic partials that die away faster the higher they are.</summary>
    public static double Bell(double frequency, double t, double decay)
    {
        ReadOnlySpan<double> ratios = [1.0, 2.0, 2.76, 4.07, 5.43];
        ReadOnlySpan<double> gains = [1.0, 0.45, 0.3, 0.15, 0.08];
        double sum = 0;
        for (int i = 0; i < ratios.Length; i++)
        {
            sum += gains[i] * Math.Sin(Tau * frequency * ratios[i] * t) * Math.Exp(-t * decay * (1 + i * 0.7));
        }

        return sum;
    }

    /// <summary>Attack-then-exponential-decay envelope.</summary>
    public static double Pluck(double t, double attack, double decay) =>
        t < attack ? t / attack : Math.Exp(-(t - attack) * decay);

    /// <summary>Attack, hold at full level, then linear release; zero after <paramref name="length"/>.</summary>
    public static double Hold(double t, double length, double attack = 0.01, double release = 0.05)
    {
        if (t < 0 || t >= length)
        {
            return 0;
        }

        if (t < attack)
        {
            return t / attack;
        }

        double untilEnd = length - t;
        return untilEnd < release ? untilEnd / release : 1;
    }

    /// <summary>Frequency of a note given in semitones from A4 (440 Hz).</summary>
    public static double Note(int semitonesFromA4) => 440.0 * Math.Pow(2, semitonesFromA4 / 12.0);
}
