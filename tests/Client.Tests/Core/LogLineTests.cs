/*
 * Checks how a log line is put together and how ZTLogManager hands it to its sinks. The format
 * cases call ZTLog.BuildLine directly with a fixed time. The manager tests log through the shared
 * instance and read the lines back from Log, the inherited sink that is already in the manager's
 * list when a test begins.
 */
using Zantor.Client.Core;
using Zantor.Client.Tests.Support;
using Zantor.Platform.Diagnostics;
using Zantor.Platform.Hosting;
using Level = Zantor.Client.Core.ZTLog.ZTLogLevel;

namespace Zantor.Client.Tests.Core;

public sealed class LogLineTests : ClientTest
{
    private static readonly DateTime s_time = new(2026, 3, 7, 9, 5, 2);

    /// <summary>
    /// With null or empty arguments the text is not formatted, so its braces stay. When there are
    /// too few arguments the line is still written: the raw text comes first and the arguments
    /// follow in brackets, as in "[only one]".
    /// </summary>
    public static TheoryData<Level, string, object?[]?, string> Lines => new()
    {
        { Level.Info, "plain", null, "2026/03/07 09:05:02: INFO: plain" },
        { Level.Warning, "count {0} of {1}", new object?[] { 3, "x" }, "2026/03/07 09:05:02: WARN: count 3 of x" },
        { Level.Error, "kept {0} as is", null, "2026/03/07 09:05:02: ERROR: kept {0} as is" },
        { Level.Error, "kept {0} as is", Array.Empty<object?>(), "2026/03/07 09:05:02: ERROR: kept {0} as is" },
        { Level.Info, "{0:F2}", new object?[] { 1.5 }, "2026/03/07 09:05:02: INFO: 1.50" },
        { Level.Info, "null {0}", new object?[] { null }, "2026/03/07 09:05:02: INFO: null " },
        { Level.Warning, "two {0} {1}", new object?[] { "only one" }, "2026/03/07 09:05:02: WARN: two {0} {1} [only one]" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Lines_read_time_level_and_text(Level level, string format, object?[]? args, string expected)
    {
        Assert.Equal(expected, ZTLog.BuildLine(level, format, args, s_time));
    }

    [Fact]
    public void The_manager_sends_each_level_to_every_sink_in_order()
    {
        var second = new MemoryLog();
        ZTLogManager.Instance.AddSink(second);

        ZTLogManager.Instance.LogInfo("i {0}", 1);
        ZTLogManager.Instance.LogWarn("w");
        ZTLogManager.Instance.LogError("e");

        foreach (var sink in new[] { Log, second })
        {
            Assert.Collection(sink.Lines,
                l => Assert.EndsWith(": INFO: i 1", l),
                l => Assert.EndsWith(": WARN: w", l),
                l => Assert.EndsWith(": ERROR: e", l));
        }
    }

    [Fact]
    public void The_ui_sink_joins_once_and_release_empties_the_list()
    {
        var manager = ZTLogManager.Instance;
        manager.InitUILog();
        manager.InitUILog();
        Assert.Single(manager.Logs.OfType<ZTUILog>());

        // Release drops the inherited Log along with the UI sink, so the line logged next reaches
        // neither.
        manager.Release();
        manager.LogInfo("after release");

        Assert.Empty(manager.Logs);
        Assert.Empty(Log.Lines);
    }

    [Fact]
    public void After_init_the_platform_layers_lines_reach_the_sinks_unformatted()
    {
        using var folder = new GameFolder();
        ZTLogManager.Instance.Init();

        // Init is what connects PlatformLog to the manager. Its messages are finished text, so
        // '{0}' must arrive as it stands.
        PlatformLog.Warn("no object named '{0}'");
        PlatformLog.Error("render failed");

        Assert.Contains(Log.Warnings, l => l.EndsWith(": WARN: no object named '{0}'"));
        Assert.Contains(Log.Errors, l => l.EndsWith(": ERROR: render failed"));
    }
}
