/*
 * Checks how an AudioSource starts, scales, pauses and ends its voices, using a headless host that
 * records every started sound in Audio.Played. Each test opens its own host, builds a source
 * through NewSource, drives it, and then reads volumes and the Playing, Paused and Loop flags from
 * the recorded voices. Entries are listed in starting order and stay listed after they stop, so
 * the tests can address them by index.
 */
namespace Quenzel.Engine.Tests.AudioSources;

public sealed class AudioSourceTests
{
    private static readonly AudioClip Tune = new("tune", null, 2f);
    private static readonly AudioClip Ping = new("ping", null, 0.2f);

    /// <summary>
    /// Adds and configures the component while the node is inactive, so Clip and PlayOnAwake are
    /// already set when the final activation enables the source for the first time.
    /// </summary>
    private static AudioSource NewSource(HeadlessHost host, AudioClip? clip = null, bool playOnAwake = false)
    {
        var node = new Node("sound");
        node.SetActive(false);
        var source = node.AddComponent<AudioSource>();
        source.Clip = clip;
        source.PlayOnAwake = playOnAwake;
        node.SetActive(true);
        return source;
    }

    [Fact]
    public void Volume_applies_to_playing_voices_and_one_shots_by_their_scale()
    {
        using var host = new HeadlessHost();
        var source = NewSource(host, Tune);
        source.Loop = true;
        source.Play();
        source.PlayOneShot(Ping, 0.5f);
        source.PlayOneShot(Ping);

        // Set after all three voices have started, so it must rescale running sounds: 1 × 0.4 for
        // the loop, 0.5 × 0.4 = 0.2 for the half-scale one-shot, and 1 × 0.4 for the last.
        source.Volume = 0.4f;

        var voices = host.Audio.Played;
        Assert.Equal(3, voices.Count);
        Assert.True(voices[0].Loop);
        Assert.Equal([0.4f, 0.2f, 0.4f], voices.Select(v => v.Volume));
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Play_restarts_the_main_voice_while_one_shots_overlap()
    {
        using var host = new HeadlessHost();
        var source = NewSource(host, Tune);
        source.Play();
        source.PlayOneShot(Ping);
        // The second Play stops voice 0 and starts voice 2, while the one-shot at index 1 keeps
        // sounding.
        source.Play();

        var v = host.Audio.Played;
        Assert.Equal(3, v.Count);
        Assert.False(v[0].Playing);
        Assert.True(v[1].Playing);
        Assert.True(v[2].Playing);
    }

    [Fact]
    public void Pause_unpause_and_stop_reach_every_voice()
    {
        using var host = new HeadlessHost();
        var source = NewSource(host, Tune);
        source.Play();
        source.PlayOneShot(Ping);

        source.Pause();
        Assert.All(host.Audio.Played, v => Assert.True(v.Paused));
        Assert.False(source.IsPlaying);
        source.UnPause();
        Assert.All(host.Audio.Played, v => Assert.False(v.Paused));
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.All(host.Audio.Played, v => Assert.False(v.Playing));
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_missing_clip_warns_and_plays_nothing()
    {
        using var host = new HeadlessHost();
        var source = NewSource(host);
        source.Play();
        source.PlayOneShot(null);

        Assert.Empty(host.Audio.Played);
        Assert.Equal(2, host.Logs.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("AudioSource")));
    }

    [Fact]
    public void Play_on_awake_plays_on_the_first_enable_only()
    {
        using var host = new HeadlessHost();
        var source = NewSource(host, Tune, playOnAwake: true);
        Assert.Single(host.Audio.Played);
        source.Node.SetActive(false);
        source.Node.SetActive(true);
        Assert.Single(host.Audio.Played);
    }

    [Fact]
    public void Disabling_or_destroying_stops_the_voices()
    {
        using var host = new HeadlessHost();
        var a = NewSource(host, Tune);
        a.Play();
        a.Enabled = false;
        Assert.False(host.Audio.Played[0].Playing);
        a.Enabled = true;
        a.PlayOneShot(Ping);
        // Destruction waits for the end of the frame, hence the Step before the check. Re-enabling
        // started no voice, so the one-shot is at index 1.
        EngineObject.Destroy(a.Node);
        host.Step();
        Assert.False(host.Audio.Played[1].Playing);
    }

    [Fact]
    public void Finished_one_shots_are_dropped_and_stop_counting_as_playing()
    {
        using var host = new HeadlessHost();
        var source = NewSource(host, Tune);
        source.PlayOneShot(Ping);
        // Clearing the flag by hand imitates a sound reaching its end; the next Step lets the
        // source drop it.
        host.Audio.Played[0].Playing = false;
        host.Step();
        Assert.False(source.IsPlaying);
        source.Volume = 0.1f;
        // A voice the source still tracked would now read 0.1.
        Assert.Equal(1f, host.Audio.Played[0].Volume);
    }
}
