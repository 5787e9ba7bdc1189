/*
 * Tests audio sources and the audio system on a headless host whose clock moves only when a test
 * steps it, so playback positions can be compared exactly. The Source helper makes a silent
 * source, and most tests play it, step the host and read its state. Tests about what reaches the
 * device install a RecordingDevice with UseDevice before calling Play, then read the calls its
 * voices noted. xUnit builds a new instance of the class for each test, so the host and the
 * captured log are not shared between tests.
 */
using System.Numerics;
using Zantor.Platform.Audio;
using Zantor.Platform.Content;
using Zantor.Platform.Diagnostics;
using Zantor.Platform.Hosting;
using Zantor.Platform.Scene;
using Zantor.Platform.Tests.Support;

namespace Zantor.Platform.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    /// <summary>
    /// Field initialisers run in order, so this capture opens after the host is built, and the
    /// tests that expect a single error count only what is logged from then on.
    /// </summary>
    private readonly LogCapture m_Log = new();

    /// <summary>
    /// The log hook is process-wide, so it has to be given back before the next test opens its own
    /// capture.
    /// </summary>
    public void Dispose() => m_Log.Dispose();

    private AudioSystem Audio => m_Host.Engine.Audio;

    /// <summary>A source on its own object, not playing by itself.</summary>
    private static AudioSource Source(AudioClip? clip, bool loop = false, string name = "speaker")
    {
        var source = new SceneObject(name).AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = clip;
        source.Loop = loop;
        return source;
    }

    /// <summary>
    /// The steps are binary fractions, so the sums are exact and need no tolerance. The third step
    /// reaches 0.25 + 0.125 + 0.125 = 0.5, which equals the length: the source must stop in that
    /// very step, not one later, and its position falls back to 0.
    /// </summary>
    [Fact]
    public void A_clip_that_does_not_loop_plays_its_length_on_the_frame_clock_and_stops()
    {
        AudioSource source = Source(Tone.Clip("beep", 0.5f));
        Assert.Equal(0.5f, source.Length);
        source.Play();
        m_Host.Step(0.25f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.Time);
        m_Host.Step(0.125f);
        Assert.Equal(0.375f, source.Time);
        m_Host.Step(0.125f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    /// <summary>
    /// Each file lasts 0.75 s. The stereo row has 1500 frames at 2000 Hz, and 1500 / 2000 = 0.75;
    /// its two channels also tell frames apart from samples, which a mono file cannot.
    /// </summary>
    public static TheoryData<string, byte[], AudioFileFormat> ClipFiles => new()
    {
        { "wav", WavEncoder.Silence(0.75f), AudioFileFormat.Wav },
        { "ogg", OggVorbis.Silence(750), AudioFileFormat.Ogg },
        { "ogg stereo", OggVorbis.Silence(1500, channels: 2, frequency: 2000), AudioFileFormat.Ogg },
    };

    [Theory]
    [MemberData(nameof(ClipFiles))]
    public void A_clip_knows_its_length_before_it_plays_and_plays_exactly_that_long(string name, byte[] file, AudioFileFormat format)
    {
        AudioClip clip = AudioClip.FromFile(name, file);
        Assert.Equal((format, 0.75f), (clip.Format, clip.Length));
        // Decoding gives the samples of all channels in one array, so its length is frames times
        // channels: 1500 × 2 = 3000 for the stereo row.
        Assert.Equal(clip.SampleFrames * clip.Channels, clip.DecodeAllSamples().Length);

        AudioSource source = Source(clip);
        Assert.Equal(0.75f, source.Length);
        source.Play();
        // Two steps reach 0.5 s, short of the end; the third lands on 0.75 and must stop the
        // source.
        m_Host.StepFrames(2, 0.25f);
        Assert.True(source.IsPlaying);
        m_Host.Step(0.25f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_plays_on_and_its_position_wraps()
    {
        AudioSource source = Source(Tone.Clip("hum", 0.5f), loop: true);
        source.Play();
        // Three steps make 0.75 s, which is one lap of 0.5 and 0.25 into the next.
        m_Host.StepFrames(3, 0.25f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.Time);

        // Turning the loop off plays the current lap out from where it is.
        source.Loop = false;
        Assert.Equal(0.25f, source.Time);
        // From 0.25 this step reaches 0.5, the end of the lap. If the source kept the unwrapped
        // total of 0.75, clearing Loop would already have put it past its end.
        m_Host.Step(0.25f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_starts_again_from_the_start_and_stop_ends_at_once()
    {
        AudioSource source = Source(Tone.Clip("beep", 1f));
        source.Play();
        m_Host.Step(0.5f);
        // Play on a source that is already playing rewinds it. The position reads 0 at once,
        // before any step.
        source.Play();
        Assert.Equal(0f, source.Time);
        m_Host.Step(0.25f);
        source.Stop();
        Assert.False(source.IsPlaying);
        // Stopped and paused are separate states: after Stop nothing is left to resume.
        Assert.False(source.IsPaused);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void A_paused_source_holds_its_position_and_resumes_from_it()
    {
        AudioSource source = Source(Tone.Clip("beep", 0.5f));
        source.Play();
        m_Host.Step(0.25f);
        source.Pause();
        // Eight steps are 2 s, four times the clip's length, so a position that leaked forward
        // while paused would show here or end the sound.
        m_Host.StepFrames(8, 0.25f);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(0.25f, source.Time);

        source.UnPause();
        Assert.True(source.IsPlaying);
        // Only the remaining 0.25 s is left to play: 0.25 + 0.125 = 0.375, and the next step
        // reaches the end.
        m_Host.Step(0.125f);
        Assert.Equal(0.375f, source.Time);
        m_Host.Step(0.125f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pause_and_resume_leave_stopped_and_playing_sources_as_they_are()
    {
        AudioSource stopped = Source(Tone.Clip("a", 1f));
        // Pausing a source that was never started must not mark it paused.
        stopped.Pause();
        Assert.False(stopped.IsPaused);
        AudioSource playing = Source(Tone.Clip("b", 1f));
        playing.Play();
        m_Host.Step(0.25f);
        // UnPause on a source that is already playing must neither restart it nor move its
        // position.
        playing.UnPause();
        Assert.Equal(0.25f, playing.Time);
    }

    /// <summary>
    /// Differs from pausing one source: PauseAll freezes the position but leaves IsPlaying true, so
    /// code that waits for a sound to finish goes on waiting. The four steps last 1 s, twice the
    /// clip's length, and ResumeAll then carries on from 0.25.
    /// </summary>
    [Fact]
    public void Pause_all_holds_every_source_which_still_counts_as_playing()
    {
        AudioSource source = Source(Tone.Clip("beep", 0.5f));
        source.Play();
        m_Host.Step(0.25f);
        Audio.PauseAll();
        m_Host.StepFrames(4, 0.25f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.Time);

        Audio.ResumeAll();
        m_Host.Step(0.125f);
        Assert.Equal(0.375f, source.Time);
        m_Host.Step(0.125f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void The_time_scale_does_not_bend_a_sound()
    {
        AudioSource source = Source(Tone.Clip("beep", 0.5f));
        source.Play();
        // A scale of 0 stops scaled time altogether, so the 0.25 s seen below can come only from
        // the unscaled step.
        m_Host.Clock.TimeScale = 0f;
        m_Host.Step(0.25f);
        Assert.Equal(0.25f, source.Time);
    }

    /// <summary>
    /// Each row gives the value set and the value kept. NaN needs handling of its own, since
    /// Math.Clamp would pass it through; it must become 0, while positive infinity becomes 1.
    /// </summary>
    public static TheoryData<float, float> Volumes => new()
    {
        { 0.5f, 0.5f },
        { -1f, 0f },
        { 2f, 1f },
        { float.NaN, 0f },
        { float.PositiveInfinity, 1f },
    };

    [Theory]
    [MemberData(nameof(Volumes))]
    public void Volumes_are_kept_within_0_and_1(float given, float kept)
    {
        // No clip is needed, because the volume is limited when it is set and not when a sound
        // plays.
        AudioSource source = Source(null);
        source.Volume = given;
        Audio.MasterVolume = given;
        Assert.Equal(kept, source.Volume);
        Assert.Equal(kept, Audio.MasterVolume);
    }

    [Fact]
    public void The_device_is_given_the_volume_times_the_master_volume()
    {
        AudioSource source = Source(Tone.Clip("beep", 1f));
        source.Volume = 0.5f;
        Audio.MasterVolume = 0.5f;
        // 0.5 × 0.5 = 0.25, read from the source itself; the test that steps a recording device
        // checks the gain a voice receives.
        Assert.Equal(0.25f, source.EffectiveGain);
    }

    [Fact]
    public void A_source_without_a_clip_logs_one_error_naming_its_object_and_plays_nothing()
    {
        AudioSource source = Source(null, name: "door");
        source.Play();
        Assert.False(source.IsPlaying);
        string error = Assert.Single(m_Log.Errors);
        Assert.Contains("door", error);
    }

    [Fact]
    public void An_unloaded_clip_logs_one_error_naming_the_clip_and_a_playing_source_stops()
    {
        AudioClip clip = Tone.Clip("thunder", 1f);
        AudioSource source = Source(clip);
        source.Play();
        // Destroying the clip must end playback by itself, with no step and no call on the source.
        // The single error expected below covers both this stop and the refused Play after it.
        clip.Destroy();
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.False(source.IsPlaying);
        string error = Assert.Single(m_Log.Errors);
        Assert.Contains("thunder", error);
    }

    [Fact]
    public void A_clip_the_device_cannot_decode_logs_one_error_naming_it_and_plays_nothing()
    {
        // The voice is created when Play is called, so the refusing device has to be in place
        // before that. Its CreateVoice throws, and Play must turn the exception into one logged
        // error instead of passing it on.
        Audio.UseDevice(new RecordingDevice { Refuse = true });
        AudioSource source = Source(Tone.Clip("broken", 1f));
        source.Play();
        Assert.False(source.IsPlaying);
        string error = Assert.Single(m_Log.Errors);
        Assert.Contains("broken", error);
    }

    [Fact]
    public void Play_on_awake_plays_on_activation_and_deactivation_stops()
    {
        var obj = new SceneObject("ambience");
        // The object is switched off before the source is added, so the clip can be assigned
        // before activation starts it. PlayOnAwake is left at its default here, which the test
        // relies on being true.
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = Tone.Clip("wind", 1f);
        Assert.False(source.IsPlaying);
        obj.SetActive(true);
        Assert.True(source.IsPlaying);
        obj.SetActive(false);
        Assert.False(source.IsPlaying);

        // Each activation looks at PlayOnAwake again, so clearing it while the object is off keeps
        // the next activation silent.
        source.PlayOnAwake = false;
        obj.SetActive(true);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_source_on_an_inactive_object_does_not_play()
    {
        AudioSource source = Source(Tone.Clip("beep", 1f));
        source.SceneObject.SetActive(false);
        source.Play();
        Assert.False(source.IsPlaying);
        // Playing on an inactive object is reported as a warning, unlike a missing clip, which is
        // an error.
        Assert.Single(m_Log.Warnings);
    }

    /// <summary>
    /// The columns are source x, listener x and expected pan. Pan is the x offset divided by 10 and
    /// held within -1 and 1: 5 gives 0.5, 30 is cut to 1, and 12 against a listener at 10 gives 2 /
    /// 10 = 0.2.
    /// </summary>
    public static TheoryData<float, float, float> Placements => new()
    {
        { 0f, 0f, 0f },
        { 5f, 0f, 0.5f },
        { -5f, 0f, -0.5f },
        { 30f, 0f, 1f },
        { -30f, 0f, -1f },
        { 12f, 10f, 0.2f },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Sounds_are_placed_by_their_offset_from_the_listener(float sourceX, float listenerX, float pan)
    {
        var ears = new SceneObject("camera").AddComponent<AudioListener>();
        // Listener and source also differ in y and z, which must not affect the pan.
        ears.Transform.Position = new Vector3(listenerX, 3f, -10f);
        AudioSource source = Source(Tone.Clip("step", 1f));
        source.Transform.Position = new Vector3(sourceX, -7f, 0f);
        Assert.Equal(pan, source.StereoPan, 5);
    }

    [Fact]
    public void Without_a_listener_sounds_play_flat()
    {
        var ears = new SceneObject("camera").AddComponent<AudioListener>();
        AudioSource source = Source(Tone.Clip("step", 1f));
        source.Transform.Position = new Vector3(5f, 0f, 0f);
        // With its object inactive the listener no longer counts. Were it still used, the offset
        // of 5 would give a pan of 0.5 instead of 0.
        ears.SceneObject.SetActive(false);
        Assert.Null(Audio.Listener);
        Assert.Equal(0f, source.StereoPan);
    }

    /// <summary>
    /// Follows one voice through its life. Play must hand over gain and pan at once, so the sound
    /// does not begin with wrong values; later changes to the source reach the voice at the next
    /// step. The second step reaches the clip's end at 0.5 s, and the loop shows up as a second
    /// "start hum" with no stop between.
    /// </summary>
    [Fact]
    public void A_headless_step_brings_the_voices_up_to_date_and_restarts_a_loop_at_its_end()
    {
        var device = new RecordingDevice();
        Audio.UseDevice(device);
        new SceneObject("camera").AddComponent<AudioListener>();
        AudioSource source = Source(Tone.Clip("hum", 0.5f), loop: true);
        source.Play();
        Assert.Equal(["start hum"], device.Calls);
        Assert.Equal((1f, 0f), device.Voices[0].Last);

        source.Transform.Position = new Vector3(5f, 0f, 0f);
        source.Volume = 0.5f;
        m_Host.Step(0.25f);
        Assert.Equal((0.5f, 0.5f), device.Voices[0].Last);
        // The device is updated once for each step.
        Assert.Equal(1, device.Updates);
        m_Host.Step(0.25f);
        Assert.Equal(2, device.Updates);
        source.Pause();
        source.UnPause();
        source.Stop();
        Assert.Equal(["start hum", "start hum", "pause hum", "resume hum", "stop hum"], device.Calls);
    }

    [Fact]
    public void Pause_all_pauses_the_voices_of_playing_sources()
    {
        var device = new RecordingDevice();
        Audio.UseDevice(device);
        AudioSource playing = Source(Tone.Clip("a", 1f));
        // A second source that is never played: no call for "b" may appear in the list.
        Source(Tone.Clip("b", 1f));
        playing.Play();
        Audio.PauseAll();
        Audio.ResumeAll();
        Assert.Equal(["start a", "pause a", "resume a"], device.Calls);
    }

    [Fact]
    public void A_copy_of_a_playing_object_takes_its_settings_but_not_its_playback()
    {
        AudioSource source = Source(Tone.Clip("beep", 1f), loop: true);
        source.Volume = 0.25f;
        source.Play();
        m_Host.Step(0.25f);

        var copy = SceneObjectCloner.Clone(source.SceneObject).GetComponent<AudioSource>()!;
        // The clone shares the clip object; only the settings are copied.
        Assert.Same(source.Clip, copy.Clip);
        Assert.Equal((0.25f, true, false), (copy.Volume, copy.Loop, copy.PlayOnAwake));
        Assert.False(copy.IsPlaying);
        copy.Play();
        // Stopping the first source must leave the clone playing, which shows that each holds its
        // own playback state.
        source.Stop();
        Assert.True(copy.IsPlaying);
    }

    [Fact]
    public void A_sound_prefab_in_a_bundle_carries_its_source_and_clip()
    {
        // The prefab names its clip as the text "tick", and instantiating it finds the clip of
        // that name among BundleAssets, so the list has to be set before Instantiate is called.
        var prefab = new Prefab("click", PrefabReader.ReadNode(System.Text.Json.JsonDocument.Parse(
            """{ "name": "click", "components": [ { "type": "AudioSource", "fields": { "clip": "tick", "volume": 0.5, "loop": true, "playOnAwake": false } } ] }""").RootElement, "click", 0))
        {
            BundleAssets = [Tone.Clip("tick", 0.25f)],
        };
        var source = PrefabInstantiator.Instantiate(prefab).GetComponent<AudioSource>()!;
        Assert.Equal(("tick", 0.5f, true, false), (source.Clip!.Name, source.Volume, source.Loop, source.PlayOnAwake));
        Assert.False(source.IsPlaying);
    }

    /// <summary>Records what its voices are told.</summary>
    private sealed class RecordingDevice : IAudioDevice
    {
        /// <summary>
        /// When set, CreateVoice throws before it adds a voice, so Voices and Calls stay empty.
        /// </summary>
        public bool Refuse { get; init; }
        /// <summary>
        /// Shared by all voices of the device, so it keeps the order of calls across several
        /// sources.
        /// </summary>
        public List<string> Calls { get; } = [];
        /// <summary>
        /// Voices in the order they were created; a test that plays a single source finds its voice
        /// at index 0.
        /// </summary>
        public List<Voice> Voices { get; } = [];

        public int Updates { get; private set; }

        public string Name => "recording";

        public IAudioVoice CreateVoice(AudioClip clip)
        {
            if (Refuse) throw new InvalidDataException($"cannot decode {clip.Name}");
            var voice = new Voice(this, clip.Name);
            Voices.Add(voice);
            return voice;
        }

        public void Update() => Updates++;

        public void Dispose() { }

        public sealed class Voice(RecordingDevice device, string clip) : IAudioVoice
        {
            public (float Gain, float Pan) Last { get; private set; }

            public void Start() => device.Calls.Add("start " + clip);
            public void Stop() => device.Calls.Add("stop " + clip);
            public void Pause() => device.Calls.Add("pause " + clip);
            public void Resume() => device.Calls.Add("resume " + clip);
            /// <summary>
            /// Kept out of Calls, so gain and pan updates do not disturb the lists of starts,
            /// pauses and stops that tests compare; only the latest pair is held.
            /// </summary>
            public void Set(float gain, float pan) => Last = (gain, pan);
            public void Dispose() { }
        }
    }
}
