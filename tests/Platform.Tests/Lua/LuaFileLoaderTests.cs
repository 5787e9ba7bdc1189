/*
 * Runs Lua's require, dofile and loadfile, and the host's DoFile, against a loader that serves
 * scripts from a dictionary instead of the disk. The constructor attaches a MemoryLoader to a new
 * VM; a test then fills Files, runs a script, and checks what the script saw and which names
 * reached the loader. The last test instead attaches the base loader to a VM of its own, over a
 * temporary folder on disk.
 */
using Zantor.Platform.Lua;

namespace Zantor.Platform.Tests.Lua;

public sealed class LuaFileLoaderTests : IDisposable
{
    private sealed class MemoryLoader : LuaFileLoader
    {
        public readonly Dictionary<string, string> Files = new();
        /// <summary>
        /// Holds the names as the VM passed them, before any extension is added, in call order and
        /// including names that were not found.
        /// </summary>
        public readonly List<string> Asked = new();

        public MemoryLoader(LuaVM vm) : base(vm) { }

        public override byte[]? ReadFile(string fileName)
        {
            Asked.Add(fileName);
            // Keys in Files need their extension: a request for "broken" finds "broken.lua". A
            // null return means there is no such file.
            return Files.TryGetValue(WithExtension(fileName), out var text) ? System.Text.Encoding.UTF8.GetBytes(text) : null;
        }
    }

    private readonly LuaVM m_vm = new();
    private readonly MemoryLoader m_loader;

    /// <summary>
    /// Constructing the loader is what connects it to the VM, so this must happen before any script
    /// loads a file.
    /// </summary>
    public LuaFileLoaderTests() => m_loader = new MemoryLoader(m_vm);

    public void Dispose() => m_vm.Dispose();

    [Fact]
    public void RequireAndDofileReadThroughTheLoader()
    {
        m_loader.Files["demo/util.lua"] = "return { answer = 42 }";
        m_loader.Files["main.lua"] = "Util = require 'demo.util'";

        m_vm.DoFile("main.lua");

        Assert.Equal(new object?[] { 42L }, m_vm.Evaluate("return Util.answer"));
        // The dot in 'demo.util' has become a slash by the time the loader is asked.
        Assert.Equal(new[] { "main.lua", "demo/util" }, m_loader.Asked);
    }

    [Fact]
    public void DoFileReadsThroughTheLoaderEvenWhenScriptsReplacedDofile()
    {
        m_loader.Files["main.lua"] = "Ran = true";
        // The host's DoFile must not look up the global of that name, which scripts can overwrite.
        m_vm.DoString("dofile = function() error('replaced') end");

        m_vm.DoFile("main.lua");

        Assert.Equal(new object?[] { true }, m_vm.Evaluate("return Ran"));
    }

    [Fact]
    public void ErrorsNameTheFile()
    {
        m_loader.Files["broken.lua"] = "local x = \nerror('oops')";

        var e = Assert.Throws<LuaScriptException>(() => m_vm.DoFile("broken"));

        Assert.Contains("broken.lua:2: oops", e.Message);
    }

    [Fact]
    public void MissingModuleIsReportedByRequire()
    {
        var results = m_vm.Evaluate("return pcall(require, 'nowhere')");

        Assert.Equal(false, results[0]);
        Assert.Contains("module 'nowhere' not found", (string)results[1]!);
        Assert.Contains("through the script loader", (string)results[1]!);
    }

    [Theory]
    [InlineData("dofile('/etc/passwd')")]
    [InlineData("dofile('../outside.lua')")]
    [InlineData("dofile('a/../../b.lua')")]
    [InlineData("dofile('C:\\\\x.lua')")]
    [InlineData("loadfile('..\\\\x.lua')")]
    public void RootedAndClimbingNamesRaise(string call)
    {
        var results = m_vm.Evaluate("return pcall(function() return " + call + " end)");

        Assert.Equal(false, results[0]);
        Assert.Contains("not allowed", (string)results[1]!);
        // The name is refused before ReadFile is reached, so a loader that overrides ReadFile gets
        // the check too.
        Assert.Empty(m_loader.Asked);
    }

    [Fact]
    public void BaseLoaderReadsUnderTheLuaRootOnly()
    {
        string root = Path.Combine(Path.GetTempPath(), "lualoader-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "lua"));
        File.WriteAllText(Path.Combine(root, "lua", "mod.lua"), "return 'found'");
        // Sits one level above LuaRoot, so a loader that left its root could find it.
        File.WriteAllText(Path.Combine(root, "secret.lua"), "return 'leaked'");
        try
        {
            using var vm = new LuaVM { LuaRoot = Path.Combine(root, "lua") };
            _ = new LuaFileLoader(vm);

            Assert.Equal(new object?[] { "found" }, vm.Evaluate("return (require 'mod')"));
            Assert.Equal(false, vm.Evaluate("return pcall(require, '..secret')")[0]);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
