/*
 * Tests how asset bundles are opened, loaded and unloaded, from index to decoded assets. Most
 * tests write a small archive into a temporary folder, open it, load its assets and check either
 * the objects or the logged error. Faults show at two stages: a bad archive or index makes
 * Bundle.Open return null, while an asset that cannot be decoded lets the bundle open but makes
 * LoadAllAssets return null. The asynchronous tests also need a HeadlessHost, whose step delivers
 * finished results to their callbacks.
 */
using System.Numerics;
using Zantor.Platform.Content;
using Zantor.Platform.Hosting;
using Zantor.Platform.Tests.Support;

namespace Zantor.Platform.Tests.Content;

public sealed class BundleReadingTests : IDisposable
{
    private readonly TempFolder m_temp = new();
    private readonly LogCapture m_log = new();

    public void Dispose()
    {
        m_log.Dispose();
        m_temp.Dispose();
    }

    /// <summary>
    /// The order matters, because tests pick assets by position. The nine entries give eleven
    /// assets, since the atlas is followed by its sprites "a" and "b". Texture, sprite and atlas
    /// all name grad.png and are expected to share one texture.
    /// </summary>
    private const string EveryKindIndex = """
        {
          "name": "test/every.bundle",
          "dependencies": ["shader/shader.bundle"],
          "assets": [
            { "name": "grad", "kind": "texture", "file": "grad.png" },
            { "name": "corner", "kind": "sprite", "file": "grad.png", "rect": [2, 1, 3, 4], "pivot": [0, 1], "border": [1, 1, 1, 1] },
            { "name": "icons", "kind": "atlas", "file": "grad.png", "sprites": [
                { "name": "a", "rect": [0, 0, 4, 4] },
                { "name": "b", "rect": [4, 0, 4, 4] } ] },
            { "name": "sans", "kind": "font", "file": "sans.ttf" },
            { "name": "beep", "kind": "audio", "file": "beep.wav" },
            { "name": "notes", "kind": "text", "file": "notes.txt" },
            { "name": "UI/Default", "kind": "shader" },
            { "name": "gray", "kind": "material", "file": "gray.mat" },
            { "name": "deps", "kind": "manifest", "file": "deps.json" }
          ]
        }
        """;

    /// <summary>
    /// The contents carry cases of their own: six samples in two channels make three audio frames,
    /// the text begins with a UTF-8 byte order mark that must not reach the string, the material
    /// refers to its shader and texture by asset name, and the manifest holds a cycle between
    /// ui/a.ui and ui/b.bundle.
    /// </summary>
    private string WriteEveryKind() => TestFiles.WriteBundle(m_temp["every.bundle"], EveryKindIndex,
        ("grad.png", TestFiles.GradientPng(8, 6)),
        ("sans.ttf", File.ReadAllBytes(TestFiles.SystemFont)),
        ("beep.wav", TestFiles.Wav16(2, 8000, 0, 16384, -16384, 32767, 1, 2)),
        ("notes.txt", [0xEF, 0xBB, 0xBF, .. TestFiles.Utf8("hello")]),
        ("gray.mat", TestFiles.Utf8("""{ "shader": "UI/Default", "floats": { "_UseGray": 1 }, "vectors": { "_Color": [1, 0.5, 0, 1] }, "textures": { "_MainTex": "grad" } }""")),
        ("deps.json", TestFiles.Utf8("""{ "bundles": { "ui/a.ui": ["ui/b.bundle", "ui/c.bundle"], "ui/b.bundle": ["ui/d.bundle", "ui/a.ui"], "ui/d.bundle": [] } }""")));

    [Fact]
    public void Every_kind_decodes_with_its_settings()
    {
        Bundle bundle = Bundle.Open(WriteEveryKind())!;
        Asset[] assets = bundle.LoadAllAssets()!;

        Assert.Equal("test/every.bundle", bundle.Name);
        Assert.Equal(["shader/shader.bundle"], bundle.Dependencies);
        Assert.Equal(["grad", "corner", "icons", "a", "b", "sans", "beep", "notes", "UI/Default", "gray", "deps"], assets.Select(a => a.Name));

        var texture = Assert.IsType<TextureAsset>(assets[0]);
        Assert.Equal((8, 6), (texture.Width, texture.Height));
        // Red and green equal the pixel's x and y here, so an image decoded upside down would
        // fail: row 3 of 6 would then read as row 2.
        Assert.Equal(((byte)5, (byte)3, (byte)8, (byte)255), texture.GetPixel(5, 3));

        var corner = Assert.IsType<SpriteAsset>(assets[1]);
        // The sprite must point at the texture asset already loaded from grad.png, not at a second
        // decoded copy.
        Assert.Same(texture, corner.Texture);
        Assert.Equal(new PixelRect(2, 1, 3, 4), corner.Rect);
        Assert.Equal((0f, 1f), (corner.PivotX, corner.PivotY));
        Assert.Equal(new SpriteBorder(1, 1, 1, 1), corner.Border);

        var atlas = Assert.IsType<SpriteAtlas>(assets[2]);
        Assert.Same(texture, atlas.Texture);
        // An atlas sprite is the same object whether it is found by name in the atlas or by
        // position in the bundle.
        Assert.Same(assets[4], atlas.GetSprite("b"));
        Assert.Equal(new PixelRect(4, 0, 4, 4), atlas.GetSprite("b")!.Rect);

        Assert.Equal(File.ReadAllBytes(TestFiles.SystemFont), Assert.IsType<FontAsset>(assets[5]).Data);

        var clip = Assert.IsType<AudioClip>(assets[6]);
        Assert.Equal((2, 8000, 3L), (clip.Channels, clip.Frequency, clip.SampleFrames));
        Assert.Equal(3f / 8000f, clip.Length, 6);
        // Samples are divided by 32768 and stay interleaved, left then right: 16384 gives 0.5, and
        // 32767 falls just short of 1.
        Assert.Equal([0f, 0.5f, -0.5f, 32767f / 32768f, 1f / 32768f, 2f / 32768f], clip.DecodeAllSamples());

        Assert.Equal("hello", Assert.IsType<TextAsset>(assets[7]).Text);

        var shader = Assert.IsType<ShaderAsset>(assets[8]);
        var material = Assert.IsType<MaterialAsset>(assets[9]);
        Assert.Equal("UI/Default", material.ShaderName);
        // The names in the material file resolve to the objects of this same bundle.
        Assert.Same(shader, material.Shader);
        Assert.Equal(1f, material.GetFloat("_UseGray"));
        Assert.Equal(new Vector4(1, 0.5f, 0, 1), material.Color);
        Assert.Same(texture, material.MainTexture);

        var manifest = Assert.IsType<BundleManifest>(assets[10]);
        // Only bundles with an entry of their own are listed; ui/c.bundle appears solely as a
        // dependency and is left out.
        Assert.Equal(["ui/a.ui", "ui/b.bundle", "ui/d.bundle"], manifest.GetAllBundles());
        // Depth first in the manifest's order; the cycle back to ui/a.ui ends the walk.
        Assert.Equal(["ui/b.bundle", "ui/d.bundle", "ui/c.bundle"], manifest.GetAllDependencies("ui/a.ui"));
        // A bundle the manifest does not know gives an empty list, and the check below shows that
        // it logs no error either.
        Assert.Empty(manifest.GetAllDependencies("ui/unknown.bundle"));
        Assert.Empty(m_log.Errors);
    }

    [Fact]
    public void Loading_again_gives_the_same_objects_and_unload_keeps_or_destroys_them()
    {
        string path = WriteEveryKind();
        Bundle kept = Bundle.Open(path)!;
        Asset[] first = kept.LoadAllAssets()!;
        Assert.Equal(first, kept.LoadAllAssets()!);
        Assert.Same(first[9], kept.LoadAsset("gray"));

        kept.Unload(false);
        Assert.True(kept.IsUnloaded);
        Assert.All(first, a => Assert.False(a.IsDestroyed));
        // After Unload(false) a bundle whose assets were already loaded still hands them out.
        Assert.Same(first[7], kept.LoadAsset("notes"));

        Bundle closedBeforeLoading = Bundle.Open(path)!;
        // Closed before anything was loaded, this bundle has no assets to hand out, so it returns
        // null and logs an error. That it is the only error shows that the lookup in the kept
        // bundle logged nothing.
        closedBeforeLoading.Unload(false);
        Assert.Null(closedBeforeLoading.LoadAsset("notes"));
        Assert.Contains("unloaded", Assert.Single(m_log.Errors));

        Bundle dropped = Bundle.Open(path)!;
        Asset[] second = dropped.LoadAllAssets()!;
        dropped.Unload(true);
        Assert.All(second, a => Assert.True(a.IsDestroyed));
        // Destroying a texture also lets go of its pixel data, leaving an empty array and not
        // null.
        Assert.Empty(((TextureAsset)second[0]).Pixels);
    }

    [Fact]
    public void Asynchronous_open_and_load_give_the_same_result()
    {
        var host = new HeadlessHost();
        BundleOpenOperation open = Bundle.OpenAsync(WriteEveryKind());
        // The wait runs no frames, so the operation has to become done without the host being
        // stepped.
        SpinWait.SpinUntil(() => open.IsDone, TimeSpan.FromSeconds(10));
        Assert.Equal(1f, open.Progress);
        AssetsLoadOperation load = open.Bundle!.LoadAllAssetsAsync();
        var completedOn = new List<int>();
        // The load may already have finished when this handler is added; it must still wait for
        // the next step. Recording thread ids lets one comparison show both that the handler ran
        // exactly once and that it ran on this thread.
        load.Completed += _ => completedOn.Add(Environment.CurrentManagedThreadId);
        SpinWait.SpinUntil(() => load.IsDone, TimeSpan.FromSeconds(10));
        // Done on the loader thread; the result reaches its callbacks in the main thread's next frame.
        Assert.Empty(completedOn);
        host.Step();
        Assert.Equal(11, load.Assets!.Length);
        Assert.Equal(1f, load.Progress);
        Assert.Equal([Environment.CurrentManagedThreadId], completedOn);
        // However fast the loader thread was, a waiter still waits for these.
        Assert.False(open.AnsweredAtOnce);
        Assert.False(load.AnsweredAtOnce);
    }

    [Fact]
    public void An_ogg_clip_decodes_with_its_length()
    {
        // Made with oggenc -q 0 from 0.2 s of stereo at 11025 Hz: 440 Hz on the left, 660 Hz on the right, amplitude 8000.
        byte[] ogg = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Content", "Files", "tone.ogg"));
        string path = TestFiles.WriteBundle(m_temp["ogg.bundle"], """{ "assets": [ { "name": "tone", "kind": "audio", "file": "tone.ogg" } ] }""", ("tone.ogg", ogg));

        var clip = Assert.IsType<AudioClip>(Assert.Single(Bundle.Open(path)!.LoadAllAssets()!));

        // 0.2 s at 11025 Hz is 2205 frames, each holding a sample for both channels.
        Assert.Equal((2, 11025, 2205L), (clip.Channels, clip.Frequency, clip.SampleFrames));
        Assert.Equal(0.2f, clip.Length, 5);
        float[] samples = clip.DecodeAllSamples();
        Assert.Equal(2205 * 2, samples.Length);
        // Lossy, but each channel keeps its tone's loudness (8000 / 32768 peak, so about 0.17 root mean square).
        for (int channel = 0; channel < 2; channel++)
        {
            // Samples are interleaved, so the index modulo 2 picks the channel. Measured together,
            // one silent channel would still leave about 0.12, at the edge of the accepted range.
            double rms = Math.Sqrt(samples.Where((_, i) => i % 2 == channel).Average(s => (double)s * s));
            Assert.InRange(rms, 0.12, 0.22);
        }
        Assert.Empty(m_log.Errors);
    }

    [Fact]
    public void Operations_answered_inside_their_call_say_so()
    {
        // Built only for its effect; it is never stepped, so everything below has to be done
        // without a frame passing.
        _ = new HeadlessHost();
        string path = WriteEveryKind();
        // Even the asynchronous call answers at once here, because the missing file is noticed
        // inside the call. It yields a finished operation with a null bundle, not an exception.
        BundleOpenOperation missing = Bundle.OpenAsync(m_temp["missing.bundle"]);
        BundleOpenOperation now = Bundle.OpenNow(path);
        AssetsLoadOperation loadNow = now.Bundle!.LoadAllAssetsNow();

        Assert.All(new Zantor.Platform.Routines.AsyncOperation[] { missing, now, loadNow }, o => Assert.True(o.IsDone));
        Assert.True(missing.AnsweredAtOnce);
        Assert.Null(missing.Bundle);
        Assert.True(now.AnsweredAtOnce);
        Assert.True(loadNow.AnsweredAtOnce);
        Assert.Equal(11, loadNow.Assets!.Length);
    }

    public static TheoryData<string, string?, string, string> BadBundles => new()
    {
        // file written (null: none), index, error fragment
        { "missing file", null, "", "no such file" },
        { "not an archive", "junk", "", "" },
        { "no index", "zip-without-index", "", "no bundle.json" },
        { "index not JSON", "zip", "{ nope", "not valid JSON" },
        { "assets missing", "zip", "{ \"name\": \"x\" }", "\"assets\" is missing" },
        { "unknown kind", "zip", """{ "assets": [ { "name": "a", "kind": "video", "file": "a.bin" } ] }""", "unknown kind \"video\"" },
        { "file leaves the bundle", "zip", """{ "assets": [ { "name": "a", "kind": "text", "file": "../a.txt" } ] }""", "unsafe file" },
        { "rooted file", "zip", """{ "assets": [ { "name": "a", "kind": "text", "file": "/etc/passwd" } ] }""", "unsafe file" },
        { "backslash in file", "zip", """{ "assets": [ { "name": "a", "kind": "text", "file": "..\\a.txt" } ] }""", "unsafe file" },
        { "drive in file", "zip", """{ "assets": [ { "name": "a", "kind": "text", "file": "c:a.txt" } ] }""", "unsafe file" },
        { "control character in file", "zip", """{ "assets": [ { "name": "a", "kind": "text", "file": "a\u0000.txt" } ] }""", "unsafe file" },
        { "empty part in file", "zip", """{ "assets": [ { "name": "a", "kind": "text", "file": "a//b.txt" } ] }""", "unsafe file" },
        { "file not in archive", "zip", """{ "assets": [ { "name": "a", "kind": "text", "file": "gone.txt" } ] }""", "which the archive lacks" },
        { "two assets one name", "zip", """{ "assets": [ { "name": "a", "kind": "shader" }, { "name": "a", "kind": "shader" } ] }""", "two shader assets" },
    };

    [Theory]
    [MemberData(nameof(BadBundles))]
    public void A_bad_bundle_opens_to_null_with_an_error_naming_the_file(string _, string? form, string index, string fragment)
    {
        // A null form writes nothing, so the path stays missing. The "zip" form writes the index
        // with no other files, so these faults have to be found from the index and the archive's
        // listing while opening, before any asset is decoded.
        string path = m_temp["bad.bundle"];
        if (form == "junk") File.WriteAllText(path, "this is not a zip archive");
        if (form == "zip-without-index") TestFiles.WriteZip(path, ("other.txt", TestFiles.Utf8("x")));
        if (form == "zip") TestFiles.WriteBundle(path, index);

        Assert.Null(Bundle.Open(path));
        string error = Assert.Single(m_log.Errors);
        // The error gives the path on disk, as a bundle whose index cannot be read has no name to
        // report.
        Assert.Contains(path, error);
        Assert.Contains(fragment, error);
    }

    /// <summary>
    /// The columns are the index entry, the file's content and a fragment of the error. The
    /// rectangle with sides of 2147483647 guards against overflow: 1 + 2147483647 wraps to a
    /// negative int, which a plain comparison with the texture's size would accept. The number
    /// 1e999 is valid JSON but too large for a double, so it must be refused and not kept as
    /// infinity.
    /// </summary>
    public static TheoryData<string, string, string> UndecodableAssets => new()
    {
        { """{ "name": "p", "kind": "prefab", "file": "p.prefab" }""", """{ "name": "Root", "components": [ { "type": "NoSuchComponent" } ] }""", "unknown component type \"NoSuchComponent\"" },
        { """{ "name": "t", "kind": "texture", "file": "t.png" }""", "not a png", "not a readable image" },
        { """{ "name": "t", "kind": "texture", "file": "t.png" }""", "wide png", "16385x1 pixels, above the largest side of 16384" },
        { """{ "name": "f", "kind": "font", "file": "f.ttf" }""", "not a font file", "not a TrueType" },
        { """{ "name": "s", "kind": "audio", "file": "s.wav" }""", "RIFF....WAVEjunk", "no data chunk" },
        { """{ "name": "o", "kind": "audio", "file": "o.ogg" }""", "OggS and then nothing of use", "Ogg" },
        { """{ "name": "m", "kind": "material", "file": "m.mat" }""", """{ "floats": {} }""", "names no \"shader\"" },
        { """{ "name": "m", "kind": "material", "file": "m.mat" }""", """{ "shader": "x", "textures": { "_MainTex": "elsewhere" } }""", "\"elsewhere\"" },
        { """{ "name": "s", "kind": "sprite", "file": "s.png", "rect": [0, 0, 99, 1] }""", "png", "outside its 2x2 texture" },
        { """{ "name": "s", "kind": "sprite", "file": "s.png", "rect": [1, 1, 2147483647, 2147483647] }""", "png", "outside its 2x2 texture" },
        { """{ "name": "s", "kind": "sprite", "file": "s.png", "pixelsPerUnit": 1e999 }""", "png", "\"pixelsPerUnit\"" },
        { """{ "name": "m", "kind": "material", "file": "m.mat" }""", """{ "shader": "x", "floats": { "_Cutoff": -1e999 } }""", "\"_Cutoff\"" },
        { """{ "name": "m", "kind": "material", "file": "m.mat" }""", """{ "shader": "x", "textures": { "_MainTex": 5 } }""", "\"_MainTex\"" },
        { """{ "name": "d", "kind": "manifest", "file": "d.json" }""", """{ "bundles": { "ui/a.ui": [ 5 ] } }""", "\"ui/a.ui\"" },
    };

    [Theory]
    [MemberData(nameof(UndecodableAssets))]
    public void An_undecodable_asset_fails_the_whole_load_with_an_error_naming_bundle_and_asset(string entry, string content, string fragment)
    {
        // Cuts the file name out of the entry, so each row must spell "file" with exactly one
        // space after the colon; otherwise the split finds no second part and the index throws.
        string file = entry.Split("\"file\": \"")[1].Split('"')[0];
        // "png" and "wide png" are keywords replaced by real images, the latter one pixel over the
        // limit at 16385 × 1. Other contents are written as they stand.
        byte[] bytes = content switch
        {
            "png" => TestFiles.GradientPng(2, 2),
            "wide png" => TestFiles.GradientPng(TextureAsset.MaxImageSide + 1, 1),
            _ => TestFiles.Utf8(content),
        };
        // With two dollar signs only double braces insert a value, so the single braces remain
        // plain JSON.
        string path = TestFiles.WriteBundle(m_temp["asset.bundle"], $$"""{ "name": "t/asset.bundle", "assets": [ {{entry}} ] }""", (file, bytes));

        // Opening succeeds, because the index itself is sound; the fault appears only when the
        // content is decoded.
        Bundle bundle = Bundle.Open(path)!;
        Assert.Null(bundle.LoadAllAssets());
        string error = Assert.Single(m_log.Errors);
        Assert.Contains(path, error);
        Assert.Contains(fragment, error);
    }

    /// <summary>
    /// The limit is inclusive and applies to each side by itself. Together with the "wide png" row,
    /// which is one pixel wider, this pins the boundary from both sides.
    /// </summary>
    [Theory]
    [InlineData(TextureAsset.MaxImageSide, 1)]
    [InlineData(1, TextureAsset.MaxImageSide)]
    public void An_image_with_the_largest_side_still_decodes(int width, int height)
    {
        TextureAsset texture = TextureAsset.FromImageFile("edge", TestFiles.GradientPng(width, height));
        Assert.Equal((width, height), (texture.Width, texture.Height));
    }

    [Fact]
    public void A_prefab_reads_its_tree_through_the_component_registry()
    {
        // Has to come before the load, since a component type missing from the registry makes the
        // whole load fail.
        ComponentTypeRegistry.Register<MarkerComponent>("Marker");
        string prefab = """
            { "name": "Root", "tag": "Effect", "layer": 11, "position": [1, 2, 3],
              "components": [ { "type": "Marker", "fields": { "speed": 2.5 } } ],
              "children": [ { "name": "Child", "active": false, "scale": [2, 2, 2] } ] }
            """;
        string path = TestFiles.WriteBundle(m_temp["p.bundle"], """{ "assets": [ { "name": "hero", "kind": "prefab", "file": "hero.prefab" }, { "name": "S", "kind": "shader" } ] }""",
            ("hero.prefab", TestFiles.Utf8(prefab)));

        Asset[] assets = Bundle.Open(path)!.LoadAllAssets()!;
        var hero = Assert.IsType<Prefab>(assets[0]);
        Assert.Equal(("Root", "Effect", 11), (hero.Root.Name, hero.Root.Tag, hero.Root.Layer));
        Assert.Equal([1f, 2f, 3f], hero.Root.Position);
        PrefabComponent marker = Assert.Single(hero.Root.Components);
        Assert.Equal("Marker", marker.TypeName);
        // The fields stay as JSON in the prefab and are read under the file's own key, "speed"; no
        // MarkerComponent is filled in at this stage.
        Assert.Equal(2.5, marker.Fields.GetProperty("speed").GetDouble());
        PrefabNode child = Assert.Single(hero.Root.Children);
        Assert.False(child.Active);
        Assert.Equal([2f, 2f, 2f], child.Scale);
        // The prefab holds the very array that the load returned, so it can also reach assets
        // listed after it, such as the shader here.
        Assert.Same(assets, hero.BundleAssets);
    }

    [Theory]
    [InlineData("""{ "layer": 32 }""", "layer 32")]
    [InlineData("""{ "components": [ { "fields": {} } ] }""", "names no type")]
    [InlineData("""{ "children": {} }""", "\"children\" is not an array")]
    [InlineData("""{ "position": [1, 2] }""", "\"position\" must be an array of 3")]
    public void A_malformed_prefab_is_refused_with_its_fault(string json, string fragment)
    {
        // Calls the reader directly, so the exception itself can be checked; during a bundle load
        // a decoding fault ends as a logged error and a null result.
        var ex = Assert.Throws<InvalidDataException>(() => PrefabReader.Read(TestFiles.Utf8(json), "prefab x"));
        Assert.Contains(fragment, ex.Message);
    }

    /// <summary>
    /// Exists only to give the registry a type for the name "Marker".
    /// </summary>
    public sealed class MarkerComponent
    {
        public float Speed { get; set; }
    }
}
