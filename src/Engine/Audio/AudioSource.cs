namespace Quenzel.Engine;

/// <summary>
/// Plays clips on the engine's audio backend: one main voice (<see cref="Play"/>, looped or not) and any number
/// of overlapping one-shots. Disabling or destroying the component stops its voices.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<(int Id, float Scale)> oneShots = [];
    private int mainVoice;
    private float volume = 1f;
    private bool paused;
    private bool playedOnAwake;

    public AudioClip? Clip { get; set; }

    /// <summary>Whether the main voice repeats; takes effect at the next <see cref="Play"/>.</summary>
    public bool Loop { get; set; }

    /// <summary>Plays the clip when the component is first enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>0 to 1; applies at once to the voices playing, one-shots scaled by their volume scale.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            if (!EngineRuntime.IsRunning) return;
            var audio = EngineRuntime.Current.Audio;
            if (mainVoice != 0) audio.SetVolume(mainVoice, volume);
            foreach (var (id, scale) in oneShots) audio.SetVolume(id, volume * scale);
        }
    }

    /// <summary>True while a voice of this source is playing and not paused.</summary>
    public bool IsPlaying
    {
        get
        {
            if (paused || !EngineRuntime.IsRunning) return false;
            var audio = EngineRuntime.Current.Audio;
            return (mainVoice != 0 && audio.IsPlaying(mainVoice)) || oneShots.Any(v => audio.IsPlaying(v.Id));
        }
    }

    /// <summary>Starts the clip from the beginning on the main voice (a voice already playing is stopped).</summary>
    public void Play()
    {
        if (!CanPlay("Play")) return;
        var audio = EngineRuntime.Current.Audio;
        StopMain(audio);
        if (paused) ResumeAll(audio);
        if (Clip is null)
        {
            EngineLog.Warning($"AudioSource on \"{Node?.Name}\" has no clip to play.");
            return;
        }
        mainVoice = audio.Play(Clip, volume, Loop);
    }

    /// <summary>Plays a clip once over whatever plays, at <see cref="Volume"/> times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            EngineLog.Warning($"AudioSource on \"{Node?.Name}\": PlayOneShot was called without a clip.");
            return;
        }
        if (!CanPlay("PlayOneShot")) return;
        var scale = Math.Max(0f, float.IsNaN(volumeScale) ? 0f : volumeScale);
        var id = EngineRuntime.Current.Audio.Play(clip, volume * scale, false);
        if (id != 0) oneShots.Add((id, scale));
    }

    public void Pause()
    {
        if (paused || !EngineRuntime.IsRunning) return;
        var audio = EngineRuntime.Current.Audio;
        paused = true;
        if (mainVoice != 0) audio.Pause(mainVoice);
        foreach (var (id, _) in oneShots) audio.Pause(id);
    }

    public void UnPause()
    {
        if (!paused || !EngineRuntime.IsRunning) return;
        ResumeAll(EngineRuntime.Current.Audio);
    }

    /// <summary>Stops the main voice and every one-shot.</summary>
    public void Stop()
    {
        if (!EngineRuntime.IsRunning) return;
        var audio = EngineRuntime.Current.Audio;
        StopMain(audio);
        foreach (var (id, _) in oneShots) audio.Stop(id);
        oneShots.Clear();
        paused = false;
    }

    public override void OnEnable()
    {
        if (playedOnAwake || !PlayOnAwake) return;
        playedOnAwake = true;
        if (Clip is not null) Play();
    }

    public override void Update()
    {
        if (paused) return;
        var audio = EngineRuntime.Current.Audio;
        if (mainVoice != 0 && !audio.IsPlaying(mainVoice)) mainVoice = 0;
        oneShots.RemoveAll(v => !audio.IsPlaying(v.Id));
    }

    public override void OnDisable() => Stop();

    public override void OnDestroy() => Stop();

    private bool CanPlay(string what)
    {
        if (IsActiveAndEnabled) return true;
        EngineLog.Warning($"AudioSource on \"{Node?.Name}\": {what} was called while the source is disabled or inactive.");
        return false;
    }

    private void StopMain(IAudioBackend audio)
    {
        if (mainVoice == 0) return;
        audio.Stop(mainVoice);
        mainVoice = 0;
    }

    private void ResumeAll(IAudioBackend audio)
    {
        paused = false;
        if (mainVoice != 0) audio.Resume(mainVoice);
        foreach (var (id, _) in oneShots) audio.Resume(id);
    }
}
