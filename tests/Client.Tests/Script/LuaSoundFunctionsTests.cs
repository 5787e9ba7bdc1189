/*
 * Checks the sound and music functions that Lua scripts call, reading the results back through Lua
 * or straight from the shared ZTAudioManager instance. The constructor writes a half-second sound
 * bundle, makes assets load on the calling thread and starts the scripts with a finish callback
 * that collects ids in the global table finished. Time then moves only when a test runs
 * AudioFrame, so the tests can say exactly in which frame a sound ends.
 */
using System.Numerics;
using Zantor.Client.Resources;
using Zantor.Client.Tests.Support;
using Zantor.Client.World;
using Zantor.Platform.Audio;
using Zantor.Platform.Hosting;

namespace Zantor.Client.Tests.Script;

public sealed class LuaSoundFunctionsTests : LuaHostTest
{
    private const string Click = "audio/click.bundle";

    public LuaSoundFunctionsTests()
    {
        // The third argument is the length in seconds: two frames of 0.25 reach the end, which the
        // finish tests count on.
        SoundBundles.Write(TestBundles.ShippedPath(Folder, Click), Click, 0.5f);
        ZTAssetsManager.Instance.LoadOnCallingThread = true;
        StartWith("""
            ZTAudioManager = {}
            finished = {}
            function ZTAudioManager.onSoundFinishCallback(id) finished[#finished + 1] = id end
            """);
    }

    private static ZTAudioManager Audio => ZTAudioManager.Instance;

    /// <summary>
    /// Audio is updated last, so a bundle that finishes loading in this frame can be used by the
    /// audio update of the same frame.
    /// </summary>
    private void AudioFrame(float seconds)
    {
        Frame(seconds);
        ZTAssetsManager.Instance.Update();
        Audio.Update();
    }

    [Fact]
    public void The_natural_end_of_a_sound_reaches_the_scripts_by_its_id()
    {
        int id = Audio.PlaySound(Click, null, true, false, EUseFrequency.Default);
        // A frame of no length gets the sound going without using up any of its half second.
        AudioFrame(0f);
        AudioFrame(0.25f);
        Assert.Equal(0L, Eval("#finished"));
        AudioFrame(0.25f);
        Assert.Equal((long)id, Eval("finished[1]"));
        // One more frame past the end shows that the callback is not repeated.
        AudioFrame(0.25f);
        Assert.Equal(1L, Eval("#finished"));
    }

    [Fact]
    public void Scripts_play_sounds_and_music_and_read_them_back()
    {
        // Sounds and music draw their ids from one sequence that starts at 1, so the music gets 2.
        Assert.Equal(1L, Eval($"CS_PlaySound('{Click}', false)"));
        Assert.Equal(2L, Eval($"CS_PlayMusic('{Click}')"));
        AudioFrame(0f);
        Assert.Equal(Click, Eval("CS_GetSoundName(1)"));
        Assert.Null(Eval("CS_GetSoundName(99)"));

        // Coordinates lose their fraction toward zero: -2.5 becomes -2, where rounding down would
        // give -3.
        VM.Evaluate("CS_SetSoundPos(1, 1.7, -2.5, 3.9)");
        Assert.Equal(new Vector3(1f, -2f, 3f), Audio.GetSoundObject(1)!.Pos);

        VM.Evaluate("CS_SetSoundOn(false)");
        Assert.Equal(false, Eval("CS_GetSoundOn()"));
        // With sound switched off, the call returns 0 in place of an id.
        Assert.Equal(0L, Eval($"CS_PlaySound('{Click}', true)"));
    }

    [Fact]
    public void Scripts_set_volumes_kept_within_0_and_1_and_mute_the_engine()
    {
        VM.Evaluate("CS_SetSoundVolume(2)");
        VM.Evaluate("CS_SetMusicVolume(-1)");
        VM.Evaluate("CS_SetSystemVolume(0.5)");
        Assert.Equal((1f, 0f), (Audio.SoundVolume, Audio.MusicVolume));
        Assert.Equal(0.5, Eval("CS_GetSystemVolume()"));

        VM.Evaluate("CS_SystemMute(true)");
        Assert.True(Engine.Current.Audio.IsPaused);
        VM.Evaluate("CS_SystemMute(false)");
        Assert.False(Engine.Current.Audio.IsPaused);
    }

    [Theory]
    [InlineData(true, ZTAudioManager.CasterType.Speed1X)]
    [InlineData(false, ZTAudioManager.CasterType.Default)]
    public void The_normal_speed_flag_gives_a_sound_the_speed_caster(bool normalSpeed, ZTAudioManager.CasterType caster)
    {
        long id = (long)Eval($"CS_PlaySound('{Click}', {(normalSpeed ? "true" : "false")})")!;

        // No frame has run yet, so the caster must be set by the time CS_PlaySound returns.
        Assert.Equal(caster, Audio.GetSoundObject((int)id)!.Caster);
    }

    [Fact]
    public void Scripts_pause_resume_and_stop_by_id_and_set_the_music_switch_loop_and_fade()
    {
        long sound = (long)Eval($"CS_PlaySound('{Click}', false)")!;
        long music = (long)Eval($"CS_PlayMusic('{Click}')")!;
        AudioFrame(0f);
        var source = Audio.GetSoundObject((int)sound)!.Source!;

        VM.Evaluate($"CS_PauseSound({sound})");
        Assert.True(source.IsPaused);
        VM.Evaluate($"CS_UnPauseSound({sound})");
        Assert.True(source.IsPlaying);
        VM.Evaluate($"CS_StopSound({sound})");
        // Read before another frame runs: the stopped sound is still found by its id and is only
        // marked as finished.
        Assert.True(Audio.GetSoundObject((int)sound)!.Finish);

        VM.Evaluate($"CS_SetMusicLoop({music}, 1)");
        Assert.True(Audio.GetSoundObject((int)music)!.Source!.Loop);
        VM.Evaluate($"CS_SetMusicFadeState({music}, 3)");
        Assert.Equal(ZTAudioManager.FadeState.Prohibit, Audio.GetSoundObject((int)music)!.CurrentFadeState);
        VM.Evaluate("CS_SetMusicOn(false)");
        Assert.Equal((false, false), (Audio.MusicOn, (bool)Eval("CS_GetMusicOn()")!));
    }

    [Fact]
    public void A_finish_callback_may_start_and_stop_sounds_and_one_that_raises_is_logged_while_the_others_go_on()
    {
        // With two dollar signs only doubled braces are filled in, so {0} reaches Lua as plain
        // text and must come out of the error log unchanged.
        VM.DoString($$"""
            function ZTAudioManager.onSoundFinishCallback(id)
              finished[#finished + 1] = id
              if id == 1 then error("end of {0} broke") end
              if id == 2 then
                Again = CS_PlaySound('{{Click}}', false)
                CS_StopSound(3)
              end
            end
            """);
        int first = Audio.PlaySound(Click, null, true, false, EUseFrequency.Default);
        Audio.PlaySound(Click, null, true, false, EUseFrequency.Default);
        Audio.PlaySound(Click, null, true, false, EUseFrequency.Default);

        for (int i = 0; i < 4; i++) AudioFrame(0.25f);

        // The third was stopped by the script before its end; the one the callback started plays on.
        Assert.Equal(new object?[] { "1,2", 4L }, EvalAll("table.concat(finished, ','), Again"));
        Assert.Equal(Click, Eval("CS_GetSoundName(Again)"));
        Assert.Contains(Log.Errors, l => l.Contains($"finish callback of sound {first} failed") && l.Contains("end of {0} broke"));
        // An empty Lua stack shows that the failed callback left nothing behind.
        Assert.Equal(0, VM.State.Top);
    }

    [Fact]
    public void A_script_changing_its_music_while_toggling_the_switch_is_left_with_the_new_piece_only()
    {
        const string Theme = "audio/theme.bundle";
        SoundBundles.Write(TestBundles.ShippedPath(Folder, Theme), Theme, 4f, loop: true);
        VM.Evaluate($"music = CS_PlayMusic('{Theme}')");
        for (int i = 0; i < 9; i++) AudioFrame(0.25f);

        // Stop and start share one chunk, so no frame runs between them to clear the old piece
        // away.
        VM.Evaluate($"CS_StopSound(music) old = music music = CS_PlayMusic('{Click}') CS_SetMusicLoop(music, 1)");
        AudioFrame(0.25f);
        VM.Evaluate("CS_SetMusicOn(false)");
        AudioFrame(0.25f);
        VM.Evaluate("CS_SetMusicOn(true)");
        // Three seconds is six times the length of the new clip, which was set to loop.
        for (int i = 0; i < 12; i++) AudioFrame(0.25f);

        Assert.Null(Eval("CS_GetSoundName(old)"));
        Assert.Equal(Click, Eval("CS_GetSoundName(music)"));
        // Comparing the whole list also proves that no other music object remains.
        Assert.Equal([(long)Eval("music")!], Audio.MusicObjects.Select(o => (long)o.ID));
    }
}
