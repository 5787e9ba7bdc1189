/*
 * Checks that the VM can open a native Lua module and use it, and that a missing LuaJIT library is
 * reported in one readable line.
 */
using Zantor.Platform.Lua;

namespace Zantor.Platform.Tests.Lua;

/// <summary>The system's LPeg package loaded into our VM (the package is installed by the CI script).</summary>
public sealed class LpegTests : IDisposable
{
    private const string DebianModule = "/usr/lib/x86_64-linux-gnu/lua/5.1/lpeg.so";

    private readonly LuaVM m_vm = new();

    public void Dispose() => m_vm.Dispose();

    [Fact]
    public void OpensAndMatchesWhenInstalled()
    {
        bool opened = m_vm.TryOpenModule("lpeg", out string error);

        // Without the module file only the refusal can be tested: opening must return false with a
        // reason, not throw.
        if (!File.Exists(DebianModule))
        {
            Assert.False(opened);
            Assert.Contains("not found", error);
            return;
        }
        Assert.True(opened, error);
        // The two captures are followed by the position after the match: "key=value" has 9
        // characters, so it is 10, and it arrives as a long.
        Assert.Equal(new object?[] { "key", "value", 10L }, m_vm.Evaluate("""
            local name = lpeg.C(lpeg.R("az")^1)
            local pair = name * "=" * name * lpeg.Cp()
            return pair:match("key=value;")
            """));
        Assert.True(LuaSystemLibrary.MakeSymbolsGlobal());
        Assert.EndsWith("libluajit-5.1.so.2", LuaSystemLibrary.LibraryPath());
    }

    [Fact]
    public void A_missing_LuaJIT_is_one_line_naming_the_package()
    {
        Assert.Null(LuaSystemLibrary.MissingReason);
        // Uses a library name that can't be found, to get the message on a machine where the real
        // library loads.
        string? line = LuaSystemLibrary.FindMissing("libluajit-missing.so.9");

        Assert.NotNull(line);
        Assert.Contains("libluajit-5.1-2", line);
        Assert.DoesNotContain('\n', line);
    }
}
