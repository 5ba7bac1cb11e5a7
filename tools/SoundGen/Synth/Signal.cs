namespace Quenzel.Tools.SoundGen.Synth;

/// <summary>A mono buffer of float samples with mixing helpers.</summary>
public sealed class Signal
{
    public const int SampleRate = 44100;

    public Signal(double seconds)
    {
        Samples = new float[(int)Math.Ceiling(seconds * SampleRate)];
    }

    public float[] Samples { get; }

    public double Duration => (double)Samples.Length / SampleRate;

    /// <summary>Adds a voice that starts at <paramref name="start"/> seconds; samples past the end are dropped.</summary>
    public void Add(double start, double seconds, Func<double, double> voice, double gain = 1.0)
    {
        int first = (int)Math.Round(start * SampleRate);
        int count = (int)Math.Ceiling(seconds * SampleRate);
        for (int i = 0; i < count; i++)
        {
            int index = first + i;
            if (index < 0 || index >= Samples.Length)
            {
                continue;
            }

            Samples[index] += (float)(gain * voice((double)i / SampleRate));
        }
    }

    /// <summary>Applies a function to every sample in order (filters keep their state between calls).</summary>
    public void Process(Func<float, float> step)
    {
        for (int i = 0; i < Samples.Length; i++)
        {
            Samples[i] = step(Samples[i]);
        }
    }

    /// <summary>Scales the signal so its largest magnitude equals <paramref name="peak"/>.</summary>
    public void Normalize(double peak = 0.89)
    {
        float max = 0f;
        foreach (float s in Samples)
        {
            max = Math.Max(max, Math.Abs(s));
        }

        if (max <= 0f)
        {
            return;
        }

        float scale = (float)(peak / max);
        for (int i = 0; i < Samples.Length; i++)
        {
            Samples[i] *= scale;
        }
    }

    /// <summary>Short linear fades at both ends so playback starts and stops without a click.</summary>
    public void FadeEdges(double fadeIn = 0.002, double fadeOut = 0.01)
    {
        int inCount = Math.Min(Samples.Length, (int)(fadeIn * SampleRate));
        for (int i = 0; i < inCount; i++)
        {
            Samples[i] *= (float)i / inCount;
        }

        int outCount = Math.Min(Samples.Length, (int)(fadeOut * SampleRate));
        for (int i = 0; i < outCount; i++)
        {
            Samples[Samples.Length - 1 - i] *= (float)i / outCount;
        }
    }
}
