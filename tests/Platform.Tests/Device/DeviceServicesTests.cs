using Zantor.Platform.Device;
using Zantor.Platform.Hosting;
using Zantor.Platform.Tests.Support;

namespace Zantor.Platform.Tests.Device;

public sealed class DeviceServicesTests : IDisposable
{
    private readonly TempFolder m_Folder = new();
    private readonly LogCapture m_Log = new();

    public void Dispose()
    {
        m_Log.Dispose();
        m_Folder.Dispose();
    }

    [Theory]
    [InlineData("https://example.org", true)]
    [InlineData("http://127.0.0.1:8080/a?b=c", true)]
    [InlineData("HTTPS://EXAMPLE.ORG/x", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:a@b.c", false)]
    [InlineData("--help", false)]
    [InlineData("example.org", false)]
    [InlineData("https://example.org/\n", false)]
    [InlineData("https://", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_absolute_web_addresses_are_openable(string? url, bool openable)
    {
        Assert.Equal(openable, WebAddress.IsOpenable(url));
    }

    [Fact]
    public void The_identifier_is_made_once_and_kept()
    {
        string first = DeviceIdentifier.Load(m_Folder.Path);

        Assert.Equal(first, DeviceIdentifier.Load(m_Folder.Path));
        // The file holds the identifier and nothing else, not even a line break at the end.
        Assert.Equal(first, File.ReadAllText(m_Folder.File(DeviceIdentifier.FileName)));
    }

    [Fact]
    public void A_damaged_identifier_file_is_replaced_and_logged()
    {
        File.WriteAllText(m_Folder.File(DeviceIdentifier.FileName), "not an id");

        string made = DeviceIdentifier.Load(m_Folder.Path);

        // 32 lower-case hexadecimal digits, a form that the text "not an id" does not have.
        Assert.Matches("^[0-9a-f]{32}$", made);
        // The new identifier was written over the damaged text, so a second load returns the same
        // one.
        Assert.Equal(made, DeviceIdentifier.Load(m_Folder.Path));
        Assert.Contains(m_Log.Warnings, w => w.Contains("damaged"));
    }

    [Fact]
    public void An_identifier_that_cannot_be_kept_still_serves_the_run()
    {
        // A file where the folder should be: the folder cannot be made.
        File.WriteAllText(m_Folder.File("blocked"), "");

        string made = DeviceIdentifier.Load(m_Folder.File("blocked"));

        // A usable identifier comes back although it could not be stored, and a warning takes the
        // place of an exception.
        Assert.Matches("^[0-9a-f]{32}$", made);
        Assert.Contains(m_Log.Warnings, w => w.Contains("cannot be kept"));
    }

    [Fact]
    public void A_headless_host_has_no_graphics_device_and_records_what_it_was_asked()
    {
        var host = new HeadlessHost(new HostOptions { PersistentDataPath = m_Folder.Path });
        var services = (HeadlessServices)host.Engine.Services;

        Assert.Same(GraphicsInfo.None, services.Device.Graphics);
        Assert.True(services.Device.SystemMemoryMegabytes > 0);
        Assert.True(services.SetClipboardText("code"));
        Assert.True(services.OpenUrl("https://example.org"));
        Assert.False(services.OpenUrl("file:///etc/passwd"));
        Assert.Equal("code", services.GetClipboardText());
        // The refused file address is missing from the list and shows up in the error log instead.
        Assert.Equal(new[] { "https://example.org" }, services.OpenedUrls);
        Assert.Contains(m_Log.Errors, e => e.Contains("file:///etc/passwd"));
    }

    [Fact]
    public void The_browser_gets_the_address_as_its_one_argument_without_a_shell()
    {
        string record = m_Folder.File("args");
        string opener = m_Folder.File("opener.sh");
        // The script writes the number of its arguments and then the first one, on two lines.
        WriteOpener(opener, $"printf '%s\\n' \"$#\" \"$1\" > '{record}'");
        // A shell would act on the &, $( ) and ; in this address, so it arrives whole only if it
        // is passed directly as an argument.
        const string url = "https://example.org/?a=1&b=$(touch%20x);c";

        Assert.True(new SystemBrowser(opener).Open(url));

        string[] lines = WaitForLines(record);
        // A count of 1 shows that the address was not split and that nothing was added to it.
        Assert.Equal(new[] { "1", url }, lines);
    }

    [Fact]
    public void A_refused_address_starts_nothing_and_a_missing_opener_is_logged()
    {
        string record = m_Folder.File("started");
        string opener = m_Folder.File("opener.sh");
        // The script would create the marker file, so its absence shows that the refused address
        // never reached the opener.
        WriteOpener(opener, $"touch '{record}'");

        Assert.False(new SystemBrowser(opener).Open("file:///etc/passwd"));
        Assert.False(new SystemBrowser(m_Folder.File("no-such-opener")).Open("https://example.org"));

        Assert.False(File.Exists(record));
        Assert.Contains(m_Log.Errors, e => e.Contains("did not start"));
    }

    /// <summary>A stand-in opener program: a shell script of one command.</summary>
    private static void WriteOpener(string path, string command)
    {
        File.WriteAllText(path, "#!/bin/sh\n" + command + "\n");
        // The script can be started directly only with the execute permission, and Unix file modes
        // cannot be set on Windows.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>The opener runs on its own; its output is there once it has ended.</summary>
    private static string[] WaitForLines(string path)
    {
        // Waits for up to 200 times 25 ms, about five seconds.
        for (int i = 0; i < 200; i++)
        {
            // The file can exist before its contents are complete, so both lines must be there
            // before it counts as finished.
            if (File.Exists(path) && File.ReadAllLines(path) is { Length: 2 } lines) return lines;
            Thread.Sleep(25);
        }
        // After the wait, returns whatever there is, so the caller's comparison fails showing the
        // actual content.
        return File.Exists(path) ? File.ReadAllLines(path) : [];
    }
}
