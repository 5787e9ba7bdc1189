/*
 * Checks the log of loaded files, which keeps one bare file name per line in initloadfiles.log
 * under the temp data folder. Each test works in its own GameFolder and takes the shared
 * ZTInitFileLog.Instance through Init, Log and End in that order. Contents is read only after End
 * has closed the file.
 */
using Zantor.Client.Core;
using Zantor.Client.Tests.Support;

namespace Zantor.Client.Tests.Core;

public sealed class InitFileLogTests : ClientTest
{
    private readonly GameFolder m_folder;

    public InitFileLogTests() => m_folder = new GameFolder();

    public override void Dispose()
    {
        base.Dispose();
        m_folder.Dispose();
    }

    private string Contents() => File.ReadAllText(Path.Combine(m_folder.TempData, "initloadfiles.log"));

    [Fact]
    public void Each_file_name_is_written_once_whatever_its_folder()
    {
        var log = ZTInitFileLog.Instance;
        Assert.True(log.Init());

        // Both effect.xml paths reduce to the same name, so the second adds nothing, and a
        // backslash separates folders just as a slash does.
        log.Log("/game/pruxconfig/effect.xml");
        log.Log("/game/update/pruxconfig/effect.xml");
        log.Log("C:\\game\\ui\\ui.bundle");
        log.Log("ui/ui.bundle");
        log.Log("plain.txt");
        log.End();

        Assert.Equal("effect.xml\r\nui.bundle\r\nplain.txt\r\n", Contents());
    }

    [Fact]
    public void After_end_nothing_more_is_written()
    {
        var log = ZTInitFileLog.Instance;
        log.Init();
        log.Log("a.txt");
        log.End();

        log.Log("b.txt");

        Assert.False(log.IsOpen);
        Assert.Equal("a.txt\r\n", Contents());
    }

    [Fact]
    public void Init_replaces_the_previous_runs_file()
    {
        m_folder.Write("tempdata/initloadfiles.log", "stale.txt\r\n");
        var log = ZTInitFileLog.Instance;

        log.Init();
        log.Log("fresh.txt");
        log.End();

        Assert.Equal("fresh.txt\r\n", Contents());
    }

    [Fact]
    public void A_full_disk_stops_the_log_without_failing_the_loads_that_write_to_it()
    {
        Directory.CreateDirectory(m_folder.TempData);
        // On Linux /dev/full opens normally but refuses each write for lack of space, so Init
        // succeeds and the failure comes later. The two Log calls and End together report it once.
        File.CreateSymbolicLink(Path.Combine(m_folder.TempData, "initloadfiles.log"), "/dev/full");
        var log = ZTInitFileLog.Instance;
        Assert.True(log.Init());

        log.Log("a.txt");
        log.Log("b.txt");
        log.End();

        Assert.False(log.IsOpen);
        Assert.Single(Log.Errors, e => e.Contains("initloadfiles.log") && e.Contains("No space left"));
    }

    [Fact]
    public void Without_a_file_log_and_end_do_nothing()
    {
        // A plain file holds the folder's name, so the log cannot be created and Init returns
        // false instead of throwing.
        m_folder.Write("tempdata", "a file where the folder should be");
        var log = ZTInitFileLog.Instance;

        Assert.False(log.Init());
        log.Log("a.txt");
        log.End();

        Assert.False(log.IsOpen);
    }
}
