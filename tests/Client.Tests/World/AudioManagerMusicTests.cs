/*
 * Checks how ZTAudioManager starts, fades, pauses and drops music. A piece waits one second and
 * then rises over another; stopping, pausing or switching music off lowers it over one second.
 * StartTheme brings the looping theme to the point where its wait begins, and Quarters advances
 * the clock in quarter seconds while recording the source. Most expectations are therefore
 * sequences with one entry per quarter.
 */
using Zantor.Client.Tests.Support;
using Zantor.Client.World;
using Zantor.Platform.Audio;
using FadeState = Zantor.Client.World.ZTAudioManager.FadeState;

namespace Zantor.Client.Tests.World;

/// <summary>
/// Quarter-second steps give volumes such as 0.25 and 0.125, which a float holds exactly, so the
/// sequences are compared without a tolerance.
/// </summary>
public sealed class AudioManagerMusicTests : AudioTest
{
    private const string Theme = "audio/theme.bundle";
    private const string Jingle = "audio/jingle.bundle";

    public AudioManagerMusicTests()
    {
        // The lengths matter: the theme loops and does not run out, while the two-second jingle
        // lets the tests see when a piece counts as over.
        WriteSound(Theme, 4f, loop: true);
        WriteSound(Jingle, 2f);
    }

    /// <summary>Starts the theme at game time 0.25 and returns its id and source, set up.</summary>
    private (int Id, AudioSource Source) StartTheme()
    {
        // The clock is moved off zero first; starting at time zero has a test of its own. The
        // source is read only after Arrive, because the sound is still loading when PlayMusic
        // returns.
        Frame(0.25f);
        int id = Manager.PlayMusic(Theme);
        Arrive();
        return (id, Piece(id).Source!);
    }

    /// <summary>Quarter-second frames; for each, whether the source plays and its volume when it does.</summary>
    private List<(bool Playing, float Volume)> Quarters(AudioSource source, int count)
    {
        var seen = new List<(bool, float)>();
        for (int i = 0; i < count; i++)
        {
            Frame(0.25f);
            // A silent source that is still playing reads (true, 0), one that is stopped or paused
            // (false, 0), so the end of a fade can be told from the stop that follows it.
            seen.Add((source.IsPlaying, source.IsPlaying ? source.Volume : 0f));
        }
        return seen;
    }

    [Fact]
    public void Music_waits_one_second_then_rises_to_full_volume_over_the_next()
    {
        var (id, source) = StartTheme();
        // The fifth quarter ends at 1.25 seconds; less the one-second wait, a quarter of the rise
        // is done, hence 0.25. The eighth reaches 1 and the ninth shows that it stays there.
        Assert.Equal(
            [(false, 0f), (false, 0f), (false, 0f), (false, 0f), (true, 0.25f), (true, 0.5f), (true, 0.75f), (true, 1f), (true, 1f)],
            Quarters(source, 9));
        Assert.Equal(FadeState.None, Piece(id).CurrentFadeState);
        Assert.True(Piece(id).Playing);
    }

    [Fact]
    public void The_music_volume_applies_to_playing_music_every_frame()
    {
        var (_, source) = StartTheme();
        Quarters(source, 9);
        Manager.MusicVolume = 0.5f;
        Frame(0.25f);
        Assert.Equal(0.5f, source.Volume);
        Manager.MusicVolume = 0.25f;
        Frame(0.25f);
        Assert.Equal(0.25f, source.Volume);
    }

    [Fact]
    public void Fades_of_a_piece_keep_to_the_music_volume_set_after_it_started()
    {
        var (id, source) = StartTheme();
        Quarters(source, 9);
        Manager.MusicVolume = 0.5f;
        Frame(0.25f);

        Manager.PauseSound(id);
        // Fades scale with the music volume: from 0.5 each quarter takes off 0.125, and the later
        // rise ends at 0.5 rather than 1.
        Assert.Equal([(true, 0.375f), (true, 0.25f), (true, 0.125f), (true, 0f)], Quarters(source, 4));
        // The fade reaches zero with the source still playing; one more frame puts the pause into
        // effect before it is lifted.
        Frame(0.25f);
        Manager.UnPauseSound(id);
        Assert.Equal(
            [(false, 0f), (false, 0f), (false, 0f), (false, 0f), (true, 0.125f), (true, 0.25f), (true, 0.375f), (true, 0.5f), (true, 0.5f)],
            Quarters(source, 9));

        Manager.StopSound(id);
        Assert.Equal([(true, 0.375f), (true, 0.25f), (true, 0.125f), (true, 0f)], Quarters(source, 4));
    }

    public static TheoryData<string> StopsDuringTheRise => new() { "switch", "stop", "pause" };

    [Theory]
    [MemberData(nameof(StopsDuringTheRise))]
    public void A_fade_out_during_the_rise_goes_down_from_where_the_rise_had_got_to(string how)
    {
        var (id, source) = StartTheme();
        Quarters(source, 6);
        Assert.Equal(0.5f, source.Volume);
        if (how == "switch") Manager.SetMusic(false);
        else if (how == "stop") Manager.StopSound(id);
        else Manager.PauseSound(id);
        // The fade takes a full second from wherever it starts: 0.5 falls by 0.125 a quarter, not
        // by the 0.25 of a fade from full volume.
        Assert.Equal([(true, 0.375f), (true, 0.25f), (true, 0.125f), (true, 0f)], Quarters(source, 4));
    }

    [Fact]
    public void Stopping_music_fades_it_out_over_one_second_and_drops_it()
    {
        var (id, source) = StartTheme();
        Quarters(source, 9);
        Manager.StopSound(id);
        Assert.Equal([(true, 0.75f), (true, 0.5f), (true, 0.25f), (true, 0f)], Quarters(source, 4));
        Frame(0.25f);
        Assert.False(source.IsPlaying);
        Assert.True(Piece(id).Finish);
        // A finished piece is still listed in the frame that ends it. The next frame removes it
        // and gives back its bundle, even with no time passing.
        Frame(0f);
        Assert.Empty(Manager.MusicObjects);
        Assert.Equal(0, RefCount(Theme));
    }

    [Fact]
    public void Paused_music_fades_out_and_holds_then_resumes_after_the_wait_and_rises()
    {
        var (id, source) = StartTheme();
        Quarters(source, 9);
        Manager.PauseSound(id);
        Quarters(source, 5);
        Assert.True(source.IsPaused);
        // Ten seconds is longer than the four-second theme, so a paused piece is not dropped for
        // having outlasted its length.
        Frames(40, 0.25f);
        Assert.Same(source, Piece(id).Source);
        float position = source.Time;

        Manager.UnPauseSound(id);
        Assert.Equal(
            [(false, 0f), (false, 0f), (false, 0f), (false, 0f), (true, 0.25f), (true, 0.5f), (true, 0.75f), (true, 1f), (true, 1f)],
            Quarters(source, 9));
        // It was resumed at the fifth quarter and has played one second since.
        Assert.Equal(position + 1f, source.Time, 4);
    }

    [Fact]
    public void Stopping_music_while_its_pause_fades_out_ends_it()
    {
        var (id, source) = StartTheme();
        Quarters(source, 9);
        Manager.PauseSound(id);
        Frame(0.25f);
        Manager.StopSound(id);
        // One and a half seconds cover a whole fade and the removal after it. The stop overrides
        // the pause already under way, so the piece goes instead of being held.
        Frames(6, 0.25f);
        Assert.Empty(Manager.MusicObjects);
        Assert.False(source.IsPaused);
    }

    [Fact]
    public void Music_started_while_music_is_off_stays_silent_until_the_switch_turns_on()
    {
        Manager.SetMusic(false);
        var (id, source) = StartTheme();
        Assert.NotEqual(0, id);
        Frames(8, 0.25f);
        Assert.False(source.IsPlaying);

        Manager.SetMusic(true);
        // The wait starts when the switch is turned on; the two seconds spent held back do not
        // count towards it.
        Assert.Equal([(false, 0f), (false, 0f), (false, 0f), (false, 0f), (true, 0.25f), (true, 0.5f)], Quarters(source, 6));
    }

    [Fact]
    public void Held_back_music_that_does_not_loop_is_gone_once_its_length_has_passed()
    {
        Manager.SetMusic(false);
        Frame(0.25f);
        int id = Manager.PlayMusic(Jingle);
        Arrive();
        // Eight quarters are exactly the jingle's two seconds and it is still there; after ten it
        // is gone, though it never sounded.
        Frames(8, 0.25f);
        Assert.NotNull(Manager.GetSoundObject(id));
        Frames(2, 0.25f);
        Assert.Null(Manager.GetSoundObject(id));
    }

    [Fact]
    public void Held_back_music_switched_on_plays_its_whole_length()
    {
        Manager.SetMusic(false);
        Frame(0.25f);
        int id = Manager.PlayMusic(Jingle);
        Arrive();
        Frames(4, 0.25f);
        Manager.SetMusic(true);
        AudioSource source = Piece(id).Source!;
        // The jingle starts in the fifth quarter after the switch, so by the twelfth it has run
        // 1.75 of its 2 seconds. Had the second spent held back counted as played, it would have
        // ended by then.
        Frames(5, 0.25f);
        Assert.True(source.IsPlaying);
        Frames(7, 0.25f);
        Assert.True(source.IsPlaying);
        Assert.NotNull(Manager.GetSoundObject(id));
        Frames(2, 0.25f);
        Assert.Null(Manager.GetSoundObject(id));
    }

    [Fact]
    public void Music_held_back_at_game_time_zero_lasts_its_length_and_plays_when_switched_on()
    {
        // The first frame's game time is 0: being held back then must not read as never stopped.
        Manager.SetMusic(false);
        int id = Manager.PlayMusic(Jingle);
        Arrive();
        Frames(4, 0.25f);
        Assert.NotNull(Manager.GetSoundObject(id));

        Manager.SetMusic(true);
        AudioSource source = Piece(id).Source!;
        Frames(5, 0.25f);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Music_paused_during_its_wait_is_kept_and_plays_after_it_is_unpaused()
    {
        Frame(0.25f);
        int id = Manager.PlayMusic(Jingle);
        Arrive();
        AudioSource source = Piece(id).Source!;
        Frame(0.25f);
        Manager.PauseSound(id);
        // Three seconds exceed the jingle's length, yet the pause keeps it. Unpausing starts a
        // whole new wait: four silent quarters follow, although one had already passed before the
        // pause.
        Frames(12, 0.25f);
        Assert.NotNull(Manager.GetSoundObject(id));
        Assert.False(source.IsPlaying);

        Manager.UnPauseSound(id);
        Assert.Equal([(false, 0f), (false, 0f), (false, 0f), (false, 0f), (true, 0.25f), (true, 0.5f)], Quarters(source, 6));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Music_still_loading_when_switched_off_arrives_held_back_and_plays_when_on_again(bool onBeforeArrival)
    {
        Frame(0.25f);
        int id = Manager.PlayMusic(Theme);
        // The switch goes off while the sound is loading, when there is no source to fade, so it
        // can only matter on arrival. Turned on again before that, it leaves no trace; otherwise
        // the piece is held until switched on. Both cases must end in the same wait and rise.
        Manager.SetMusic(false);
        if (onBeforeArrival)
            Manager.SetMusic(true);
        Arrive();
        AudioSource source = Piece(id).Source!;
        if (!onBeforeArrival)
        {
            Frames(8, 0.25f);
            Assert.False(source.IsPlaying);
            Manager.SetMusic(true);
        }
        Assert.Equal([(false, 0f), (false, 0f), (false, 0f), (false, 0f), (true, 0.25f), (true, 0.5f)], Quarters(source, 6));
    }

    [Fact]
    public void The_music_switch_off_fades_playing_music_out_and_keeps_it()
    {
        var (id, source) = StartTheme();
        Quarters(source, 9);
        Manager.SetMusic(false);
        Frames(6, 0.25f);
        Assert.False(Piece(id).Playing);
        Assert.Equal(0f, source.Volume);

        Manager.SetMusic(true);
        Frames(6, 0.25f);
        Assert.True(Piece(id).Playing);
        // Switching on brings back the same piece with a new wait: four quarters of silence and
        // two of rising give 0.5.
        Assert.Equal(0.5f, source.Volume);
    }

    [Fact]
    public void Music_with_fading_prohibited_plays_at_once()
    {
        Frame(0.25f);
        int id = Manager.PlayMusic(Theme);
        // The prohibition is set while the piece is still loading, so it applies as soon as the
        // sound arrives and there is no wait.
        Manager.SetMusicFadeState(id, (int)FadeState.Prohibit);
        Arrive();
        Assert.True(Piece(id).Source!.IsPlaying);
    }

    [Fact]
    public void Prohibiting_fades_while_a_piece_waits_to_fade_in_plays_it_at_once()
    {
        // A cached bundle sets the piece up inside PlayMusic, so the script's call comes during the wait.
        WriteSound(Jingle, 2f);
        Assets.LoadSound(Jingle, null, Zantor.Client.Resources.AssetType.Audio);
        Arrive();
        Frame(0.25f);
        int id = Manager.PlayMusic(Jingle);
        AudioSource source = Piece(id).Source!;
        Manager.SetMusicFadeState(id, (int)FadeState.Prohibit);
        // A quarter second is well short of the usual wait, so playing here shows that the wait
        // was cut off.
        Frame(0.25f);
        Assert.True(source.IsPlaying);
        Assert.NotNull(Manager.GetSoundObject(id));
    }

    /// <summary>
    /// Only 1 turns looping on among the values that set the flag; 0 and 7 turn it off. The theme
    /// is written as looping, so true for -1 is what leaving the flag alone gives.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(-1, true)]
    [InlineData(7, false)]
    public void The_loop_mode_sets_the_source_loop_flag_except_minus_one(int mode, bool loops)
    {
        var (id, source) = StartTheme();
        Manager.SetMusicLoop(id, mode);
        Assert.Equal(loops, source.Loop);
    }

    [Fact]
    public void Music_survives_a_scene_change()
    {
        var (id, source) = StartTheme();
        // Six quarters leave the theme audible in the middle of its rise when the scene changes.
        Quarters(source, 6);
        Host.World.LoadScene("Next");
        Frame(0.25f);
        Assert.True(source.IsPlaying);
        Assert.Same(source, Piece(id).Source);
    }

    [Fact]
    public void Release_leaves_music_playing()
    {
        var (id, source) = StartTheme();
        Quarters(source, 6);
        // Release is called while the theme is rising, and the piece must still be playing and
        // known by its id a frame later.
        Manager.Release();
        Frame(0.25f);
        Assert.True(source.IsPlaying);
        Assert.NotNull(Manager.GetSoundObject(id));
    }
}
