/*
 * Checks packing and unpacking of patch archives on real files in a private temp folder. Most
 * tests build an archive, run it through the Unzip helper, which starts the extraction, waits for
 * its end and returns its success, and then inspect the destination and ZipFile's static results.
 * The failure tests share one rule: an archive is installed whole or not at all, so files already
 * in the destination keep their content. The rest cover Zip itself and path normalisation.
 */
using Zantor.Client.Online;
using Zantor.Client.Tests.Support;

namespace Zantor.Client.Tests.Online;

public sealed class ZipFileTests : ClientTest
{
    /// <summary>
    /// A new GUID for each test instance keeps tests apart, so a search of the whole folder finds
    /// just this test's files.
    /// </summary>
    private readonly string m_root = Path.Combine(Path.GetTempPath(), "zt-zip-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Lies two levels below the test root, so an entry such as "../evil.txt" would land in
    /// "update", still inside the root, where the search finds it and Dispose removes it.
    /// </summary>
    private string Dst => Path.Combine(m_root, "update", "folder");

    public override void Dispose()
    {
        base.Dispose();
        if (Directory.Exists(m_root)) Directory.Delete(m_root, true);
    }

    private string WriteArchive(byte[] bytes)
    {
        Directory.CreateDirectory(m_root);
        string path = Path.Combine(m_root, "patch.zip");
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// UnZip returns true once the work has started, even for an archive that doesn't exist.
    /// Success or failure is known just after the wait, and the result is static, so it belongs to
    /// the latest run.
    /// </summary>
    private bool Unzip(string archive)
    {
        Assert.True(ZipFile.UnZip(archive, Dst));
        Assert.True(ZipFile.WaitForUnzip(TimeSpan.FromSeconds(30)));
        Assert.False(ZipFile.Unzipping);
        return ZipFile.UnzipSuccess;
    }

    [Fact]
    public void The_local_info_entry_is_written_beside_the_live_one_and_bundles_keep_their_path()
    {
        string archive = WriteArchive(PatchArchive.Build(("pruxconfig/localinfo.xml", "<info/>"), ("ui/main.bundle", "bundle bytes"),
            ("old/pruxconfig/localinfo.xml", "<old/>")));

        Assert.True(Unzip(archive));

        // An entry "pruxconfig/localinfo.xml" is written as "localinfo.tmp", also when that folder
        // lies deeper as under "old". The bundle keeps its own name.
        Assert.Equal("<info/>", File.ReadAllText(Path.Combine(Dst, "pruxconfig/localinfo.tmp")));
        Assert.False(File.Exists(Path.Combine(Dst, "pruxconfig/localinfo.xml")));
        Assert.Equal("<old/>", File.ReadAllText(Path.Combine(Dst, "old/pruxconfig/localinfo.tmp")));
        Assert.False(File.Exists(Path.Combine(Dst, "old/pruxconfig/localinfo.xml")));
        Assert.Equal("bundle bytes", File.ReadAllText(Path.Combine(Dst, "ui/main.bundle")));
        Assert.Equal(ZipFile.NeedUnzippedSize, ZipFile.UnzippedSize);
        // The sizes count unpacked bytes: 7 + 12 + 6 = 25.
        Assert.Equal("<info/>".Length + "bundle bytes".Length + "<old/>".Length, ZipFile.UnzippedSize);
        Assert.False(Directory.Exists(Dst + ".unzipping"));
    }

    /// <summary>
    /// "./a.txt" and "a.txt" name the same file. The replaced entry doesn't count towards the size
    /// either: 6 bytes of "second" and 1 of "b" make 7, so progress can still reach its total.
    /// </summary>
    [Fact]
    public void A_name_that_comes_twice_is_written_once_from_its_last_entry()
    {
        string archive = WriteArchive(PatchArchive.Build(("a.txt", "first"), ("b.txt", "b"), ("./a.txt", "second")));

        Assert.True(Unzip(archive));

        Assert.Equal("second", File.ReadAllText(Path.Combine(Dst, "a.txt")));
        Assert.Equal("second".Length + 1, ZipFile.NeedUnzippedSize);
        Assert.Equal(ZipFile.NeedUnzippedSize, ZipFile.UnzippedSize);
    }

    [Fact]
    public void A_damaged_archive_fails_and_writes_nothing()
    {
        var bytes = PatchArchive.Build(("a.txt", new string('x', 5000)), ("b.txt", "b"));
        // Zeroes bytes 40 to 239, inside the archive. The intact text of b.txt must not be written
        // on its own.
        Array.Clear(bytes, 40, 200);

        Assert.False(Unzip(WriteArchive(bytes)));
        Assert.False(File.Exists(Path.Combine(Dst, "b.txt")));
        Assert.Contains(Log.Errors, l => l.Contains("ZipFile.UnZip failed!"));
    }

    [Theory]
    [InlineData(EntryDamage.WrongCrc, "fails its CRC check")]
    [InlineData(EntryDamage.InflatesShort, "inflates to 3890 of its declared 3900 bytes")]
    [InlineData(EntryDamage.InflatesLong, "inflates to more than its declared 3880 bytes")]
    [InlineData(EntryDamage.InflatesLongWithItsPrefixCrc, "inflates to more than its declared 3880 bytes")]
    public void A_damaged_entry_fails_the_extraction_and_leaves_the_installed_files_as_they_were(EntryDamage damage, string reason)
    {
        Directory.CreateDirectory(Dst);
        File.WriteAllText(Path.Combine(Dst, "kept.txt"), "old");
        // The numbers 0 to 999 give 10 + 180 + 2700 = 2890 digits, padded with "x" to 3890. The
        // declared sizes of 3900 and 3880 in the messages are therefore ten too many and ten too
        // few.
        string data = string.Concat(Enumerable.Range(0, 1000)).PadRight(3890, 'x');
        // The damaged entry stands between two good ones. "kept.txt" comes first, so its old
        // content shows that no entry is installed before all have been checked.
        var archive = PatchArchive.Build(("kept.txt", "new"), ("ui/damaged.bundle", data), ("z.txt", "last")).Damage("ui/damaged.bundle", damage);

        Assert.False(Unzip(WriteArchive(archive)));

        Assert.Equal("old", File.ReadAllText(Path.Combine(Dst, "kept.txt")));
        Assert.Equal(new[] { "kept.txt" }, Directory.GetFiles(Dst, "*", SearchOption.AllDirectories).Select(Path.GetFileName));
        // Neither the staging folder nor the completion marker may remain, or a later step could
        // take the failed extraction for a usable one.
        Assert.False(Directory.Exists(PatchInstall.StagingFolder(Dst)));
        Assert.False(File.Exists(PatchInstall.CompleteMarker(Dst)));
        Assert.Contains("\"ui/damaged.bundle\" " + reason, ZipFile.LastError);
        Assert.Contains(Log.Errors, l => l.Contains("ZipFile.UnZip failed!") && l.Contains(reason));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void Entries_stored_or_packed_at_any_level_pass_their_checks(int level)
    {
        string source = Path.Combine(m_root, "source");
        Directory.CreateDirectory(source);
        // An empty file has no data to check and a 200,000 byte file spans many buffers, so both
        // ends are tried at level 0, which stores, and at level 9.
        File.WriteAllBytes(Path.Combine(source, "empty.bin"), []);
        File.WriteAllBytes(Path.Combine(source, "big.bin"), Enumerable.Range(0, 200_000).Select(i => (byte)(i * 7 % 251)).ToArray());
        string archive = Path.Combine(m_root, "out", "packed.zip");

        Assert.True(ZipFile.Zip(source, archive, level));
        Assert.True(Unzip(archive), ZipFile.LastError);

        Assert.Empty(File.ReadAllBytes(Path.Combine(Dst, "empty.bin")));
        Assert.Equal(File.ReadAllBytes(Path.Combine(source, "big.bin")), File.ReadAllBytes(Path.Combine(Dst, "big.bin")));
    }

    [Fact]
    public void A_missing_archive_fails()
    {
        Assert.False(Unzip(Path.Combine(m_root, "none.zip")));
    }

    /// <summary>
    /// Covers climbing out with either slash, climbing out after first going down, an absolute
    /// path, and drive letters both at the start and inside a path.
    /// </summary>
    [Theory]
    [InlineData("../evil.txt")]
    [InlineData("..\\evil.txt")]
    [InlineData("sub/../../evil.txt")]
    [InlineData("{root}/outside/evil.txt")]
    [InlineData("C:/evil.txt")]
    [InlineData("sub/C:evil.txt")]
    public void An_entry_leaving_the_folder_fails_the_whole_archive_and_writes_nothing(string entry)
    {
        Directory.CreateDirectory(Dst);
        File.WriteAllText(Path.Combine(Dst, "kept.txt"), "old");
        // A rooted entry names a private folder: a failed run leaves nothing in the shared temp folder.
        entry = entry.Replace("{root}", m_root);
        string archive = WriteArchive(PatchArchive.Build(("kept.txt", "new"), (entry, "evil")));

        Assert.False(Unzip(archive));

        Assert.Equal("old", File.ReadAllText(Path.Combine(Dst, "kept.txt")));
        // Searches the whole test root and not just the destination, because an escaped file would
        // lie outside the latter.
        Assert.Empty(Directory.EnumerateFiles(m_root, "evil.txt", SearchOption.AllDirectories));
        Assert.Contains(entry, ZipFile.LastError);
    }

    /// <summary>
    /// The first row has a folder where a file must go. The other two have a file where a folder is
    /// needed, directly above the entry and one level higher.
    /// </summary>
    [Theory]
    [InlineData("ui/a.bundle/", "ui/a.bundle")]
    [InlineData("ui", "ui/x.bundle")]
    [InlineData("ui", "ui/deep/x.bundle")]
    public void An_entry_that_cannot_take_its_place_fails_the_archive_before_any_file_moves(string existing, string entry)
    {
        // A folder (name ending in "/") or a file already in the destination, in the way of the entry.
        string inTheWay = Path.Combine(Dst, existing.TrimEnd('/'));
        if (existing.EndsWith('/')) Directory.CreateDirectory(inTheWay);
        else
        {
            Directory.CreateDirectory(Dst);
            File.WriteAllText(inTheWay, "old");
        }
        // Nothing blocks "first.txt" and it comes first, so its absence shows that obstacles are
        // looked for before files are moved.
        string archive = WriteArchive(PatchArchive.Build(("first.txt", "new"), (entry, "x")));

        Assert.False(Unzip(archive));

        Assert.False(File.Exists(Path.Combine(Dst, "first.txt")));
        // The obstacle must still be what it was: a folder in the first case, a file in the
        // others.
        Assert.Equal(existing.EndsWith('/'), Directory.Exists(inTheWay));
        Assert.Contains(entry, ZipFile.LastError);
    }

    /// <summary>
    /// Each entry of 600 bytes fits under the cap of 1000, but together they make 1200, so the
    /// limit applies to the sum. "a.txt" must be missing although it would fit alone.
    /// </summary>
    [Fact]
    public void An_archive_above_the_unpacked_cap_fails_and_writes_nothing()
    {
        ZTOnlineSettings.Instance.MaxPatchUnpackedBytes = 1000;
        string archive = WriteArchive(PatchArchive.Build(("a.txt", new string('a', 600)), ("b.txt", new string('b', 600))));

        Assert.False(Unzip(archive));

        Assert.False(File.Exists(Path.Combine(Dst, "a.txt")));
        Assert.Contains("cap", ZipFile.LastError);
    }

    [Fact]
    public void Zip_packs_a_folder_that_unzips_to_the_same_files()
    {
        string source = Path.Combine(m_root, "source");
        Directory.CreateDirectory(Path.Combine(source, "ui", "deep"));
        File.WriteAllText(Path.Combine(source, "top.txt"), "top");
        // The cast to byte wraps after 255, so the file repeats all 256 byte values.
        File.WriteAllBytes(Path.Combine(source, "ui", "deep", "data.bin"), Enumerable.Range(0, 10_000).Select(i => (byte)i).ToArray());
        string archive = Path.Combine(m_root, "out", "packed.zip");

        Assert.True(ZipFile.Zip(source, archive, 9));
        Assert.True(Unzip(archive));

        Assert.Equal("top", File.ReadAllText(Path.Combine(Dst, "top.txt")));
        Assert.Equal(File.ReadAllBytes(Path.Combine(source, "ui", "deep", "data.bin")), File.ReadAllBytes(Path.Combine(Dst, "ui", "deep", "data.bin")));
    }

    [Fact]
    public void Zip_that_fails_keeps_the_archive_that_was_there_and_leaves_no_partial_one()
    {
        string archive = Path.Combine(m_root, "out", "packed.zip");
        Directory.CreateDirectory(Path.GetDirectoryName(archive)!);
        File.WriteAllText(archive, "the archive of an earlier run");

        // The missing source folder makes Zip fail. The listing below must show the earlier
        // archive alone, so no half-written file may stay beside it.
        Assert.False(ZipFile.Zip(Path.Combine(m_root, "missing"), archive, 9));

        Assert.Equal("the archive of an earlier run", File.ReadAllText(archive));
        Assert.Equal(new[] { archive }, Directory.GetFiles(Path.GetDirectoryName(archive)!));
        Assert.Contains(Log.Errors, l => l.Contains("ZipFile.Zip failed!"));
    }

    [Fact]
    public void Zip_into_the_folder_it_packs_leaves_its_own_archive_out()
    {
        string source = Path.Combine(m_root, "source");
        Directory.CreateDirectory(source);
        File.WriteAllText(Path.Combine(source, "a.txt"), "a");
        string archive = Path.Combine(source, "self.zip");

        Assert.True(ZipFile.Zip(source, archive, 0));
        // The second run finds the first run's archive lying in the source folder. It must replace
        // that file without packing it, so unpacking gives "a.txt" alone.
        Assert.True(ZipFile.Zip(source, archive, 0));
        Assert.True(Unzip(archive));

        Assert.Equal(new[] { "a.txt" }, Directory.GetFiles(Dst).Select(Path.GetFileName));
        Assert.Equal(new[] { "a.txt", "self.zip" }, Directory.GetFiles(source).Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// Backslashes become forward slashes in both results, and the directory part drops the last
    /// name together with its slash: "a\b\c.zip" gives "a/b". A leading slash is kept.
    /// </summary>
    [Theory]
    [InlineData("a\\b\\c.zip", "a/b/c.zip", "a/b")]
    [InlineData("file.zip", "file.zip", "")]
    [InlineData("", "", "")]
    [InlineData("/root/x", "/root/x", "/root")]
    public void Paths_are_normalised_to_forward_slashes(string path, string normal, string dir)
    {
        Assert.Equal(normal, ZipFile.NormalizePath(path));
        Assert.Equal(dir, ZipFile.GetDirPath(path));
    }
}
