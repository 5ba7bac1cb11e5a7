/*
 * Checks AudioManager on a headless host, whose Played list records each voice that was started
 * and keeps it after it stops, so tests can inspect clip, volume, looping and state later. Started
 * supplies a running manager. Music pauses, resumes and stops with fades, so those tests run the
 * host for a fraction of a second before they check the outcome. The last test needs no manager:
 * it checks that the sound names have clips.
 */
using Quenzel.Engine;
using Quenzel.Game.Tests.Support;

namespace Quenzel.Game.Tests.Common;

public class AudioManagerTests
{
    private const string Music = "Common/Sounds/t_win";

    private static AudioManager Started(GameHost game)
    {
        // Takes the manager and steps once so that it starts and reads the stored volumes.
        // Settings must be written before this call to be picked up at the start.
        var audio = Singleton<AudioManager>.Instance!;
        game.Host.Step();
        return audio;
    }

    [Fact]
    public void SoundPlaysOnceAtEffectsVolumeAndCallsOverlap()
    {
        using var game = new GameHost();
        var audio = Started(game);

        audio.PlaySound(SoundRes.click_btn);
        audio.PlaySound(SoundRes.click_btn);

        // Two calls give two voices that play together; the second does not restart the first.
        Assert.Equal(2, game.Host.Audio.Played.Count);
        Assert.All(game.Host.Audio.Played, v =>
        {
            Assert.Equal("bubble_effect_04", v.Clip.Name);
            // Nothing was stored in this test, so this is the default effects volume.
            Assert.Equal(0.75f, v.Volume);
            Assert.False(v.Loop);
            Assert.True(v.Playing);
        });
        Assert.EndsWith(Path.Combine("Common", "Sounds", "bubble_effect_04.wav"), game.Host.Audio.Played[0].Clip.FilePath);
    }

    [Fact]
    public void StoredEffectsVolumeAppliesAfterSetEffectVolume()
    {
        using var game = new GameHost();
        var audio = Started(game);
        SettingsData.SFXVolume = 0.2f;
        audio.SetEffectVolume();

        audio.PlaySound(SoundRes.b_got);

        Assert.Equal(0.2f, game.Host.Audio.Played.Single().Volume, 4);
    }

    [Fact]
    public void VolumesAreReadWhenTheManagerStarts()
    {
        using var game = new GameHost();
        SettingsData.MusicVolume = 0.4f;
        SettingsData.SFXVolume = 0.6f;
        var audio = Started(game);

        Assert.Equal((0.4f, 0.6f), (audio.activeBGM!.Volume, audio.activeEffect!.Volume));
        Assert.Equal(3, audio.Node.GetComponents<AudioSource>().Count);
    }

    [Fact]
    public void MissingClipWarnsAndPlaysNothing()
    {
        using var game = new GameHost();
        var audio = Started(game);

        // PlaySound takes a bare name and looks under Common/Sounds/, as the warning shows, while
        // PlayBGM takes a whole content path.
        audio.PlaySound("no_such_sound");
        audio.PlaySoundLoop("no_such_loop");
        audio.PlayBGM("Common/Sounds/none", true);

        Assert.Empty(game.Host.Audio.Played);
        Assert.Contains(game.Host.Logs, l => l.Level == LogLevel.Warning && l.Text.Contains("Common/Sounds/no_such_sound"));
    }

    [Fact]
    public void MusicFunctionsWithoutClipChangeNothing()
    {
        using var game = new GameHost();
        var audio = Started(game);

        audio.PauseBGM();
        audio.ResumeBGM();
        audio.StopBGM();
        // Long enough for a fade to show: the volume must still be 0.75 afterwards and the source
        // still there.
        game.Host.RunSeconds(0.5);

        Assert.NotNull(audio.activeBGM);
        Assert.Equal(0.75f, audio.activeBGM.Volume);
        Assert.Empty(game.Host.Audio.Played);
    }

    [Fact]
    public void ResumeAfterPauseEndsAtFullVolume()
    {
        using var game = new GameHost();
        var audio = Started(game);
        SettingsData.MusicVolume = 0.3f;
        audio.PlayBGM(Music, true);
        var voice = game.Host.Audio.Played.Single();
        Assert.Equal((0.3f, true), (voice.Volume, voice.Loop));

        audio.PauseBGM();
        // The voice is paused at once, while the source's volume has its own fade down to 0.
        Assert.True(voice.Paused);
        game.Host.RunSeconds(0.2);
        Assert.Equal(0f, audio.activeBGM!.Volume);

        audio.ResumeBGM();
        game.Host.RunSeconds(0.2);
        Assert.False(voice.Paused);
        // The fade back ends at 1, not at the stored 0.3 with which the music began.
        Assert.Equal(1f, audio.activeBGM.Volume);
    }

    [Fact]
    public void FadesRunOnUnscaledTime()
    {
        using var game = new GameHost();
        var audio = Started(game);
        audio.PlayBGM(Music, false);
        // Scaled time now stands still, so the volume can reach 0 only if the fade counts unscaled
        // time.
        Time.TimeScale = 0f;

        audio.PauseBGM();
        game.Host.RunSeconds(0.2);

        Assert.Equal(0f, audio.activeBGM!.Volume);
    }

    [Fact]
    public void StopDropsTheMusicSourceAndPlayMakesANewOne()
    {
        using var game = new GameHost();
        var audio = Started(game);
        audio.PlayBGM(Music, true);
        var first = game.Host.Audio.Played.Single();

        audio.StopBGM();
        game.Host.RunSeconds(0.3);

        Assert.False(first.Playing);
        // Once the fade is over the music source is gone, so the three calls that follow must cope
        // with null and start no voice.
        Assert.Null(audio.activeBGM);
        audio.PauseBGM();
        audio.ResumeBGM();
        audio.SetBgmVolume();
        Assert.Single(game.Host.Audio.Played);

        audio.PlayBGM(Music, false);
        Assert.NotNull(audio.activeBGM);
        Assert.Equal(2, game.Host.Audio.Played.Count);
        Assert.True(game.Host.Audio.Played[1].Playing);

        // Effects have a source of their own and still play after the music source was dropped and
        // replaced.
        audio.PlaySound(SoundRes.click_btn);
        Assert.Equal(3, game.Host.Audio.Played.Count);
    }

    [Fact]
    public void LoopChannelLoopsFromTheSoundsFolderAndStops()
    {
        using var game = new GameHost();
        var audio = Started(game);

        audio.PlaySoundLoop("loop_probe");
        var voice = game.Host.Audio.Played.Single();
        // The loop channel plays at 1, not at the 0.75 that effects get by default.
        Assert.Equal(("loop_probe", true, 1f), (voice.Clip.Name, voice.Loop, voice.Volume));

        audio.StopSoundLoop();
        Assert.False(voice.Playing);

        // This sound has a clip under Common/Sounds, but the loop channel looks under Sounds/. The
        // lookup misses, warns with the path it tried and starts no voice.
        audio.PlaySoundLoop(SoundRes.b_pass);
        Assert.Single(game.Host.Audio.Played);
        Assert.Contains(game.Host.Logs, l => l.Level == LogLevel.Warning && l.Text.Contains("\"Sounds/b_pass\""));
    }

    [Fact]
    public void EveryNamedSoundHasAClip()
    {
        using var game = new GameHost();
        // Reads the public fields by reflection, so a new name is covered without a change here.
        // Each field must be a static string for the null target and the cast to work.
        var names = typeof(SoundRes).GetFields().Select(f => (string)f.GetValue(null)!).ToList();

        // Keeps the check below from passing on an empty list; the count must change when a sound
        // is added or removed.
        Assert.Equal(16, names.Count);
        Assert.All(names, n => Assert.NotNull(Resources.Load<AudioClip>("Common/Sounds/" + n)));
    }
}
