/*
 * Gives each started sound a numbered voice, kept by id for later calls to change and in start
 * order for a test to inspect.
 */
namespace Quenzel.Engine.Testing;

/// <summary>An audio backend that plays nothing and records every call, for tests.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, Voice> voices = [];
    private int nextId;

    public sealed record Voice(int Id, AudioClip Clip, bool Loop)
    {
        public float Volume { get; set; }
        public bool Playing { get; set; } = true;
        public bool Paused { get; set; }
    }

    /// <summary>Every voice started, in order.</summary>
    public List<Voice> Played { get; } = [];

    public int Play(AudioClip clip, float volume, bool loop)
    {
        // The counter is raised before use, so the first voice gets id 1 and id 0 finds nothing.
        var v = new Voice(++nextId, clip, loop) { Volume = volume };
        voices[v.Id] = v;
        Played.Add(v);
        return v.Id;
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v)) v.Volume = volume;
    }

    public void Pause(int voice)
    {
        if (voices.TryGetValue(voice, out var v)) v.Paused = true;
    }

    public void Resume(int voice)
    {
        if (voices.TryGetValue(voice, out var v)) v.Paused = false;
    }

    public void Stop(int voice)
    {
        // The voice stays in the map after stopping, so its state remains readable and later
        // volume or pause calls still reach it.
        if (voices.TryGetValue(voice, out var v)) v.Playing = false;
    }

    /// <summary>
    /// A paused voice still counts as playing; an unknown id gives false.
    /// </summary>
    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && v.Playing;

    public void Update() { }
}
