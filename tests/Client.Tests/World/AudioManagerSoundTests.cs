/*
 * Exercises the sound side of the audio manager: ids, the limit of three copies per name, volumes,
 * placement, pooling, failed loads and the finish callback. A test starts sounds with PlaySound,
 * calls Arrive so that their loads complete, then moves time on with Frame or Frames and checks
 * the pieces, the bundle's reference count and the Finished list. Order matters: a freshly loaded
 * sound has its Source and SoundObj after Arrive, and a stopped sound stays listed and counted
 * until a later frame sweeps it out.
 */
using System.Numerics;
using Zantor.Client.Resources;
using Zantor.Client.Tests.Support;
using Zantor.Client.World;
using Zantor.Platform.Scene;

namespace Zantor.Client.Tests.World;

public sealed class AudioManagerSoundTests : AudioTest
{
    private const string Click = "audio/click.bundle";

    /// <summary>
    /// The click lasts half a second, and the frame counts below rest on that: two frames of 0.25
    /// reach its end, so a new length here means new counts in the tests.
    /// </summary>
    public AudioManagerSoundTests() => WriteSound(Click, 0.5f);

    [Fact]
    public void Sounds_and_music_take_their_ids_from_one_sequence()
    {
        WriteSound("audio/theme.bundle", 4f, loop: true);
        int[] ids =
        [
            Manager.PlaySound(Click, null, false, false, EUseFrequency.Default),
            Manager.PlayMusic("audio/theme.bundle"),
            Manager.PlaySound(Click, null, false, false, EUseFrequency.Default),
        ];
        // An empty or null name is refused with 0 and uses up no number, which is why the play
        // after the two refusals gets 4 and not 6.
        Assert.Equal([1, 2, 3], ids);
        Assert.Equal(0, Manager.PlaySound("", null, false, false, EUseFrequency.Default));
        Assert.Equal(0, Manager.PlayMusic(null));
        Assert.Equal(4, Manager.PlaySound(Click, null, false, false, EUseFrequency.Default));
    }

    [Fact]
    public void A_sound_plays_its_clip_and_reports_its_natural_end_once()
    {
        int id = Manager.PlaySound(Click, null, needFinishCallback: true, false, EUseFrequency.Default);
        Arrive();
        Assert.True(Piece(id).Source!.IsPlaying);
        Frame(0.25f);
        Assert.Empty(Finished);
        Frame(0.25f);
        Assert.Equal([id], Finished);
        // The extra frames give a sound that has already ended three more chances to report again,
        // and they also let the sweep remove it before the lookups below.
        Frames(3, 0.25f);
        Assert.Equal([id], Finished);
        Assert.Null(Manager.GetSoundObject(id));
        Assert.Equal(0, Manager.CopiesOf(Click));
    }

    [Fact]
    public void A_stopped_sound_never_reports_an_end_and_is_dropped_at_the_next_sweep()
    {
        int id = Manager.PlaySound(Click, null, needFinishCallback: true, false, EUseFrequency.Default);
        Arrive();
        Manager.StopSound(id);
        Assert.True(Piece(id).Finish);
        // StopSound sets Finish but leaves the piece in place, so it can still be looked up and
        // still counts as a copy until a frame runs.
        Assert.Equal(1, Manager.CopiesOf(Click));
        Frames(4, 0.25f);
        Assert.Empty(Finished);
        Assert.Null(Manager.GetSoundObject(id));
        Assert.Equal(0, Manager.CopiesOf(Click));
    }

    [Fact]
    public void A_paused_sound_is_not_finished_and_reports_its_end_after_it_resumes()
    {
        int id = Manager.PlaySound(Click, null, needFinishCallback: true, false, EUseFrequency.Default);
        Arrive();
        Frame(0.25f);
        Manager.PauseSound(id);
        // Two seconds pass here, four times the clip's length, so a pause that let the clip run on
        // would be caught. A quarter second was played before the pause, hence the two frames of
        // 0.125 after the resume: the first must not end the sound, the second must.
        Frames(8, 0.25f);
        Assert.Empty(Finished);
        Assert.True(Piece(id).Source!.IsPaused);

        Manager.UnPauseSound(id);
        Frame(0.125f);
        Assert.Empty(Finished);
        Frame(0.125f);
        Assert.Equal([id], Finished);
    }

    /// <summary>
    /// Speed-1x outranks default, and the lowest priority goes before the oldest. In SDS with a
    /// speed-1x newcomer the D at index 1 is replaced although an S at index 0 is older; in SSS a
    /// speed-1x newcomer finds equals and takes the oldest, index 0, while a default one finds no
    /// copy it may push out.
    /// </summary>
    public static TheoryData<string, bool, int> Replacements => new()
    {
        // The casters of the three live copies (D default, S speed-1x), the new sound, and which copy it replaces (-1: refused).
        { "DDD", false, 0 },
        { "SSS", true, 0 },
        { "SSS", false, -1 },
        { "SDS", true, 1 },
        { "DSS", true, 0 },
        { "SSD", false, 2 },
    };

    [Theory]
    [MemberData(nameof(Replacements))]
    public void A_fourth_copy_of_a_name_replaces_the_oldest_copy_of_lower_or_equal_priority(string casters, bool speed1X, int replaced)
    {
        // Each letter becomes one play whose fourth argument is true for S, so the string's order
        // is the order of age and an index into it is also an index into ids.
        int[] ids = casters.Select(c => Manager.PlaySound(Click, null, false, c == 'S', EUseFrequency.Default)).ToArray();
        Arrive();

        int id = Manager.PlaySound(Click, null, false, speed1X, EUseFrequency.Default);
        // The count is three on both paths: a replacement removes one copy for the one it adds,
        // and a refusal adds none.
        Assert.Equal(3, Manager.CopiesOf(Click));
        if (replaced < 0)
        {
            Assert.Equal(0, id);
            Assert.All(ids, i => Assert.True(Piece(i).Source!.IsPlaying));
            return;
        }
        Assert.NotEqual(0, id);
        Assert.Null(Manager.GetSoundObject(ids[replaced]));
        // Survivors keep their starting order and the newcomer goes to the end. For SDS with index
        // 1 replaced, the list must read ids[0], ids[2], id.
        Assert.Equal(ids.Where((_, i) => i != replaced).Append(id), Manager.SoundObjects.Select(o => o.ID));
    }

    [Fact]
    public void Four_plays_of_a_name_in_one_frame_all_get_ids_and_the_first_stops_at_once()
    {
        // All four plays are made before Arrive, so the limit has to work on copies that are still
        // loading. The fourth play pushes out the first, whose id was already handed out and
        // simply stops resolving.
        int[] ids = Enumerable.Range(0, 4).Select(_ => Manager.PlaySound(Click, null, false, false, EUseFrequency.Default)).ToArray();
        Assert.DoesNotContain(0, ids);
        Arrive();
        Assert.Null(Manager.GetSoundObject(ids[0]));
        Assert.All(ids[1..], i => Assert.True(Piece(i).Source!.IsPlaying));
    }

    [Fact]
    public void A_stopped_sound_counts_against_its_limit_until_the_sweep()
    {
        int[] ids = Enumerable.Range(0, 3).Select(_ => Manager.PlaySound(Click, null, false, true, EUseFrequency.Default)).ToArray();
        Arrive();
        Manager.StopSound(ids[2]);
        // Two speed-1x copies still play and the third is stopped but not yet swept, so the limit
        // is full. A default sound may not push out a speed-1x copy, and the answer is 0.
        Assert.Equal(0, Manager.PlaySound(Click, null, false, false, EUseFrequency.Default));
        // A frame of zero length runs the sweep without moving the two playing clips on, so the
        // play that follows succeeds because of the freed place and not because another copy
        // ended.
        Frame(0f);
        Assert.NotEqual(0, Manager.PlaySound(Click, null, false, false, EUseFrequency.Default));
    }

    [Fact]
    public void The_sound_switch_off_releases_every_sound_and_on_again_brings_none_back()
    {
        int[] ids = [Manager.PlaySound(Click, null, true, false, EUseFrequency.Default), Manager.PlaySound(Click, null, true, false, EUseFrequency.Default)];
        Arrive();
        Manager.SetSound(false);
        Assert.False(Manager.SoundOn);
        Assert.All(ids, i => Assert.True(Piece(i).Finish));
        Assert.Equal(0, Manager.PlaySound(Click, null, false, false, EUseFrequency.Default));

        Manager.SetSound(true);
        // One second is twice the clip's length, enough for a sound that had wrongly come back to
        // end and show up in Finished, since both plays asked for the callback.
        Frames(4, 0.25f);
        Assert.Empty(Manager.SoundObjects);
        Assert.Empty(Finished);
    }

    [Fact]
    public void A_new_sound_takes_the_sound_volume_and_a_playing_one_keeps_its_own()
    {
        Manager.SoundVolume = 0.5f;
        int first = Manager.PlaySound(Click, null, false, false, EUseFrequency.Default);
        Arrive();
        Manager.SoundVolume = 0.25f;
        int second = Manager.PlaySound(Click, null, false, false, EUseFrequency.Default);
        Arrive();
        // A frame runs after the second volume change so that a manager which pushed the current
        // volume onto playing sounds would overwrite the first one's 0.5 and fail here.
        Frame(0.125f);
        Assert.Equal((0.5f, 0.25f), (Piece(first).Source!.Volume, Piece(second).Source!.Volume));
    }

    /// <summary>
    /// NaN needs its own row because comparisons with it are false: Math.Clamp would hand it back
    /// unchanged, while the property must store 0.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.75f, 0.75f)]
    public void Volumes_are_kept_within_0_and_1(float given, float kept)
    {
        Manager.SoundVolume = given;
        Manager.MusicVolume = given;
        Assert.Equal((kept, kept), (Manager.SoundVolume, Manager.MusicVolume));
    }

    [Fact]
    public void A_sound_is_placed_at_its_caster_and_moved_by_its_position()
    {
        var caster = new SceneObject("hero");
        caster.Transform.Position = new Vector3(3f, 4f, -50f);
        int id = Manager.PlaySound(Click, caster.Transform, false, true, EUseFrequency.Default);
        Arrive();
        // The position is read after a frame has run, both here and after SetSoundPos. The two
        // frames add up to an eighth of a second, well inside the clip, so the sound is still
        // alive for the second check.
        Frame(0.0625f);
        Assert.Equal(new Vector3(3f, 4f, -50f), Piece(id).SoundObj!.Transform.Position);

        Manager.SetSoundPos(id, new Vector3(-1f, 2f, 0f));
        Frame(0.0625f);
        Assert.Equal(new Vector3(-1f, 2f, 0f), Piece(id).SoundObj!.Transform.Position);
    }

    [Fact]
    public void A_finished_sound_goes_back_to_the_pool_and_returns_its_bundle_reference()
    {
        int id = Manager.PlaySound(Click, null, false, false, EUseFrequency.High);
        Arrive();
        SceneObject instance = Piece(id).SoundObj!;
        Assert.Equal(1, RefCount(Click));

        Frames(2, 0.25f);
        // At its natural end the instance is kept, inactive, in the pool while the bundle's count
        // falls to 0. The pooled object therefore does not hold its bundle loaded.
        Assert.True(ZTSceneObjectPoolManager.Instance.IsSceneObjectSingleCached(instance));
        Assert.False(instance.ActiveSelf);
        Assert.Equal(0, RefCount(Click));

        // A sound that asks the pool gets the same object back, with a fresh reference.
        int again = Manager.PlaySound(Click, null, false, false, EUseFrequency.High);
        // There is no Arrive between the play and this check: a pooled copy is attached and
        // playing as soon as PlaySound returns, unlike one that has to load.
        Assert.Same(instance, Piece(again).SoundObj);
        Assert.True(Piece(again).Source!.IsPlaying);
        Assert.Equal(1, RefCount(Click));
        Manager.StopSound(again);
        // The reference is given back by StopSound itself, without waiting for a frame, although
        // the stopped piece goes on counting as a copy until the sweep.
        Assert.Equal(0, RefCount(Click));
    }

    [Fact]
    public void A_pooled_copy_whose_clip_was_unloaded_is_dropped_and_the_sound_loads_again()
    {
        int id = Manager.PlaySound(Click, null, false, false, EUseFrequency.High);
        Arrive();
        SceneObject stale = Piece(id).SoundObj!;
        Frames(2, 0.25f);
        // With the count at 0, a forced update unloads the bundle while the pooled instance stays
        // behind with a clip that is gone. The next play must notice this, discard the instance
        // and load afresh, which is why it needs an Arrive.
        Assets.UpdateCachedObjects(force: true);
        Assert.False(Assets.NormalCachedObjects.ContainsKey(Click));

        int again = Manager.PlaySound(Click, null, false, false, EUseFrequency.High);
        Arrive();
        Assert.NotSame(stale, Piece(again).SoundObj);
        Assert.True(Piece(again).Source!.IsPlaying);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void Release_and_reset_end_every_sound_so_none_plays_on_or_counts_against_its_limit()
    {
        foreach (Action release in new Action[] { Manager.Release, Manager.Reset })
        {
            int[] ids = Enumerable.Range(0, 3).Select(_ => Manager.PlaySound(Click, null, true, true, EUseFrequency.Default)).ToArray();
            Arrive();
            // The sources are taken before the release because afterwards SoundObjects is empty
            // and the ids lead nowhere.
            var sources = ids.Select(i => Piece(i).Source!).ToArray();
            release();
            Assert.All(sources, s => Assert.False(s.IsPlaying));
            Assert.Empty(Manager.SoundObjects);
            Assert.Equal(0, Manager.CopiesOf(Click));
            Assert.Equal(0, RefCount(Click));
            Assert.NotEqual(0, Manager.PlaySound(Click, null, false, true, EUseFrequency.Default));
            // Clears the play made just above, so that the round for Reset also begins with no
            // copies and no reference held.
            Manager.Release();
        }
        Assert.Empty(Finished);
    }

    [Fact]
    public void A_missing_bundle_plays_nothing_and_its_error_names_it()
    {
        int id = Manager.PlaySound("audio/nothere.bundle", null, true, false, EUseFrequency.Default);
        // The id is handed out before the load is tried, so a missing bundle cannot be told from
        // the return value; it shows later in the log and in the piece being dropped.
        Assert.NotEqual(0, id);
        Arrive();
        Frame(0f);
        Assert.Null(Manager.GetSoundObject(id));
        Assert.Contains(Log.Errors, e => e.Contains("audio/nothere.bundle"));
        Assert.Empty(Finished);
    }

    /// <summary>
    /// The first row has no clip field at all, the second names a clip the bundle does not list.
    /// Both must come down to the same single error.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "AudioSource" }""")]
    [InlineData("""{ "type": "AudioSource", "fields": { "clip": "gone" } }""")]
    public void A_sound_prefab_without_its_clip_logs_one_error_naming_it_and_plays_nothing(string source)
    {
        // In the string with two dollar signs, single braces are literal JSON and only the doubled
        // ones insert the source.
        WriteBundle("audio/mute.bundle", """{ "name": "audio/mute.bundle", "assets": [ { "name": "m", "kind": "prefab", "file": "m.prefab" } ] }""",
            ("m.prefab", $$"""{ "name": "m", "components": [ {{source}} ] }"""));
        int id = Manager.PlaySound("audio/mute.bundle", null, true, false, EUseFrequency.Default);
        Arrive();
        Frame(0f);
        Assert.Null(Manager.GetSoundObject(id));
        string error = Assert.Single(Log.Errors);
        Assert.Contains("audio/mute.bundle", error);
        Assert.Empty(Finished);
    }

    /// <summary>
    /// The rows cover the three ways a file can start: a RIFF/WAVE header with junk after it, an
    /// OggS mark with no stream behind it, and no known header.
    /// </summary>
    [Theory]
    [InlineData("RIFF\u0004\u0000\u0000\u0000WAVEjunk")]
    [InlineData("OggS not a vorbis stream")]
    [InlineData("neither")]
    public void An_undecodable_clip_fails_its_load_with_an_error_naming_it_and_plays_nothing(string file)
    {
        WriteBundle("audio/broken.bundle", """
            { "name": "audio/broken.bundle", "assets": [
              { "name": "sound", "kind": "prefab", "file": "sound.prefab" },
              { "name": "tone", "kind": "audio", "file": "tone.wav" } ] }
            """,
            ("sound.prefab", """{ "name": "sound", "components": [ { "type": "AudioSource", "fields": { "clip": "tone" } } ] }"""),
            ("tone.wav", file));
        int id = Manager.PlaySound("audio/broken.bundle", null, true, false, EUseFrequency.Default);
        Arrive();
        Frames(2, 0.25f);
        Assert.Null(Manager.GetSoundObject(id));
        // The bundle's own failure lines come from the asset manager; the clip is named by one line only.
        Assert.Contains("audio/broken.bundle", Assert.Single(Log.Errors, e => e.Contains("tone")));
        Assert.Empty(Finished);
    }

    [Fact]
    public void The_plot_sound_is_stopped_once_by_its_id()
    {
        int id = Manager.PlaySound(Click, null, false, false, EUseFrequency.Default);
        Arrive();
        // The plot sound is an ordinary sound whose id the caller stores here. Stopping it also
        // sets the id back to 0, so a second call has no id left to stop.
        Manager.CurPlotSoundID = id;
        Manager.StopCurPlotSound();
        Assert.True(Piece(id).Finish);
        Assert.Equal(0, Manager.CurPlotSoundID);
    }

    [Fact]
    public void A_failing_finish_callback_is_logged_and_the_sweep_goes_on()
    {
        // The handler throws for both sounds, which end in the same frame. Two log lines prove
        // that the first exception neither left the frame nor kept the second sound from being
        // handled.
        Manager.SoundFinished = _ => throw new InvalidOperationException("script broke");
        int a = Manager.PlaySound(Click, null, true, false, EUseFrequency.Default);
        int b = Manager.PlaySound(Click, null, true, false, EUseFrequency.Default);
        Arrive();
        Frames(2, 0.25f);
        Assert.Equal(2, Log.Errors.Count(e => e.Contains("script broke")));
        Frame(0f);
        Assert.Null(Manager.GetSoundObject(a));
        Assert.Null(Manager.GetSoundObject(b));
    }

    [Fact]
    public void A_sound_whose_instance_a_scene_change_destroyed_ends_and_returns_its_reference()
    {
        int id = Manager.PlaySound(Click, null, false, false, EUseFrequency.Default);
        Arrive();
        SceneObject instance = Piece(id).SoundObj!;
        Host.World.LoadScene("Next");
        Assert.True(instance.IsDestroyed);

        // The destroyed instance is noticed in the first frame, which sets Finish and returns the
        // reference; the piece itself goes in the second. The two zero-length frames keep those
        // steps apart.
        Frame(0f);
        Assert.True(Piece(id).Finish);
        Assert.Equal(0, RefCount(Click));
        Assert.Equal("", ZTObjectNameManager.GetName(instance));
        Frame(0f);
        Assert.Null(Manager.GetSoundObject(id));
    }

    [Fact]
    public void A_finish_callback_that_replaces_a_copy_of_its_name_loses_no_other_sound()
    {
        WriteSound("audio/tick.bundle", 4f);
        int tick = Manager.PlaySound("audio/tick.bundle", null, false, false, EUseFrequency.Default);
        int first = Manager.PlaySound(Click, null, true, false, EUseFrequency.Default);
        Arrive();
        Frame(0.25f);
        int second = Manager.PlaySound(Click, null, true, false, EUseFrequency.Default);
        int third = Manager.PlaySound(Click, null, true, false, EUseFrequency.Default);
        Arrive();
        // The tick is stopped so that the coming frame has a dead entry to remove ahead of the
        // clicks, in the same pass in which the callback changes the list.
        Manager.StopSound(tick);
        // At 0.5 seconds the first copy ends while second and third stand at 0.25, so three copies
        // are still counted when the callback asks for a fourth. The replay evicts the first in
        // the middle of the sweep, and a sweep that trusted its old indexes could then drop a
        // neighbour.
        int replay = 0;
        // The first copy ends and its callback plays the name again, pushing the first (still counted) out.
        Manager.SoundFinished = id =>
        {
            // Assigning SoundFinished puts this handler in place of the earlier one, so it has to
            // fill Finished itself.
            Finished.Add(id);
            if (id == first)
                replay = Manager.PlaySound(Click, null, true, false, EUseFrequency.Default);
        };

        Frame(0.25f);
        Assert.Equal([first], Finished);
        Assert.NotEqual(0, replay);
        Assert.Equal([second, third, replay], Manager.SoundObjects.Select(o => o.ID));

        Arrive();
        Frames(4, 0.25f);
        Assert.Equal([first, second, third, replay], Finished);
        Assert.Equal(0, Manager.CopiesOf(Click));
    }
}
