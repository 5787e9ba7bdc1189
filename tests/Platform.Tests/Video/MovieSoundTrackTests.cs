/*
 * Checks that a movie's sound starts, pauses, resumes and ends together with its picture, and that
 * a missing or broken sound track leaves the picture playing. Tests that listen call Heard before
 * Play, which routes the engine's audio to a recording device; its voices write to one shared
 * list, so the asserts can compare the exact order of commands. Movies made by ffmpeg serve the
 * ordinary cases, while shell scripts from StandInDecoder play the decoder where it has to fail or
 * hang.
 */
using System.Globalization;
using Zantor.Platform.Audio;
using Zantor.Platform.Content;
using Zantor.Platform.Video;

namespace Zantor.Platform.Tests.Video;

/// <summary>The sound track of a movie, heard through a silent device that writes down what it is told.</summary>
public sealed partial class MoviePlayerTests
{
    private readonly RecordingAudioDevice m_Device = new();

    /// <summary>
    /// Call this before Play, so that the voice of the sound track is created on the recording
    /// device.
    /// </summary>
    private RecordingAudioDevice Heard()
    {
        m_Host.Engine.Audio.UseDevice(m_Device);
        return m_Device;
    }

    public static TheoryData<string> Endings => new() { "stop", "finish" };

    [MovieTheory]
    [MemberData(nameof(Endings))]
    public void A_movie_with_a_tone_starts_its_sound_track_with_the_first_frame_and_stops_it_with_the_movie(string ending)
    {
        var device = Heard();
        // The tone outlasts the picture, so only the movie's end can stop it in time.
        var player = Player(TestMovies.WithTone(m_Folder.Path, pictureSeconds: 0.3, toneSeconds: 1.0));
        player.Volume = 0.5f;
        player.Play();
        WaitFor(() => player.FramesShown == 1);

        var sound = player.SoundTrack!;
        Assert.True(sound.IsPlaying);
        // Voices holds clip lengths in seconds. The tolerance leaves room for AAC, which codes
        // sound in whole blocks of 1024 samples, about 0.023 s at 44100 Hz.
        Assert.Equal(1.0f, Assert.Single(device.Voices), 0.05f);
        // ffmpeg's sine source is mono, so the two channels come from the player's decoding.
        Assert.Equal((2, 44100), (sound.Clip!.Channels, sound.Clip.Frequency));
        Assert.Equal(0.5f, sound.Volume);
        Assert.Equal(0f, sound.StereoPan);
        Assert.Equal(["start"], device.Said);

        m_Host.Step(0.1f);
        Assert.Equal(player.Time, sound.Time, 0.001);

        // Keep the clip now: the sound track drops its reference at the end, and the test still
        // has to see that the clip was destroyed.
        var clip = sound.Clip;
        if (ending == "stop")
        {
            player.Stop();
        }
        else
        {
            // With the 0.1 s above this makes 0.4 s: past the 0.3 s picture, well inside the 1.0 s
            // tone.
            m_Host.StepFrames(3, 0.1f);
            WaitFor(() => !player.IsPlaying);
            Assert.Equal(["finished"], m_Events);
        }

        Assert.False(sound.IsPlaying);
        Assert.Null(sound.Clip);
        Assert.True(clip.IsDestroyed);
        Assert.Equal(["start", "stop"], device.Said);
    }

    [MovieFact]
    public void Pausing_the_movie_holds_its_picture_and_its_sound_and_unpausing_goes_on_from_there()
    {
        var device = Heard();
        var player = Player(TestMovies.WithTone(m_Folder.Path, pictureSeconds: 1.0, toneSeconds: 1.0));
        player.Play();
        WaitFor(() => player.FramesShown == 1);
        m_Host.Step(0.1f);

        player.Pause();
        // Half a second passes for the host, but both times must stay at 0.1 s.
        m_Host.StepFrames(5, 0.1f);
        Assert.True(player.IsPaused);
        Assert.Equal(0.1, player.Time, 6);
        Assert.Equal(0.1f, player.SoundTrack!.Time, 3);

        player.UnPause();
        m_Host.Step(0.1f);
        // 0.1 s before the pause plus 0.1 s after it; had the pause counted, this would be 0.7.
        Assert.Equal(0.2, player.Time, 6);
        Assert.Equal(0.2f, player.SoundTrack.Time, 3);
        Assert.True(player.SoundTrack.IsPlaying);
        // A resume and no second start: the same voice goes on instead of beginning the tone
        // again.
        Assert.Equal(["start", "pause", "resume"], device.Said);
    }

    [MovieFact]
    public void A_movie_without_a_sound_track_plays_as_before_with_no_voice()
    {
        using var log = new LogCapture();
        var device = Heard();
        var player = Player(TestMovies.RedThenBlue(m_Folder.Path));
        player.Play();
        WaitFor(() => player.FramesShown == 1);
        // 0.7 s in all, past the six frames that take 0.6 s.
        m_Host.StepFrames(7, 0.1f);
        WaitFor(() => !player.IsPlaying);

        Assert.Equal(["finished"], m_Events);
        Assert.Equal(6, player.FramesShown);
        Assert.Null(player.SoundTrack);
        Assert.Empty(device.Voices);
        Assert.Empty(log.Warnings);
    }

    [ShellScriptFact]
    public void A_sound_track_that_fails_to_decode_logs_one_warning_and_the_picture_plays_on()
    {
        using var log = new LogCapture();
        var device = Heard();
        // The warning must carry both the exit code and the text written to stderr, so the script
        // supplies one of each.
        string decoder = StandInDecoder(soundDecode: "echo bad track >&2; exit 2");
        var player = Player(m_Folder.File("movie.mp4"), decoder);
        File.WriteAllBytes(player.Url, new byte[16]);
        player.Play();
        WaitFor(() => player.FramesShown == 1);
        m_Host.StepFrames(3, 0.1f);
        WaitFor(() => !player.IsPlaying);

        Assert.Equal(["finished"], m_Events);
        Assert.Equal(2, player.FramesShown);
        var warning = Assert.Single(log.Warnings);
        Assert.Contains("stopped with code 2: bad track", warning);
        Assert.Contains("plays without sound", warning);
        Assert.Empty(device.Voices);
    }

    [ShellScriptFact]
    public void Stopping_a_movie_whose_sound_track_still_decodes_ends_that_decoder_process()
    {
        using var log = new LogCapture();
        string pidFile = m_Folder.File("sound.pid");
        // $$ is the shell's process id, and exec puts sleep in the shell's place under that same
        // id. The number in the file is therefore the process that has to end.
        string decoder = StandInDecoder(soundDecode: $"echo $$ > '{pidFile}'; exec sleep 60");
        var player = Player(m_Folder.File("movie.mp4"), decoder);
        File.WriteAllBytes(player.Url, new byte[16]);
        player.Play();
        // The redirection creates the file before echo fills it, so existence alone is not enough
        // to read a number.
        WaitFor(() => File.Exists(pidFile) && File.ReadAllText(pidFile).Trim().Length > 0);
        // The movie does not count as prepared while its sound is still decoding.
        Assert.False(player.IsPrepared);
        int pid = int.Parse(File.ReadAllText(pidFile).Trim(), CultureInfo.InvariantCulture);

        player.Stop();
        // Linux keeps /proc/<pid> until an ended process has been waited for, so this sees the
        // decoder both ended and reaped.
        WaitFor(() => !Directory.Exists($"/proc/{pid}"));
        // Further frames give a late event or warning from the ended decoder the chance to show
        // up.
        m_Host.StepFrames(3, 0.1f);
        Assert.Empty(m_Events);
        Assert.Empty(log.Warnings);
        Assert.Null(player.SoundTrack);
    }

    /// <summary>Stand-in ffmpeg and ffprobe: a 4x2 movie at 10 frames a second, two frames long, with a
    /// sound track whose decode runs <paramref name="soundDecode"/>.</summary>
    private string StandInDecoder(string soundDecode)
    {
        if (!OperatingSystem.IsLinux())
        {
            throw new PlatformNotSupportedException();
        }

        string folder = m_Folder.File("stand-in");
        Directory.CreateDirectory(folder);
        // The scripts tell requests apart by their arguments: a:0 asks about the sound stream, and
        // any other probe gets width, height and frame rate.
        WriteScript(Path.Combine(folder, "ffprobe"), "case \"$*\" in *a:0*) echo audio;; *) echo 4,2,10/1;; esac");
        // s16le marks the sound decode. Otherwise the picture is sent: 4 x 2 pixels x 4 bytes = 32
        // bytes a frame, so 64 bytes make two frames.
        WriteScript(Path.Combine(folder, "ffmpeg"), $"case \"$*\" in *s16le*) {soundDecode};; *) head -c 64 /dev/zero;; esac");
        return Path.Combine(folder, "ffmpeg");
    }

    /// <summary>Silent, like the device of a machine without sound, but it writes down what its voices are told.</summary>
    private sealed class RecordingAudioDevice : IAudioDevice
    {
        /// <summary>The length of each voice's clip.</summary>
        public List<float> Voices { get; } = new();

        /// <summary>What the voices were told, but their gain and pan.</summary>
        public List<string> Said { get; } = new();

        public string Name => "recording";

        /// <summary>
        /// The length is noted on creation, so a voice counts even if it is never started.
        /// </summary>
        public IAudioVoice CreateVoice(AudioClip clip)
        {
            Voices.Add(clip.Length);
            return new Voice(Said);
        }

        public void Update() { }

        public void Dispose() { }

        private sealed class Voice(List<string> said) : IAudioVoice
        {
            public void Start() => said.Add("start");

            public void Stop() => said.Add("stop");

            public void Pause() => said.Add("pause");

            public void Resume() => said.Add("resume");

            /// <summary>
            /// Not written to the list, since gain and pan updates would break the exact sequences
            /// the tests compare.
            /// </summary>
            public void Set(float gain, float pan) { }

            public void Dispose() { }
        }
    }
}
