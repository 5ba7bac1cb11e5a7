/*
 * Synthesises short sound effects from oscillators, noise and envelopes. The All table holds a
 * delegate per clip, so nothing is rendered until a caller invokes Make, which returns an
 * unnormalised buffer; Peak tells that caller how loud to scale it, so gains inside a recipe only
 * balance its voices against each other. A recipe allocates a Signal, mixes voices in with Add,
 * where t counts from the voice's own start, and may then run a low-pass over the finished mix.
 * Filters and noise sources keep state, so recipes create fresh ones on each call.
 */
using Quenzel.Tools.SoundGen.Synth;
using static Quenzel.Tools.SoundGen.Synth.Wave;

namespace Quenzel.Tools.SoundGen;

/// <summary>One recipe per clip name of the game's sound table; the peak keeps the square-wave buzzes from sounding louder than the rest.</summary>
public static class Clips
{
    /// <summary>
    /// Name becomes the WAV file name, so a duplicate would overwrite the earlier clip.
    /// </summary>
    public static IReadOnlyList<(string Name, string Description, Func<Signal> Make, double Peak)> All { get; } =
    [
        ("bubble_effect_04", "button press: a short bubble pop", BubblePop, 0.89),
        ("b_pass", "level passed: a light three-note rise", Pass, 0.89),
        ("sound_common_sfx_error", "error: two short low buzzes", Error, 0.55),
        ("sound_result_sfx_levelup", "word found: a rising bell chime", LevelUp, 0.89),
        ("sound_common_sfx_swipe", "level start: a soft whoosh", Swipe, 0.89),
        ("sound_common_sfx_get_skinmp3", "level won: a brass fanfare", Fanfare, 0.89),
        ("sound_play_sfx_ball_launch", "letter joins the trace: a soft pitched tick", BallLaunch, 0.89),
        ("chime_bell_positive_ring_02", "task complete: two bright bell rings", PositiveRing, 0.89),
        ("coin_bag_ring_gemstone_item_13", "coins added: a coin ring with sparkle", CoinRing, 0.89),
        ("ui_menu_button_confirm_02", "confirm: an upward two-note blip", Confirm, 0.89),
        ("ui_menu_button_scroll_05", "letters reshuffled: a quick rising ripple of ticks", Scroll, 0.89),
        ("b_miss", "refused action: a dull falling buzz", Miss, 0.55),
        ("b_got", "reward granted: a coin-like sparkle", Got, 0.89),
        ("t_build", "build: two soft wooden knocks", Build, 0.89),
        ("t_lose", "lost: a slow falling minor phrase", Lose, 0.55),
        ("t_win", "won: a bright major jingle", Win, 0.89),
    ];

    private static Signal BubblePop() => Pop(0.09, 380, 1250, 0.05, 55, overtone: 2400, overtoneGain: 0.15);

    private static Signal Pass()
    {
        var s = new Signal(0.6);
        int[] notes = [3, 7, 10];
        for (int i = 0; i < notes.Length; i++)
        {
            // The extra 12 semitones raise the phrase an octave: 3 becomes 15, about 1046.5 Hz
            // instead of 523.3.
            double f = Note(notes[i] + 12);
            s.Add(i * 0.09, 0.4, t => Bell(f, t, 9) * Pluck(t, 0.004, 7));
        }

        return s;
    }

    private static Signal Error()
    {
        var s = new Signal(0.32);
        var low = new LowPass(1400);
        for (int i = 0; i < 2; i++)
        {
            s.Add(i * 0.15, 0.12, t => SoftSquare(155, t, 6) * Hold(t, 0.12, 0.005, 0.04));
        }

        // The filter must run after both buzzes are mixed, because it works through the buffer
        // once in time order; the last buzz ends at 0.27 s, leaving 0.05 s for its tail.
        s.Process(low.Step);
        return s;
    }

    private static Signal LevelUp()
    {
        var s = new Signal(0.9);
        int[] notes = [15, 19, 22, 27];
        for (int i = 0; i < notes.Length; i++)
        {
            double f = Note(notes[i]);
            // The last voice starts at 0.195 s and would end at 0.995 s, so Add drops what passes
            // 0.9 s; by then its envelopes have decayed almost to silence.
            s.Add(i * 0.065, 0.8, t => Bell(f, t, 6) * Pluck(t, 0.003, 5), 1 - i * 0.1);
        }

        return s;
    }

    private static Signal Swipe()
    {
        const double length = 0.38;
        var s = new Signal(length);
        var noise = new Noise(7);
        var band = new BandPass(1.6);
        s.Add(0, length, t =>
        {
            double p = t / length;
            // Exponential sweep, so pitch rises evenly to the ear: 500 Hz at the start, 1500 Hz
            // halfway, 4500 Hz at the end.
            double centre = 500 * Math.Pow(9, p);
            // Add calls the voice once per sample in rising time, which the stateful noise and
            // filter rely on. The squared sine swells from zero to full level at the middle and
            // back.
            return band.Step(noise.Next(), centre) * Math.Sin(Math.PI * p) * Math.Sin(Math.PI * p);
        });
        return s;
    }

    private static Signal Fanfare()
    {
        var s = new Signal(1.75);
        var low = new LowPass(3500);
        (int note, double at, double length)[] line =
        [
            (-2, 0.00, 0.13), (3, 0.15, 0.13), (7, 0.30, 0.13), (10, 0.45, 0.2), (7, 0.68, 0.12), (10, 0.82, 0.85),
        ];
        foreach (var (note, at, length) in line)
        {
            double f = Note(note);
            // Brightness climbs from 0.45 to 0.70 in the first 50 ms, so each note opens up after
            // its attack; the last factor is a 4% tremolo at 5.5 Hz.
            s.Add(at, length, t => Brass(f, t, 0.45 + 0.25 * Math.Min(1, t / 0.05)) * Hold(t, length, 0.015, 0.06)
                * (1 + 0.04 * Math.Sin(2 * Math.PI * 5.5 * t)));
        }

        // A held major chord under the last note.
        foreach (int note in new[] { -9, -5, -2 })
        {
            double f = Note(note);
            s.Add(0.82, 0.85, t => Brass(f, t, 0.35) * Hold(t, 0.85, 0.04, 0.3), 0.35);
        }

        // A bell an octave above the last melody note (22 against 10) marks its start.
        s.Add(0.82, 0.9, t => Bell(Note(22), t, 4) * Pluck(t, 0.002, 4), 0.25);
        s.Process(low.Step);
        return s;
    }

    private static Signal BallLaunch() => Pop(0.08, 700, 980, 0.03, 70, overtone: 1960, overtoneGain: 0.2);

    private static Signal PositiveRing()
    {
        var s = new Signal(1.1);
        s.Add(0, 1.0, t => Bell(Note(19), t, 3.5) * Pluck(t, 0.002, 3.5));
        s.Add(0.12, 0.98, t => Bell(Note(26), t, 3.5) * Pluck(t, 0.002, 3.5), 0.85);
        return s;
    }

    private static Signal CoinRing()
    {
        var s = CoinVoice(0.7);
        Sparkle(s, seed: 13, start: 0.12, count: 7);
        return s;
    }

    private static Signal Confirm()
    {
        var s = new Signal(0.24);
        s.Add(0, 0.09, t => SoftSquare(Note(12), t, 3) * Pluck(t, 0.003, 30), 0.6);
        s.Add(0.08, 0.16, t => SoftSquare(Note(19), t, 3) * Pluck(t, 0.003, 22), 0.6);
        return s;
    }

    private static Signal Scroll()
    {
        var s = new Signal(0.3);
        for (int i = 0; i < 5; i++)
        {
            double f = 900 * Math.Pow(1.15, i);
            s.Add(i * 0.045, 0.06, t => Sine(f, t) * Pluck(t, 0.001, 90), 0.7 + i * 0.06);
        }

        return s;
    }

    private static Signal Miss()
    {
        var s = new Signal(0.34);
        var low = new LowPass(700);
        // The oscillator multiplies frequency by t, so the heard pitch is the slope of (118 -
        // 30t)t, which is 118 - 60t: it falls from 118 to 100 Hz over 0.3 s.
        s.Add(0, 0.3, t => SoftSquare(118 - 30 * t, t, 7) * Hold(t, 0.3, 0.006, 0.1));
        s.Process(low.Step);
        return s;
    }

    private static Signal Got()
    {
        var s = CoinVoice(0.75);
        Sparkle(s, seed: 29, start: 0.08, count: 10);
        s.Add(0.16, 0.5, t => Bell(Note(31), t, 7) * Pluck(t, 0.002, 7), 0.3);
        return s;
    }

    private static Signal Build()
    {
        var s = new Signal(0.3);
        var noise = new Noise(3);
        for (int i = 0; i < 2; i++)
        {
            double f = i == 0 ? 420 : 520;
            // The noise fades within a few milliseconds and gives only the strike; the partial at
            // 2.3 times f is not a harmonic, which makes the tone woody.
            s.Add(i * 0.13, 0.12, t => (Sine(f, t) + 0.5 * Sine(f * 2.3, t) + 0.3 * noise.Next() * Math.Exp(-t * 200))
                * Pluck(t, 0.001, 45));
        }

        return s;
    }

    private static Signal Lose()
    {
        var s = new Signal(1.2);
        var low = new LowPass(2200);
        (int note, double at, double length)[] line = [(-2, 0, 0.28), (-6, 0.3, 0.28), (-9, 0.6, 0.6)];
        foreach (var (note, at, length) in line)
        {
            double f = Note(note);
            s.Add(at, length, t => SoftSquare(f * (1 - 0.02 * t), t, 4) * Hold(t, length, 0.02, 0.2)
                * (1 + 0.06 * Math.Sin(2 * Math.PI * 5 * t)));
        }

        s.Process(low.Step);
        return s;
    }

    private static Signal Win()
    {
        var s = new Signal(1.3);
        int[] notes = [3, 7, 10, 15];
        for (int i = 0; i < notes.Length; i++)
        {
            double f = Note(notes[i]);
            // Only the top note rings on; it starts at 3 × 0.12 = 0.36 s, the moment the chord
            // below enters.
            double length = i == notes.Length - 1 ? 0.9 : 0.14;
            s.Add(i * 0.12, length, t => (SoftSquare(f, t, 3) * 0.5 + Bell(f * 2, t, 5) * 0.5) * Hold(t, length, 0.005, 0.08));
        }

        foreach (int note in new[] { 3, 7, 10 })
        {
            double f = Note(note);
            s.Add(0.36, 0.9, t => Bell(f, t, 3) * Pluck(t, 0.005, 3), 0.35);
        }

        return s;
    }

    /// <summary>A short upward pitch glide with a faint high click on its attack.</summary>
    private static Signal Pop(double seconds, double from, double to, double glide, double decay, double overtone, double overtoneGain)
    {
        var s = new Signal(seconds);
        s.Add(0, seconds, t => Glide(from, to, glide, t) * Pluck(t, 0.003, decay));
        s.Add(0.002, 0.05, t => Sine(overtone, t) * Pluck(t, 0.001, 140), overtoneGain);
        return s;
    }

    /// <summary>The classic two-step coin: a short high note jumping up a fourth.</summary>
    private static Signal CoinVoice(double seconds)
    {
        var s = new Signal(seconds);
        s.Add(0, 0.07, t => SoftSquare(Note(14), t, 3) * Hold(t, 0.07, 0.002, 0.01), 0.55);
        // Takes up whatever time is left, so seconds must exceed 0.07 for the second tone to
        // sound.
        s.Add(0.07, seconds - 0.07, t => SoftSquare(Note(19), t, 3) * Pluck(t, 0.002, 6), 0.55);
        return s;
    }

    /// <summary>Scatters tiny high bell pings, seeded so every run is the same.</summary>
    private static void Sparkle(Signal s, uint seed, double start, int count)
    {
        var random = new Noise(seed);
        for (int i = 0; i < count; i++)
        {
            // Next returns -1 to 1, so each ping lands within 15 ms of its 45 ms slot and takes a
            // pitch from 2600 to 5400 Hz. Time is drawn before pitch; swapping the two draws would
            // change the sound for a given seed.
            double at = start + i * 0.045 + 0.015 * random.Next();
            double f = 2600 + 1400 * (random.Next() + 1);
            s.Add(at, 0.25, t => Bell(f, t, 14) * Pluck(t, 0.001, 14), 0.22);
        }
    }
}
