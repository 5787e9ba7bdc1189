/*
 * Packs small source trees in a temporary folder and reads the results back, covering good input,
 * refused input, repeated packs and the command line. Folder writes one source folder under
 * Source, BundlePacker.PackTree turns the tree into bundles under Output, and Bundle.Open loads
 * them for the asserts. Refusals arrive as a PackException whose message is searched for a
 * fragment that names the fault. In the repeat tests the order of steps matters, since a pack
 * there meets what the one before it left in Output.
 */
using StbImageWriteSharp;
using Zantor.Pack;
using Zantor.Platform.Content;

namespace Zantor.Pack.Tests;

public sealed class BundlePackerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name gives every case its own
    /// tree and cases cannot see each other's bundles.
    /// </summary>
    private readonly string m_root = Path.Combine(Path.GetTempPath(), "zantor-pack-" + Guid.NewGuid().ToString("N"));

    private string Source => Path.Combine(m_root, "src");
    private string Output => Path.Combine(m_root, "out");

    public void Dispose()
    {
        // A folder that is missing or still in use raises an IOException, which is dropped so that
        // cleanup does not fail a test that passed.
        try { Directory.Delete(m_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Pixels are four bytes in RGBA order. Green and blue stay 0 and alpha is 255, so red = 200
    /// reads back as (200, 0, 0, 255), and red = 0 gives opaque black.
    /// </summary>
    private static byte[] SolidPng(int width, int height, byte red)
    {
        var pixels = new byte[width * height * 4];
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = red;
            pixels[i + 3] = 255;
        }
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(pixels, width, height, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>
    /// A null description writes no description file, which the generator test needs because its
    /// folders carry generate.json instead. File names may hold a subfolder, as in "sub/blue.png",
    /// so the parent directory is made for each file before it is written. The returned path lets a
    /// test change the sources between packs.
    /// </summary>
    private string Folder(string relative, string? description, params (string Name, byte[] Content)[] files)
    {
        string folder = Path.Combine(Source, relative);
        Directory.CreateDirectory(folder);
        if (description != null)
            File.WriteAllText(Path.Combine(folder, PackSource.DescriptionFile), description);
        foreach (var (name, content) in files)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(folder, name))!);
            File.WriteAllBytes(Path.Combine(folder, name), content);
        }
        return folder;
    }

    [Fact]
    public void A_tree_packs_into_bundles_the_reader_loads_with_a_generated_manifest_last()
    {
        string fontSource = Path.Combine(m_root, "outside", "face.ttf");
        Directory.CreateDirectory(Path.GetDirectoryName(fontSource)!);
        // The test needs this font on the machine, since File.Copy throws without it. The copy
        // lies outside Source, which shows that an asset's "source" may be an absolute path beyond
        // the packed tree.
        File.Copy("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", fontSource);

        // The folder name sorts before the others, yet the manifest must come out last, because it
        // lists bundles and dependencies taken from the rest of the tree.
        Folder("a-manifest", """{ "name": "ui/dependency.data", "assets": [ { "name": "dependency", "kind": "manifest", "manifestOf": "ui/" } ] }""");
        Folder("font", $$"""{ "name": "ui/uifont.bundle", "assets": [ { "name": "face", "kind": "font", "source": "{{fontSource}}" } ] }""");
        // With no "assets" list the folder's own files become the assets, and their names lose
        // both subfolder and extension: sub/blue.png is loaded as "blue".
        Folder("icons", """{ "name": "ui/icons.bundle", "dependencies": ["ui/uifont.bundle", "shader/shader.bundle"] }""",
            ("red.png", SolidPng(4, 4, 200)), ("sub/blue.png", SolidPng(2, 2, 0)), ("readme.txt", "x"u8.ToArray()));
        Folder("shader", """{ "name": "shader/shader.bundle", "assets": [ { "name": "UI/Default", "kind": "shader" } ] }""");

        IReadOnlyList<string> packed = BundlePacker.PackTree(Source, Output);

        Assert.Equal("ui/dependency.data", packed[^1]);
        Assert.Equal(4, packed.Count);

        Asset[] icons = Bundle.Open(Path.Combine(Output, "ui/icons.bundle"))!.LoadAllAssets()!;
        Assert.Equal(["blue", "readme", "red"], icons.Select(a => a.Name).Order(StringComparer.Ordinal));
        Assert.Equal(((byte)200, (byte)0, (byte)0, (byte)255), icons.OfType<TextureAsset>().Single(t => t.Name == "red").GetPixel(3, 3));

        Asset font = Assert.Single(Bundle.Open(Path.Combine(Output, "ui/uifont.bundle"))!.LoadAllAssets()!);
        Assert.Equal(File.ReadAllBytes(fontSource), Assert.IsType<FontAsset>(font).Data);

        var manifest = Assert.IsType<BundleManifest>(Assert.Single(Bundle.Open(Path.Combine(Output, "ui/dependency.data"))!.LoadAllAssets()!));
        // Only bundles under "ui/" are listed, without the manifest's own file. The shader bundle
        // is left out here but still appears among the dependencies of the icons, in the order
        // their description gives.
        Assert.Equal(["ui/icons.bundle", "ui/uifont.bundle"], manifest.GetAllBundles());
        Assert.Equal(["ui/uifont.bundle", "shader/shader.bundle"], manifest.GetAllDependencies("ui/icons.bundle"));
        // The .partial name must be gone once the pack has ended, leaving only the finished
        // bundle.
        Assert.False(File.Exists(Path.Combine(Output, "ui/icons.bundle.partial")));
    }

    [Fact]
    public void Packing_twice_writes_the_same_bytes()
    {
        string folder = Folder("icons", """{ "name": "ui/icons.bundle" }""", ("red.png", SolidPng(4, 4, 200)));
        string bundle = Path.Combine(Output, "ui/icons.bundle");
        // The sources carry other file times at each pack, years apart, so a stamp taken from them shows.
        SetFileTimes(folder, new DateTime(2011, 3, 4, 5, 6, 8, DateTimeKind.Utc));
        var before = DateTimeOffset.Now;
        BundlePacker.PackTree(Source, Output);
        var after = DateTimeOffset.Now;
        byte[] first = File.ReadAllBytes(bundle);
        SetFileTimes(folder, new DateTime(2019, 9, 10, 11, 12, 14, DateTimeKind.Utc));
        BundlePacker.PackTree(Source, Output);

        Assert.Equal(first, File.ReadAllBytes(bundle));
        // Zip times have a 2 s grain: a stamp of the packing moment would match two quick packs, so none may fall near it.
        using var zip = System.IO.Compression.ZipFile.OpenRead(bundle);
        Assert.All(zip.Entries, e => Assert.False(e.LastWriteTime > before.AddSeconds(-4) && e.LastWriteTime < after.AddSeconds(4), e.FullName));
    }

    /// <summary>
    /// Covers the description file as well as the images, because the search takes in the whole
    /// folder. No source then keeps the time of the test run.
    /// </summary>
    private static void SetFileTimes(string folder, DateTime time)
    {
        foreach (string file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            File.SetLastWriteTimeUtc(file, time);
            File.SetCreationTimeUtc(file, time);
        }
    }

    [Fact]
    public void Packing_unchanged_sources_again_leaves_their_bundles_and_packs_only_what_changed()
    {
        string icons = Folder("icons", """{ "name": "ui/icons.bundle" }""", ("red.png", SolidPng(4, 4, 200)));
        Folder("other", """{ "name": "ui/other.bundle" }""", ("blue.png", SolidPng(2, 2, 0)));
        string iconsBundle = Path.Combine(Output, "ui/icons.bundle"), otherBundle = Path.Combine(Output, "ui/other.bundle");
        BundlePacker.PackTree(Source, Output, skipUnchanged: true);
        // Setting both bundles back an hour makes a rewrite visible: a bundle packed again would
        // carry the present time. The next call must leave these times alone and still return both
        // names, so the result lists skipped bundles too.
        var old = DateTime.UtcNow.AddHours(-1);
        File.SetLastWriteTimeUtc(iconsBundle, old);
        File.SetLastWriteTimeUtc(otherBundle, old);

        Assert.Equal(["ui/icons.bundle", "ui/other.bundle"], BundlePacker.PackTree(Source, Output, skipUnchanged: true));
        Assert.Equal((old, old), (File.GetLastWriteTimeUtc(iconsBundle), File.GetLastWriteTimeUtc(otherBundle)));

        // Same size and time, other bytes: the content decides, not the file's date.
        File.WriteAllBytes(Path.Combine(icons, "red.png"), SolidPng(4, 4, 90));
        // The sources of this bundle have not changed, so only its missing output can cause the
        // repack. A skip that looked at the sources alone would leave it missing.
        File.Delete(otherBundle);
        BundlePacker.PackTree(Source, Output, skipUnchanged: true);
        var red = Bundle.Open(iconsBundle)!.LoadAllAssets()!.OfType<TextureAsset>().Single();
        Assert.Equal((byte)90, red.GetPixel(0, 0).Item1);
        Assert.True(File.Exists(otherBundle));

        // A pack that does not skip leaves no stamp behind to vouch for what it wrote.
        File.WriteAllBytes(Path.Combine(icons, "red.png"), SolidPng(4, 4, 200));
        BundlePacker.PackTree(Source, Output);
        // The last skipping pack saw red = 90, and the plain pack then wrote 200. Going back to 90
        // makes the sources match that earlier state again, so a stamp left from it would cause a
        // skip and the bundle would still hold 200.
        File.WriteAllBytes(Path.Combine(icons, "red.png"), SolidPng(4, 4, 90));
        BundlePacker.PackTree(Source, Output, skipUnchanged: true);
        red = Bundle.Open(iconsBundle)!.LoadAllAssets()!.OfType<TextureAsset>().Single();
        Assert.Equal((byte)90, red.GetPixel(0, 0).Item1);
    }

    /// <summary>
    /// A row holds the description, the name of an extra file ("" for none) and a fragment of the
    /// expected message. The extra file's content is the text "not an image" whatever its name, so
    /// bad.png fails as an image and slide.anim fails as JSON. In the rows with both "source" and
    /// "file", the first says what to read and the second the name to store it under.
    /// </summary>
    public static TheoryData<string, string, string> BadSources => new()
    {
        { """{ "assets": [] }""", "", "\"name\" must be a relative bundle file name" },
        { """{ "name": "../escape.bundle", "assets": [] }""", "", "\"name\" must be a relative bundle file name" },
        { """{ "name": "x.bundle" """, "", "not valid JSON" },
        { """{ "name": "x.bundle" }""", "clip.mp3", "no asset kind for this extension" },
        { """{ "name": "x.bundle", "assets": [ { "name": "a", "kind": "video", "file": "a.bin" } ] }""", "", "known \"kind\"" },
        { """{ "name": "x.bundle", "assets": [ { "name": "a", "kind": "texture", "file": "gone.png" } ] }""", "", "no file at" },
        { """{ "name": "x.bundle", "assets": [ { "name": "a", "kind": "texture", "file": "bad.png" } ] }""", "bad.png", "not a readable image" },
        { """{ "name": "x.bundle", "assets": [ { "name": "a", "kind": "text", "source": "bad.png", "file": "../up.txt" } ] }""", "bad.png", "unsafe file name" },
        { """{ "name": "x.bundle", "assets": [ { "name": "a", "kind": "texture", "manifestOf": "ui/" } ] }""", "", "only a manifest asset" },
        { """[ "x.bundle" ]""", "", "not a JSON object" },
        { """{ "name": "x.bundle", "dependencies": "ui/a.bundle", "assets": [] }""", "", "\"dependencies\" is not an array" },
        { """{ "name": "x.bundle", "dependencies": [ 7 ], "assets": [] }""", "", "a dependency is not a name" },
        { """{ "name": "x.bundle", "assets": { "a": "b" } }""", "", "\"assets\" is not an array" },
        { """{ "name": "x.bundle", "assets": [ "a.png" ] }""", "", "an asset is not a JSON object" },
        { """{ "name": "x.bundle", "assets": [ { "name": 5, "kind": "text", "file": "a.txt" } ] }""", "", "\"name\" of an asset is not a text" },
        { """{ "name": "x.bundle", "assets": [ { "name": "a", "kind": "text", "file": "bad.png" }, { "name": "b", "kind": "text", "source": "pack.json", "file": "bad.png" } ] }""",
            "bad.png", "assets \"a\" and \"b\" store different files as \"bad.png\"" },
        { """{ "name": "x.bundle" }""", "slide.anim", "not valid JSON" },
    };

    /// <summary>
    /// The rigs are valid JSON and fail on their references: a and b are each other's parent,
    /// "ghost" is not among the bones, and drawOrder names slot 4 where the single slot has index
    /// 0.
    /// </summary>
    [Theory]
    [InlineData("""{ "bones": [ { "name": "a", "parent": "b" }, { "name": "b", "parent": "a" } ] }""", "bone cycle")]
    [InlineData("""{ "bones": [ { "name": "a", "parent": "ghost" } ] }""", "missing parent")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a" } ], "drawOrder": [ 4 ] }""", "slot 4 is out of range")]
    public void A_rig_that_cannot_be_posed_is_refused_at_pack_time(string rig, string fragment)
    {
        Folder("character", """{ "name": "character/x.bundle" }""", ("x.rig", System.Text.Encoding.UTF8.GetBytes(rig)));

        var ex = Assert.Throws<PackException>(() => BundlePacker.PackTree(Source, Output));
        Assert.Contains("x.rig", ex.Message);
        Assert.Contains(fragment, ex.Message);
    }

    [Fact]
    public void A_generated_folder_packs_what_its_generator_writes_and_an_unknown_generator_is_named()
    {
        Folder("character", null, ("generate.json", "{ \"generator\": \"character-shapes\" }"u8.ToArray()));
        Folder("other", null, ("generate.json", "{ \"generator\": \"nothing\" }"u8.ToArray()));

        // The unknown generator makes the whole call throw, but the character folder is still
        // packed. What the generator wrote must reach the output without a "hero" folder being
        // left in the source tree.
        var ex = Assert.Throws<PackException>(() => BundlePacker.PackTree(Source, Output));

        Assert.Contains("\"generator\" must name one of character-shapes", ex.Message);
        Assert.True(File.Exists(Path.Combine(Output, "character/hero.bundle")));
        Assert.False(Directory.Exists(Path.Combine(Source, "character", "hero")));
    }

    [Theory]
    [MemberData(nameof(BadSources))]
    public void A_bad_source_is_refused_naming_its_fault_and_writes_nothing(string description, string extraFile, string fragment)
    {
        (string, byte[])[] files = extraFile == "" ? [] : [(extraFile, "not an image"u8.ToArray())];
        Folder("one", description, files);

        var ex = Assert.Throws<PackException>(() => BundlePacker.PackTree(Source, Output));
        Assert.Contains(fragment, ex.Message);
        // The output folder may not exist after a refusal, and enumerating a missing directory
        // throws, so its existence is tested first. The search counts files of any kind, not just
        // bundles.
        Assert.False(Directory.Exists(Output) && Directory.EnumerateFiles(Output, "*", SearchOption.AllDirectories).Any());
    }

    /// <summary>
    /// The third value is the fragment that names the refused asset, or null where the pack must
    /// succeed. "UI/Gray" is tried both as a material's shader and as a shader asset, since the two
    /// reach the check by different routes. In the shader rows nothing refers to gray.mat, so "{}"
    /// merely fills it.
    /// </summary>
    public static TheoryData<string, string, string?> ShaderNamings => new()
    {
        { """{ "name": "m.bundle", "assets": [ { "name": "gray", "kind": "material", "file": "gray.mat" } ] }""",
            """{ "shader": "UI/Gray" }""", "asset \"gray\" from" },
        { """{ "name": "m.bundle", "assets": [ { "name": "UI/Gray", "kind": "shader" } ] }""", "{}", "asset \"UI/Gray\"" },
        { """{ "name": "m.bundle", "assets": [ { "name": "gray", "kind": "material", "file": "gray.mat" } ] }""",
            """{ "shader": "Custom/UI/ImageGray", "floats": { "_UseGray": 1 } }""", null },
        { """{ "name": "m.bundle", "assets": [ { "name": "Sprites/Default", "kind": "shader" } ] }""", "{}", null },
    };

    [Theory]
    [MemberData(nameof(ShaderNamings))]
    public void A_material_or_shader_that_no_drawing_program_serves_is_refused(string description, string material, string? fragment)
    {
        Folder("m", description, ("gray.mat", System.Text.Encoding.UTF8.GetBytes(material)));

        // Accepted namings end here: the bundle must load again, and the asserts below apply to
        // refusals only.
        if (fragment == null)
        {
            BundlePacker.PackTree(Source, Output);
            Assert.NotNull(Bundle.Open(Path.Combine(Output, "m.bundle"))!.LoadAllAssets());
            return;
        }

        var ex = Assert.Throws<PackException>(() => BundlePacker.PackTree(Source, Output));
        Assert.Contains(fragment, ex.Message);
        Assert.Contains("the shader \"UI/Gray\" is not one the drawing layer serves", ex.Message);
        Assert.False(File.Exists(Path.Combine(Output, "m.bundle")));
    }

    [Fact]
    public void A_bad_source_does_not_stop_the_others_and_every_failure_is_named_at_the_end()
    {
        Folder("a-bad", """{ "name": "ui/font.bundle", "assets": [ { "name": "face", "kind": "font", "source": "/nowhere/face.ttf" } ] }""");
        Folder("b-good", """{ "name": "ui/icons.bundle" }""", ("red.png", SolidPng(4, 4, 200)));
        Folder("c-bad", """{ "name": "x.bundle" """);

        // The good folder sits between the two bad ones by name, so a packer that stopped at its
        // first failure would lose either the icons or the second message. The exception comes
        // only after the good bundle is written.
        var ex = Assert.Throws<PackException>(() => BundlePacker.PackTree(Source, Output));

        Assert.Contains("/nowhere/face.ttf", ex.Message);
        Assert.Contains("not valid JSON", ex.Message);
        Assert.NotNull(Bundle.Open(Path.Combine(Output, "ui/icons.bundle"))!.LoadAllAssets());
        Assert.False(File.Exists(Path.Combine(Output, "ui/font.bundle")));
    }

    [Fact]
    public void Two_folders_naming_one_bundle_are_refused()
    {
        // Both descriptions are valid by themselves. The fault shows only when the folders are
        // compared, as both would write to the same output path.
        Folder("a", """{ "name": "x.bundle", "assets": [] }""");
        Folder("b", """{ "name": "x.bundle", "assets": [] }""");
        Assert.Contains("two source folders make the bundle x.bundle", Assert.Throws<PackException>(() => BundlePacker.PackTree(Source, Output)).Message);
    }

    [Fact]
    public void The_command_line_reports_usage_failure_and_success_by_exit_code()
    {
        // No arguments gives 2 for wrong usage, a source folder that does not exist gives 1 for a
        // failed pack, and a finished pack gives 0. Scripts can thus tell a bad call from bad
        // content.
        Assert.Equal(2, Program.Main([]));
        Assert.Equal(1, Program.Main([Path.Combine(m_root, "nowhere"), Output]));
        Folder("icons", """{ "name": "ui/icons.bundle" }""", ("red.png", SolidPng(1, 1, 1)));
        Assert.Equal(0, Program.Main([Source, Output]));
        Assert.True(File.Exists(Path.Combine(Output, "ui/icons.bundle")));
    }

    /// <summary>
    /// The three clips parse as JSON but break a rule of playback: a transform has no "wobble"
    /// property, "sideways" is not a wrap mode, and the key times run from 1 back to 0. The message
    /// must also name the clip, so that its author can find it among many.
    /// </summary>
    [Theory]
    [InlineData("""{ "curves": [ { "component": "transform", "property": "wobble", "keys": [ { "time": 0, "value": 1 } ] } ] }""", "transform.wobble")]
    [InlineData("""{ "wrap": "sideways", "curves": [] }""", "\"wrap\" is \"sideways\"")]
    [InlineData("""{ "curves": [ { "component": "transform", "property": "position.x", "keys": [ { "time": 1, "value": 0 }, { "time": 0, "value": 1 } ] } ] }""", "not in increasing time")]
    public void A_clip_source_that_would_not_play_right_is_refused_at_pack_time(string clip, string fragment)
    {
        Folder("clips", """{ "name": "animation/ui.bundle" }""", ("slide.anim", System.Text.Encoding.UTF8.GetBytes(clip)));
        var ex = Assert.Throws<PackException>(() => BundlePacker.PackTree(Source, Output));
        Assert.Contains("slide", ex.Message);
        Assert.Contains(fragment, ex.Message);
    }

    [Fact]
    public void A_clip_source_packs_into_an_animation_clip()
    {
        // The .anim extension alone selects the clip kind, as the description lists no assets. The
        // clip takes its name from the file and its length from the last key, here 0.5 s.
        Folder("clips", """{ "name": "animation/ui.bundle" }""", ("slide.anim", """
            { "wrap": "loop", "curves": [ { "path": "Panel", "component": "transform", "property": "position.x",
              "keys": [ { "time": 0, "value": -8, "interpolation": "smooth" }, { "time": 0.5, "value": 0 } ] } ] }
            """u8.ToArray()));
        BundlePacker.PackTree(Source, Output);
        var clip = Assert.IsType<Zantor.Platform.Animation.AnimationClip>(Assert.Single(Bundle.Open(Path.Combine(Output, "animation/ui.bundle"))!.LoadAllAssets()!));
        Assert.Equal("slide", clip.Name);
        Assert.Equal(0.5f, clip.Length);
        Assert.Equal(Zantor.Platform.Animation.ClipWrap.Loop, clip.Wrap);
        Assert.Equal("Panel", Assert.Single(clip.Curves).Path);
    }
}
