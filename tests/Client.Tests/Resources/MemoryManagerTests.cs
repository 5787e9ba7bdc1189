/*
 * Checks when the memory manager cleans, what it registers and what its usage report adds up. The
 * constructor swaps the manager's script call for a recorder and wraps its routine starter with a
 * counter, so tests can compare signals sent with scripts called and cleanups begun. Time moves
 * through host steps: a signal starts a cleanup, the next frame ends it, and cool-downs run from
 * that end. The report tests register scene objects by asset type and read the text section by
 * section.
 */
using System.Globalization;
using Zantor.Client.Resources;
using Zantor.Client.Tests.Support;
using Zantor.Platform.Audio;
using Zantor.Platform.Content;
using Zantor.Platform.Rendering;
using Material = Zantor.Platform.Content.MaterialAsset;
using Sprite = Zantor.Platform.Content.SpriteAsset;
using Texture = Zantor.Platform.Content.TextureAsset;
using Zantor.Platform.Scene;

namespace Zantor.Client.Tests.Resources;

public sealed class MemoryManagerTests : ResourceTest
{
    /// <summary>
    /// Names passed to CallScript, in call order; no Lua host is needed here.
    /// </summary>
    private readonly List<string> m_scriptCalls = [];
    /// <summary>
    /// Counts started cleanup routines, so a signal dropped by a cool-down or by a running cleanup
    /// leaves it unchanged.
    /// </summary>
    private int m_cleans;

    // Read after the base constructor's reset: the instance the asset manager and the registry use.
    private static ZTMemoryManager Memory => ZTMemoryManager.Instance;

    public MemoryManagerTests()
    {
        Memory.CallScript = m_scriptCalls.Add;
        // The starter is saved first because the wrapper still has to run the routine; a wrapper
        // that read the property when called would call itself without end.
        var start = Memory.StartRoutine;
        Memory.StartRoutine = body => { m_cleans++; start(body); };
    }

    /// <summary>Moves real time in one frame.</summary>
    private void Wait(float seconds) => Host.Step(seconds);

    /// <summary>Gives a signal, then runs the frame after it, which ends a cleanup it started.</summary>
    private void Signal(Action signal)
    {
        signal();
        // A zero-length step runs a frame without using up any cool-down, so the times in the
        // tests stay exact.
        Host.Step(0f);
    }

    [Fact]
    public void Two_low_memory_signals_5_s_apart_clean_once()
    {
        Wait(11f);
        Signal(Memory.OnLowMemory);
        Wait(5f);
        // The first cleanup ended at 11 s and this signal comes at 16 s, inside the 10 s
        // cool-down.
        Signal(Memory.OnLowMemory);

        Assert.Equal(["GameManager.OnLowMemory"], m_scriptCalls);
        Assert.Equal(1, m_cleans);
    }

    /// <summary>
    /// Each row holds a signal, its cool-down in seconds and the script function it calls, with
    /// null for signals that call none.
    /// </summary>
    [Theory]
    [InlineData("low", 10f, "GameManager.OnLowMemory")]
    [InlineData("trim", 30f, "GameManager.OnTrimMemory")]
    [InlineData("level", 15f, null)]
    [InlineData("periodic", 120f, null)]
    public void A_signal_exactly_at_its_cool_down_does_nothing_and_one_just_after_cleans(string signal, float coolDown, string? script)
    {
        Action run = signal switch
        {
            "low" => Memory.OnLowMemory,
            "trim" => Memory.OnTrimMemory,
            "level" => Memory.OnLevelWasLoaded,
            _ => Memory.Cleanup,
        };

        Wait(coolDown);
        // The elapsed time equals the cool-down here and nothing happens, so the limit is
        // exclusive: low memory is refused at 10 s and accepted at 10.01 s.
        Signal(run);
        Assert.Equal(0, m_cleans);
        Assert.Empty(m_scriptCalls);
        Wait(0.01f);
        Signal(run);

        Assert.Equal(1, m_cleans);
        Assert.Equal(script == null ? [] : [script], m_scriptCalls);
    }

    [Fact]
    public void Each_signal_keeps_its_own_cool_down_from_the_last_cleanup()
    {
        Wait(121f);
        Signal(Memory.Cleanup);
        Assert.Equal(1, m_cleans);
        Assert.Empty(m_scriptCalls);

        // Twelve seconds after the periodic cleanup, trim (30 s) and level (15 s) are still
        // refused while low memory (10 s) passes, which makes the second cleanup.
        Wait(12f);
        Signal(Memory.OnTrimMemory);
        Signal(Memory.OnLevelWasLoaded);
        Assert.Empty(m_scriptCalls);
        Signal(Memory.OnLowMemory);
        Assert.Equal(["GameManager.OnLowMemory"], m_scriptCalls);

        // The low-memory cleanup restarted the wait for the other signals too, so 31 s are needed
        // again before the third cleanup, and once more before the trim.
        Wait(31f);
        Signal(Memory.OnLevelWasLoaded);
        Assert.Equal(3, m_cleans);
        Wait(31f);
        Signal(Memory.OnTrimMemory);
        Assert.Equal(["GameManager.OnLowMemory", "GameManager.OnTrimMemory"], m_scriptCalls);
        Assert.Equal(4, m_cleans);
    }

    [Fact]
    public void A_cleanup_runs_over_two_frames_and_signals_meanwhile_do_nothing()
    {
        Host.Step(11f);
        Memory.OnLowMemory();
        Assert.True(Memory.IsCleaning);
        // A direct Clean call skips the signals' own entry points, yet it must not start a second
        // routine while one is running; the count of 1 below covers it.
        Memory.Clean();
        Host.Step(0.5f);
        Assert.False(Memory.IsCleaning);
        // The recorded time is that of the frame that ended the cleanup, 11.5 s, not the 11 s at
        // which the signal came.
        Assert.Equal(Host.Clock.RealTimeSinceStart, Memory.LastCleanupTime, 3);
        Signal(Memory.OnLowMemory);
        Assert.Equal(1, m_cleans);
    }

    [Fact]
    public void A_trim_during_a_load_cleans_once_the_load_still_delivers_and_the_frames_after_keep_the_cool_downs()
    {
        const string Key = "ui/panel.bundle";
        WritePrefabBundle(Key, "Panel");
        Asset? template = null;
        Wait(31f);
        Assets.LoadAssets(Key, (asset, _, _) => template = asset, null, ZTAssetsManager.AssetsLoadType.LoadAsync | ZTAssetsManager.AssetsLoadType.CacheObject, AssetType.UI);
        // The load is still pending here, so the cleanup runs alongside it and must not drop the
        // asset before its callback gets it.
        Memory.OnTrimMemory();
        Assert.True(Memory.IsCleaning);
        LoadAll();

        Assert.NotNull(template);
        // The value 2 marks a template; a plain instance is entered as 1.
        Assert.Equal(2, Memory.Objects[AssetType.UI][template]);
        SceneObject panel = ZTObjectNameManager.Instantiate(Key, template, AssetType.UI)!;
        // Section lines are indexed by the enum's number. The UI total must hold both the
        // template's size and the estimate for its one clone.
        Assert.StartsWith("UI: Total: " + Megabytes(template.MemorySize + MemoryEstimate.Of(panel)) + "  |", Memory.GetRuntimeMemoryStatics().Split('\n')[(int)AssetType.UI]);
        ZTObjectNameManager.Destroy(panel);
        // The clone leaves the registry within the Destroy call, with no frame in between, and the
        // template stays.
        Assert.Equal([template], Memory.Objects[AssetType.UI].Keys);

        // The asset manager's periodic check runs every frame; the signals meet the cool-down the trim started.
        float cleanedAt = Memory.LastCleanupTime;
        // Nine seconds are too short for both signals. Two more make at least 11 s, enough for low
        // memory but not for trim, so only the low-memory script is added.
        Advance(9f);
        Memory.OnLowMemory();
        Memory.OnTrimMemory();
        Advance(2f);
        Memory.OnLowMemory();
        Assert.Equal(["GameManager.OnTrimMemory", "GameManager.OnLowMemory"], m_scriptCalls);
        Assert.Equal(2, m_cleans);
        Assert.True(Memory.LastCleanupTime > cleanedAt);

        // Once the low-memory cleanup is over, 120 s unprompted bring the next one.
        Advance(0f);
        // The periodic limit is 120 s from the end of the last cleanup: 119 s bring nothing, and 2
        // s more cross it without any signal.
        Advance(119f);
        Assert.Equal(2, m_cleans);
        Advance(2f);
        Assert.Equal(3, m_cleans);
    }

    [Fact]
    public void ResetCleanTime_postpones_every_cleanup()
    {
        Wait(200f);
        // Without the reset, 200 s would let both the periodic check and the low-memory signal
        // through; the reset restarts the wait for both.
        Memory.ResetCleanTime();
        Signal(Memory.Cleanup);
        Signal(Memory.OnLowMemory);
        Assert.Equal(0, m_cleans);
    }

    [Fact]
    public void The_registry_keeps_the_last_entry_of_an_object_and_drops_it_on_removal()
    {
        var obj = new SceneObject("model");
        Memory.AddObject(obj, AssetType.Character, true);
        // Adding the object again replaces its entry instead of failing or adding a second one, so
        // the value falls to 1, the one for a non-template.
        Memory.AddObject(obj, AssetType.Character, false);
        Memory.AddObject(null, AssetType.Character, false);
        Assert.Equal(1, Memory.Objects[AssetType.Character][obj]);

        Memory.RemoveObject(obj);
        Memory.RemoveObject(null);
        // The type's table stays in place after its last object goes, so indexing it still works
        // and gives an empty table.
        Assert.Empty(Memory.Objects[AssetType.Character]);
    }

    /// <summary>
    /// Reports whichever assets a test puts in Uses, which lets the report be checked without real
    /// renderers.
    /// </summary>
    private sealed class Painted : Behaviour, IAssetUser
    {
        public List<Asset> Uses { get; } = [];

        public void CollectAssets(ICollection<Asset> into)
        {
            foreach (Asset a in Uses) into.Add(a);
        }
    }

    [Fact]
    public void The_report_counts_a_shared_texture_once_in_the_first_section_that_meets_it()
    {
        var texture = new Texture("shared", 512, 512);
        var material = new Material("m", "UI/Default") { MainTexture = texture };
        var clip = AudioClip.FromFile("c", WavOfFrames(1000));
        SceneObject a = new("a"), b = new("b"), c = new("c");
        // The three objects reach one texture by different routes: through a material, through a
        // sprite and directly. Only the first Character object should be charged for it.
        a.AddComponent<Painted>().Uses.AddRange([material, clip]);
        b.AddComponent<Painted>().Uses.Add(new Sprite("s", texture, new PixelRect(0, 0, 8, 8)));
        c.AddComponent<Painted>().Uses.Add(texture);
        Memory.AddObject(a, AssetType.Character, false);
        Memory.AddObject(b, AssetType.Character, false);
        Memory.AddObject(c, AssetType.UI, false);

        string[] lines = Memory.GetRuntimeMemoryStatics().Split('\n');

        // Six sections each end in a line break, so the split gives a seventh, empty string.
        Assert.Equal(7, lines.Length);
        Assert.StartsWith("Scene: Total: 0.00M  |Mesh: 0.00M  |Texture: 0.00M", lines[0]);
        double textureMb = texture.MemorySize / 1048576.0;
        Assert.Contains($"|Texture: {textureMb.ToString("F", CultureInfo.InvariantCulture)}M", lines[1]);
        Assert.StartsWith("Character: ", lines[1]);
        // The clip has 1000 frames of 2 bytes, about 0.002 MB, which rounds to 0.00 at two
        // decimals.
        Assert.Contains("|Audio: 0.00M", lines[1]);
        Assert.StartsWith("UI: ", lines[3]);
        // The UI object uses the texture too, but the Character section came first and has already
        // counted it.
        Assert.Contains("|Texture: 0.00M", lines[3]);
        Assert.EndsWith(" ", lines[5]);
        Assert.Equal("", lines[6]);
    }

    /// <summary>
    /// Matches the report's format, two decimals and a point in any locale: 1572864 bytes give
    /// 1.50M.
    /// </summary>
    private static string Megabytes(long bytes) => (bytes / 1048576.0).ToString("F", CultureInfo.InvariantCulture) + "M";

    [Fact]
    public void The_report_counts_what_sprite_renderers_and_sound_sources_use()
    {
        var texture = new Texture("shared", 512, 512);
        var clip = AudioClip.FromFile("c", WavOfFrames(4000));
        var drawn = new SceneObject("drawn");
        drawn.AddComponent<SpriteRenderer>().Sprite = new Sprite("s", texture, new PixelRect(0, 0, 8, 8)).ForDrawing();
        var tinted = new SceneObject("tinted");
        // This renderer reaches the texture through its material and the one above through its
        // sprite, so the Effect section must still show the size of a single texture.
        tinted.AddComponent<SpriteRenderer>().Material = new Zantor.Platform.Rendering.Material("UI/Default") { MainTexture = texture.ForDrawing() };
        var sound = new SceneObject("sound");
        // The source sits on a child of the registered object, so the report has to search below
        // the root to find it.
        new SceneObject("voice", sound.Transform).AddComponent<AudioSource>().Clip = clip;
        Memory.AddObject(drawn, AssetType.Effect, false);
        Memory.AddObject(tinted, AssetType.Effect, true);
        Memory.AddObject(sound, AssetType.Audio, false);

        string[] lines = Memory.GetRuntimeMemoryStatics().Split('\n');

        Assert.Contains("|Texture: " + Megabytes(texture.MemorySize) + "  |", lines[(int)AssetType.Effect]);
        Assert.Contains("|Audio: 0.00M", lines[(int)AssetType.Effect]);
        Assert.Contains("|Texture: 0.00M", lines[(int)AssetType.Audio]);
        // The source's own estimate joins its clip in the audio column.
        Assert.Contains("|Audio: " + Megabytes(clip.MemorySize + MemoryEstimate.Of(sound.GetComponentInChildren<AudioSource>())) + " ", lines[(int)AssetType.Audio]);
    }

    /// <summary>
    /// Builds a silent mono WAV at 8000 Hz with 16-bit samples, so a frame takes 2 bytes. For 1000
    /// frames the data is 2000 bytes and the RIFF size field is 2036. The tags are written as byte
    /// spans because BinaryWriter would put a length before a string.
    /// </summary>
    private static byte[] WavOfFrames(int frames)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8); w.Write(36 + frames * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(16000); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(frames * 2); w.Write(new byte[frames * 2]);
        w.Flush();
        return stream.ToArray();
    }
}
