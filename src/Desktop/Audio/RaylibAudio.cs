/*
 * Sound output over raylib for the engine, with each playing clip known to callers only by an
 * integer id. Play picks one of two paths: one-shot clips go through StartSound, which reuses
 * loaded sounds, and looping clips go through StartMusic, which opens a stream of their own. Both
 * end as an entry in the voices table, which SetVolume, Pause, Resume, Stop and IsPlaying look up,
 * ignoring ids that are no longer there. Update has to run regularly, because it feeds the streams
 * and drops one-shot voices that have ended. Dispose stops what is left before it unloads the
 * sounds and closes the device.
 */
using Quenzel.Engine;
using Raylib_cs;

namespace Quenzel.Desktop.Audio;

/// <summary>
/// Plays the engine's clips on the sound device. Short voices are sound aliases of one loaded sound per clip, so
/// a clip can overlap itself; looping voices are music streams. Without a device every call does nothing.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private sealed class ClipData
    {
        public Sound Sound;
        public bool Valid;
        public readonly List<Sound> Aliases = [];
    }

    private sealed class Voice
    {
        public Sound Sound;
        public Music Music;
        public bool IsMusic;
        public bool Paused;
        public bool Loop;
    }

    /// <summary>
    /// Marks a clip whose load failed. Stored in the clip's BackendHandle, it makes later plays
    /// return at once, so the file is not tried again and the warning is logged once per clip.
    /// </summary>
    private sealed class Unloadable
    {
        public static readonly Unloadable Instance = new();
    }

    private readonly Dictionary<int, Voice> voices = [];
    private readonly List<ClipData> clips = [];
    /// <summary>
    /// Scratch list for Update, kept as a field so that no new list is allocated each frame.
    /// </summary>
    private readonly List<int> finished = [];
    /// <summary>
    /// Last id handed out. It is incremented before use, so the first voice is 1 and 0 stays free
    /// to mean "nothing plays".
    /// </summary>
    private int nextVoice;

    private RaylibAudio(bool enabled) => Enabled = enabled;

    public bool Enabled { get; }

    public int VoiceCount => voices.Count;

    /// <summary>Opens the default sound device; when none opens, sound is off (one line in the log).</summary>
    public static RaylibAudio Open()
    {
        AlsaErrors.Silence();
        // The window library's own warning about the failed device would repeat the line below.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudio(true);
        EngineLog.Warning("No audio device could be opened; sound is off.");
        return new RaylibAudio(false);
    }

    /// <summary>A backend that never plays (no device).</summary>
    public static RaylibAudio Silent() => new(false);

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (!Enabled || string.IsNullOrEmpty(clip.FilePath)) return 0;
        var voice = loop ? StartMusic(clip) : StartSound(clip);
        if (voice is null) return 0;
        voice.Loop = loop;
        var id = ++nextVoice;
        voices[id] = voice;
        // Volume is set before playback starts, because a reused sound still carries the volume of
        // its previous voice.
        SetVolume(voice, volume);
        if (voice.IsMusic) Raylib.PlayMusicStream(voice.Music);
        else Raylib.PlaySound(voice.Sound);
        return id;
    }

    /// <summary>
    /// Takes the first idle buffer: the loaded sound, then its aliases, then a new alias. Three
    /// overlapping plays use the sound and create two aliases; once they have ended and Update has
    /// run, a fourth play gets the original sound again.
    /// </summary>
    private Voice? StartSound(AudioClip clip)
    {
        var data = Load(clip);
        // An alias of an invalid sound ends the process, so validity is checked first.
        if (data is null || !data.Valid || !Raylib.IsSoundValid(data.Sound)) return null;
        if (!IsInUse(data.Sound)) return new Voice { Sound = data.Sound };
        foreach (var alias in data.Aliases)
            if (!IsInUse(alias)) return new Voice { Sound = alias };
        var fresh = Raylib.LoadSoundAlias(data.Sound);
        if (!Raylib.IsSoundValid(fresh)) return null;
        data.Aliases.Add(fresh);
        return new Voice { Sound = fresh };
    }

    /// <summary>
    /// Compares audio buffers, since an alias shares the samples of its sound but has a buffer of
    /// its own. Paused voices count as in use because they stay in the table.
    /// </summary>
    private bool IsInUse(Sound sound)
    {
        foreach (var v in voices.Values)
            if (!v.IsMusic && v.Sound.Stream.Buffer == sound.Stream.Buffer) return true;
        return false;
    }

    private ClipData? Load(AudioClip clip)
    {
        switch (clip.BackendHandle)
        {
            case ClipData d: return d;
            case Unloadable: return null;
        }
        if (!File.Exists(clip.FilePath))
        {
            EngineLog.Warning($"Sound \"{clip.Name}\" has no file (\"{clip.FilePath}\"); it is not played.");
            clip.BackendHandle = Unloadable.Instance;
            return null;
        }
        var sound = Raylib.LoadSound(clip.FilePath);
        var data = new ClipData { Sound = sound, Valid = Raylib.IsSoundValid(sound) };
        if (!data.Valid)
        {
            EngineLog.Warning($"Sound \"{clip.Name}\" could not be loaded from \"{clip.FilePath}\"; it is not played.");
            clip.BackendHandle = Unloadable.Instance;
            return null;
        }
        clip.BackendHandle = data;
        clips.Add(data);
        return data;
    }

    /// <summary>
    /// Every looping voice opens its own stream and bypasses the cache in BackendHandle, so whoever
    /// ends the voice must unload it, as Stop does.
    /// </summary>
    private static Voice? StartMusic(AudioClip clip)
    {
        if (!File.Exists(clip.FilePath)) return null;
        var music = Raylib.LoadMusicStream(clip.FilePath);
        if (!Raylib.IsMusicValid(music))
        {
            EngineLog.Warning($"Sound \"{clip.Name}\" could not be streamed from \"{clip.FilePath}\"; it is not played.");
            return null;
        }
        music.Looping = true;
        return new Voice { Music = music, IsMusic = true };
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v)) SetVolume(v, volume);
    }

    private static void SetVolume(Voice v, float volume)
    {
        // Math.Clamp passes NaN through, so NaN is turned into silence first.
        var vol = Math.Clamp(float.IsNaN(volume) ? 0f : volume, 0f, 1f);
        if (v.IsMusic) Raylib.SetMusicVolume(v.Music, vol);
        else Raylib.SetSoundVolume(v.Sound, vol);
    }

    public void Pause(int voice)
    {
        if (!voices.TryGetValue(voice, out var v) || v.Paused) return;
        v.Paused = true;
        if (v.IsMusic) Raylib.PauseMusicStream(v.Music);
        else Raylib.PauseSound(v.Sound);
    }

    public void Resume(int voice)
    {
        if (!voices.TryGetValue(voice, out var v) || !v.Paused) return;
        v.Paused = false;
        if (v.IsMusic) Raylib.ResumeMusicStream(v.Music);
        else Raylib.ResumeSound(v.Sound);
    }

    public void Stop(int voice)
    {
        // Removing the entry first makes a second Stop with the same id do nothing. A stream is
        // unloaded here, while a sound stays loaded for the clip's next play.
        if (!voices.Remove(voice, out var v)) return;
        if (v.IsMusic)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
        }
        else Raylib.StopSound(v.Sound);
    }

    /// <summary>
    /// A paused voice still counts as playing, although raylib reports it as not playing.
    /// </summary>
    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && (v.Paused || Playing(v));

    private static bool Playing(Voice v) => v.IsMusic ? Raylib.IsMusicStreamPlaying(v.Music) : Raylib.IsSoundPlaying(v.Sound);

    public void Update()
    {
        if (!Enabled) return;
        finished.Clear();
        foreach (var (id, v) in voices)
        {
            // Without this skip a paused sound would look finished and be dropped, and Resume
            // would no longer find it.
            if (v.Paused) continue;
            // Refills the stream's buffers; music falls silent or stutters when this is not called
            // often enough.
            if (v.IsMusic) Raylib.UpdateMusicStream(v.Music);
            else if (!Raylib.IsSoundPlaying(v.Sound)) finished.Add(id);
        }
        // A finished voice frees its sound for the next play of the clip.
        foreach (var id in finished) voices.Remove(id);
    }

    public void Dispose()
    {
        if (!Enabled) return;
        // Stop removes entries from the table, so the loop walks a copy of the ids.
        foreach (var id in voices.Keys.ToArray()) Stop(id);
        foreach (var data in clips)
        {
            // Aliases go before their sound because they point into its sample data.
            foreach (var alias in data.Aliases) Raylib.UnloadSoundAlias(alias);
            Raylib.UnloadSound(data.Sound);
        }
        clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
