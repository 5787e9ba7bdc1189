/*
 * Checks that preferences survive a save and a reload, and what is loaded after an interrupted
 * save or from a damaged file. Each test works on one path in its own temporary folder and usually
 * opens a second Preferences on it, so that the values read come from disk and not from memory.
 * Some tests write the main or the temporary file by hand to imitate a crash or damage.
 */
using Zantor.Platform.Storage;
using Zantor.Platform.Tests.Support;

namespace Zantor.Platform.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    private readonly TempFolder m_Folder = new();
    private readonly LogCapture m_Log = new();

    public void Dispose()
    {
        m_Log.Dispose();
        m_Folder.Dispose();
    }

    /// <summary>
    /// Tests that put a file here by hand first make sure that "sub" exists.
    /// </summary>
    private string PrefsPath => m_Folder.File("sub/preferences.json");

    [Fact]
    public void Values_of_each_kind_survive_a_save_and_a_reload()
    {
        var prefs = Preferences.Open(PrefsPath);
        prefs.SetInt("volume", -7);
        // The sum is not a short decimal and is compared exactly below, so the file has to hold
        // enough digits to restore the same float.
        prefs.SetFloat("gamma", 0.1f + 0.2f);
        prefs.SetString("name", "\"quoted\" ü\n");
        prefs.SetString("gone", "x");
        prefs.DeleteKey("gone");
        Assert.True(prefs.Save());

        var back = Preferences.Open(PrefsPath);
        Assert.Equal(-7, back.GetInt("volume"));
        Assert.Equal(0.1f + 0.2f, back.GetFloat("gamma"));
        Assert.Equal("\"quoted\" ü\n", back.GetString("name"));
        Assert.False(back.HasKey("gone"));
        Assert.False(back.HasUnsavedChanges);
    }

    [Fact]
    public void A_value_read_as_another_kind_or_missing_gives_the_default()
    {
        var prefs = Preferences.Open(PrefsPath);
        prefs.SetInt("n", 3);
        // Kinds are not converted: an int 3 read as a float gives the default 9, not 3. HasKey
        // ignores the kind.
        Assert.Equal(9f, prefs.GetFloat("n", 9f));
        Assert.Equal("d", prefs.GetString("n", "d"));
        Assert.Equal(5, prefs.GetInt("missing", 5));
        Assert.True(prefs.HasKey("n"));
    }

    [Fact]
    public void Unsaved_changes_are_not_on_disk()
    {
        var prefs = Preferences.Open(PrefsPath);
        prefs.SetInt("a", 1);
        prefs.Save();
        prefs.SetInt("a", 2);
        // Neither setting nor deleting touches the file before Save, so a fresh open still finds
        // the 1.
        prefs.DeleteAll();
        Assert.Equal(1, Preferences.Open(PrefsPath).GetInt("a"));
    }

    [Fact]
    public void A_crash_while_writing_leaves_a_half_temp_file_and_the_last_saved_values_load()
    {
        var prefs = Preferences.Open(PrefsPath);
        prefs.SetString("hero", "saved");
        prefs.Save();

        // The process died in the middle of the next save: a cut-off temporary file remains.
        prefs.SetString("hero", "newer");
        using (var stream = new MemoryStream())
        {
            prefs.WriteTo(stream);
            File.WriteAllBytes(prefs.TempPath, stream.ToArray()[..(int)(stream.Length / 2)]);
        }

        // The main file wins over the cut-off temporary one.
        var reloaded = Preferences.Open(PrefsPath);
        Assert.Equal("saved", reloaded.GetString("hero"));

        // The leftover file must not block the next Save, which also has to clear it away.
        reloaded.SetInt("after", 1);
        Assert.True(reloaded.Save());
        Assert.False(File.Exists(reloaded.TempPath));
        Assert.Equal("saved", Preferences.Open(PrefsPath).GetString("hero"));
    }

    [Fact]
    public void A_complete_temp_file_without_a_main_file_is_the_newest_state_and_is_restored()
    {
        var prefs = Preferences.Open(PrefsPath);
        prefs.SetInt("level", 12);
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        // Save is never called, so the complete temporary file is the only copy. Restoring it is
        // reported with one warning.
        using (var stream = File.Create(prefs.TempPath)) prefs.WriteTo(stream);

        var restored = Preferences.Open(PrefsPath);
        Assert.Equal(12, restored.GetInt("level"));
        Assert.Single(m_Log.Warnings);
    }

    /// <summary>
    /// The rows are text that is not JSON, JSON whose root is not an object, and an object with one
    /// good entry, one value of the wrong type and one entry of the wrong shape.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2]")]
    [InlineData("{\"a\": {\"int\": 1}, \"b\": {\"int\": \"x\"}, \"c\": 5}")]
    public void A_damaged_file_is_logged_and_what_can_be_read_is_kept(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        File.WriteAllText(PrefsPath, content);
        var prefs = Preferences.Open(PrefsPath);
        Assert.NotEmpty(m_Log.Lines);
        // Only the last row starts with a brace and holds a readable "a"; the other two fall back
        // to the default 0.
        Assert.Equal(content.StartsWith('{') ? 1 : 0, prefs.GetInt("a"));
        Assert.False(prefs.HasKey("b"));
    }
}
