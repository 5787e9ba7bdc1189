/*
 * Plays longer sequences against the audio manager, in which music waits, fades, pauses and
 * survives scene changes while sounds pile up on one name. The constructor writes two looping
 * pieces and one short click; StartMusic begins a piece and lets its load arrive, and the tests
 * then step time in quarter seconds between calls. They check the end state: which pieces are
 * left, what their sources do and whether each bundle's reference count is back where it began.
 */
using Zantor.Client.Resources;
using Zantor.Client.Tests.Support;
using Zantor.Client.World;
using Zantor.Platform.Audio;
using Zantor.Platform.Scene;

namespace Zantor.Client.Tests.World;

/// <summary>Whole runs of sound and music calls across frames, as the scripts and the frame loop make them.</summary>
public sealed class AudioSessionTests : AudioTest
{
    private const string Theme = "audio/theme.bundle";
    private const string Battle = "audio/battle.bundle";
    private const string Click = "audio/click.bundle";

    public AudioSessionTests()
    {
        WriteSound(Theme, 4f, loop: true);
        WriteSound(Battle, 4f, loop: true);
        WriteSound(Click, 0.5f);
    }

    /// <summary>
    /// Returns with the piece loaded, so that a caller may read its Source at once. A test that
    /// must act before the load finishes calls PlayMusic itself.
    /// </summary>
    private int StartMusic(string name)
    {
        int id = Manager.PlayMusic(name);
        Arrive();
        return id;
    }

    /// <summary>
    /// The three durations turn the switch back on at different points after the stop. At none of
    /// them may the switch revive the theme, which was stopped for good, while the battle music
    /// must come back.
    /// </summary>
    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.75f)]
    [InlineData(1.5f)]
    public void Music_stopped_for_a_change_stays_gone_when_the_switch_is_toggled_during_its_fade(float offFor)
    {
        int theme = StartMusic(Theme);
        // Both sources are kept in locals because the theme's piece can no longer be looked up by
        // id once it has been dropped.
        AudioSource themeSource = Piece(theme).Source!;
        Frames(9, 0.25f);

        // The scene changes its music: the old piece fades out while the new one waits.
        Manager.StopSound(theme);
        int battle = StartMusic(Battle);
        AudioSource battleSource = Piece(battle).Source!;
        Frame(0.25f);
        Manager.SetMusic(false);
        Frame(offFor);
        Manager.SetMusic(true);
        Frames(12, 0.25f);

        Assert.Null(Manager.GetSoundObject(theme));
        Assert.False(themeSource.IsPlaying);
        Assert.Equal(0, RefCount(Theme));
        Assert.Equal([battle], Manager.MusicObjects.Select(o => o.ID));
        Assert.True(battleSource.IsPlaying);
        Assert.Equal(1f, battleSource.Volume);
    }

    [Fact]
    public void Stopped_music_that_the_scripts_unpause_during_its_fade_still_ends()
    {
        int theme = StartMusic(Theme);
        Frames(9, 0.25f);
        Manager.StopSound(theme);
        Frame(0.25f);
        // Unpausing a piece that is fading out after a stop must not turn the fade round: the stop
        // wins, and the reference is still returned.
        Manager.UnPauseSound(theme);
        Frames(12, 0.25f);
        Assert.Null(Manager.GetSoundObject(theme));
        Assert.Equal(0, RefCount(Theme));
    }

    [Fact]
    public void Music_stopped_during_its_wait_never_sounds_and_is_dropped()
    {
        int theme = StartMusic(Theme);
        AudioSource source = Piece(theme).Source!;
        // Half a second after its start the piece is still in its silent wait, so the stop comes
        // before a note was heard.
        Frame(0.5f);
        Manager.StopSound(theme);
        // Each frame is sampled, since a short burst of sound would leave no trace in the final
        // state. A source that runs at volume 0 counts as silent.
        var heard = new List<bool>();
        for (int i = 0; i < 8; i++)
        {
            Frame(0.25f);
            heard.Add(source.IsPlaying && source.Volume > 0f);
        }
        Assert.DoesNotContain(true, heard);
        Assert.Null(Manager.GetSoundObject(theme));
        Assert.Equal(0, RefCount(Theme));
    }

    [Fact]
    public void A_paused_piece_survives_a_scene_change_and_resumes_where_it_was()
    {
        int theme = StartMusic(Theme);
        AudioSource source = Piece(theme).Source!;
        Frames(10, 0.25f);
        Manager.PauseSound(theme);
        Frames(5, 0.25f);
        float at = source.Time;
        // Release comes before the scene change and the paused piece has to outlive both, keeping
        // its source and its place in the clip.
        Manager.Release();
        Host.World.LoadScene("Next");
        Frames(4, 0.25f);
        Manager.UnPauseSound(theme);
        Frames(9, 0.25f);
        Assert.True(source.IsPlaying);
        Assert.Equal(1f, source.Volume);
        // Nine frames make 2.25 seconds, yet the clip has moved on by just 1: the first 1.25
        // seconds after the unpause pass before it runs on from where it stood.
        Assert.Equal(at + 1f, source.Time, 4);
    }

    [Fact]
    public void Many_plays_of_one_name_by_different_casters_end_with_every_reference_and_object_back()
    {
        // The bundle may not be in the cache yet, in which case its count is taken as 0.
        int before = Assets.NormalCachedObjects.TryGetValue(Click, out var cached) ? cached.RefCount : 0;
        var ids = new List<int>();
        // A round lasts an eighth of a second and the click half a second, so copies overlap and
        // the limit is soon met. In round two the default play replaces the earlier default one;
        // in round three the speed-1x play takes that place, and the default play, facing three
        // speed-1x copies, gets 0.
        for (int frame = 0; frame < 6; frame++)
        {
            // Two casters each frame: the main character at normal speed and an ordinary one.
            ids.Add(Manager.PlaySound(Click, null, true, true, EUseFrequency.High));
            ids.Add(Manager.PlaySound(Click, null, true, false, EUseFrequency.High));
            Arrive();
            Frame(0.125f);
            Assert.True(Manager.CopiesOf(Click) <= ZTAudioManager.MaxSameSoundCount);
        }
        Frames(8, 0.25f);

        Assert.Empty(Manager.SoundObjects);
        Assert.Equal(0, Manager.CopiesOf(Click));
        Assert.Equal(before, RefCount(Click));
        // Each reported end is of a sound that was started, and none is reported twice.
        Assert.Equal(Finished.Distinct().Count(), Finished.Count);
        Assert.All(Finished, id => Assert.Contains(id, ids));
    }

    [Fact]
    public void Sounds_released_while_they_load_take_no_reference_and_never_arrive()
    {
        int[] ids = [Manager.PlaySound(Click, null, true, false, EUseFrequency.Default), Manager.PlaySound(Click, null, true, false, EUseFrequency.Default)];
        // The release falls between the request and the arrival, so the loads complete for sounds
        // that are already gone. They must then take no reference and leave no instance registered
        // under the name.
        Manager.Release();
        Arrive();
        Frames(4, 0.25f);
        Assert.All(ids, id => Assert.Null(Manager.GetSoundObject(id)));
        Assert.Empty(Finished);
        Assert.Equal(0, Assets.NormalCachedObjects.TryGetValue(Click, out var c) ? c.RefCount : 0);
        Assert.DoesNotContain(ZTObjectNameManager.GetObjects(Click) ?? [], o => o is SceneObject);
    }

    [Fact]
    public void Music_that_may_not_fade_follows_the_music_volume_every_frame()
    {
        Manager.MusicVolume = 0.5f;
        int theme = Manager.PlayMusic(Theme);
        // The state is set before the load arrives, so the piece skips the wait and the fade and
        // is at full music volume after one frame. Unlike a playing sound, it then takes on each
        // later change of the volume.
        Manager.SetMusicFadeState(theme, (int)ZTAudioManager.FadeState.Prohibit);
        Arrive();
        AudioSource source = Piece(theme).Source!;
        Frame(0.25f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Volume);
        Manager.MusicVolume = 0.25f;
        Frame(0.25f);
        Assert.Equal(0.25f, source.Volume);
    }
}
