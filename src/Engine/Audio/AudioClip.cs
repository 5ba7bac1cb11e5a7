namespace Quenzel.Engine;

/// <summary>A sound file known to the engine; the audio backend loads it on first use.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, string? filePath, float lengthSeconds)
    {
        Name = name;
        FilePath = filePath;
        Length = lengthSeconds;
    }

    public string Name { get; }
    public string? FilePath { get; }
    public float Length { get; }

    /// <summary>The backend's own handle, set by the backend.</summary>
    public object? BackendHandle { get; set; }
}

/// <summary>Plays voices of clips; the window's device, a silent one, or a recording one in tests.</summary>
public interface IAudioBackend
{
    /// <summary>Starts a voice and returns its id (0 when nothing plays).</summary>
    int Play(AudioClip clip, float volume, bool loop);

    void SetVolume(int voice, float volume);
    void Pause(int voice);
    void Resume(int voice);
    void Stop(int voice);
    bool IsPlaying(int voice);

    /// <summary>Called once a frame (streams, finished voices).</summary>
    void Update();
}
