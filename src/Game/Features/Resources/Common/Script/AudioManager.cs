using Quenzel.Engine;

/// <summary>
/// Plays the game's sounds: one-shot effects at the effects volume, a looped-effect channel and a music channel
/// with short fades. Volumes come from <see cref="SettingsData"/>.
/// </summary>
public class AudioManager : Singleton<AudioManager>
{
    private const string EffectFolder = "Common/Sounds/";
    private const string LoopFolder = "Sounds/";
    private const float FadeSeconds = 0.1f;

    [NotSaved] public AudioSource? activeEffectLoop;
    [NotSaved] public AudioSource? activeEffect;
    [NotSaved] public AudioSource? activeBGM;

    public override void SetUp()
    {
        activeEffectLoop = AddSource();
        activeEffect = AddSource();
        activeBGM = AddSource();
        // The first press creates the manager and plays before Start runs; it must not play at full volume.
        ApplyVolumes();
    }

    public override void Start() => ApplyVolumes();

    /// <summary>Plays the effect clip once; overlapping calls overlap.</summary>
    public void PlaySound(string effect)
    {
        if (!activeEffect.Exists()) return;
        activeEffect.Loop = false;
        activeEffect.PlayOnAwake = false;
        var clip = LoadClip(EffectFolder + effect);
        if (clip is null) return;
        activeEffect.PlayOneShot(clip);
    }

    private void ApplyVolumes()
    {
        SetBgmVolume();
        SetEffectVolume();
    }

    public void SetBgmVolume()
    {
        if (activeBGM.Exists()) activeBGM.Volume = SettingsData.MusicVolume;
    }

    public void SetEffectVolume()
    {
        if (activeEffect.Exists()) activeEffect.Volume = SettingsData.SFXVolume;
    }

    public void PlaySoundLoop(string soundName)
    {
        if (!activeEffectLoop.Exists()) return;
        activeEffectLoop.Loop = true;
        activeEffectLoop.Clip = LoadClip(LoopFolder + soundName);
        if (activeEffectLoop.Clip is not null) activeEffectLoop.Play();
    }

    public void StopSoundLoop()
    {
        if (activeEffectLoop.Exists()) activeEffectLoop.Stop();
    }

    /// <summary>Plays music from a resource path; makes a new music source when the old one was dropped.</summary>
    public void PlayBGM(string music, bool isLoop)
    {
        if (!activeBGM.Exists()) activeBGM = AddSource();
        var source = activeBGM;
        Tweens.Kill(source);
        if (source.Clip is not null) source.Stop();
        source.Loop = isLoop;
        source.Volume = SettingsData.MusicVolume;
        source.Clip = LoadClip(music);
        if (source.Clip is not null) source.Play();
    }

    /// <summary>Fades the music out and pauses it at once.</summary>
    public void PauseBGM()
    {
        var source = MusicWithClip();
        if (source is null) return;
        FadeMusic(source, 0f);
        source.Pause();
    }

    /// <summary>Plays the music again and fades it to full volume.</summary>
    public void ResumeBGM()
    {
        var source = MusicWithClip();
        if (source is null) return;
        source.UnPause();
        if (!source.IsPlaying) source.Play();
        FadeMusic(source, 1f);
    }

    /// <summary>Fades the music out, then stops and drops the music source.</summary>
    public void StopBGM()
    {
        var source = MusicWithClip();
        if (source is null) return;
        FadeMusic(source, 0f).OnComplete(() =>
        {
            source.Stop();
            if (activeBGM == source) activeBGM = null;
            EngineObject.Destroy(source);
        });
    }

    private AudioSource? MusicWithClip() => activeBGM.Exists() && activeBGM.Clip is not null ? activeBGM : null;

    private static Tweener FadeMusic(AudioSource source, float to)
    {
        Tweens.Kill(source);
        return Tweens.To(() => source.Volume, v => source.Volume = v, to, FadeSeconds)
            .SetTarget(source)
            .SetEase(Ease.Linear)
            .SetUnscaled(true);
    }

    private AudioSource AddSource()
    {
        var source = Node.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        return source;
    }

    private static AudioClip? LoadClip(string path)
    {
        var clip = Resources.Load<AudioClip>(path);
        if (clip is null) EngineLog.Warning("AudioManager: no sound at \"" + path + "\".");
        return clip;
    }
}
