/*
 * Runs pb.io against two temporary folders, passed to PbLua as its roots in a fixed order: the
 * writable one first, then the shipped one. Reads try the roots in that order, and written files
 * are expected in the first. The tests place or inspect files on disk directly and compare them
 * with what the Lua side sees or refuses.
 */
namespace Zantor.Platform.Tests.Lua.Protobuf;

/// <summary>pb.io reads and writes whole files, only inside the folders the host gave it.</summary>
public sealed class PbIoTests : IDisposable
{
    private readonly string m_Writable = Directory.CreateTempSubdirectory("pbio-w").FullName;
    private readonly string m_Shipped = Directory.CreateTempSubdirectory("pbio-r").FullName;
    private readonly PbLua m_Lua;

    public PbIoTests()
    {
        m_Lua = new PbLua(m_Writable, m_Shipped);
        // Kept in a global so that later chunks can use it; the name io_ leaves Lua's own io table
        // alone.
        m_Lua.Run("io_ = require 'pb.io'");
    }

    public void Dispose()
    {
        // The VM goes first, so that nothing it holds is still in use when the folders are
        // deleted.
        m_Lua.Dispose();
        Directory.Delete(m_Writable, true);
        Directory.Delete(m_Shipped, true);
    }

    [Fact]
    public void Written_bytes_read_back_unchanged()
    {
        // The name holds bytes 0 and 255, so text conversion or stopping at a zero byte would
        // change the data.
        Assert.Equal("true true", m_Lua.Run("""
            local data = pb.encode('ztest.Item', {id = -1, name = "\0\255"})
            local ok = io_.write("saves/item.bin", data)
            return tostring(ok) .. ' ' .. tostring(io_.read("saves/item.bin") == data)
            """));
        Assert.True(File.Exists(Path.Combine(m_Writable, "saves", "item.bin")));
    }

    [Fact]
    public void Reading_looks_in_each_root_in_order()
    {
        File.WriteAllText(Path.Combine(m_Shipped, "a.txt"), "shipped");
        File.WriteAllText(Path.Combine(m_Shipped, "b.txt"), "shipped");
        // b.txt is now in both roots and the earlier one wins, while a.txt is found only by going
        // on to the second.
        File.WriteAllText(Path.Combine(m_Writable, "b.txt"), "updated");

        Assert.Equal("shipped updated", m_Lua.Run("return io_.read('a.txt') .. ' ' .. io_.read('b.txt')"));
    }

    [Fact]
    public void A_rooted_path_inside_a_root_is_taken()
    {
        // Forward slashes are needed because a backslash in the quoted Lua string would start an
        // escape.
        string inside = Path.Combine(m_Shipped, "c.txt").Replace('\\', '/');
        File.WriteAllText(inside, "abs");

        Assert.Equal("abs", m_Lua.Run($"return io_.read('{inside}')"));
    }

    [Fact]
    public void A_rooted_path_that_climbs_is_refused_even_when_it_comes_back_inside()
    {
        File.WriteAllText(Path.Combine(m_Shipped, "d.txt"), "inside");
        // Path.Combine keeps the '..' as written, so the path still climbs when it reaches pb.io.
        string climbing = Path.Combine(m_Shipped, "sub", "..", "d.txt").Replace('\\', '/');

        Assert.Contains("is outside the game folder", m_Lua.Error($"local x = io_.read('{climbing}')"));
        Assert.Contains("is outside the game folder", m_Lua.Error($"local x = io_.write('{climbing}', 'x')"));
        // A write that had gone through would have left 'x' here.
        Assert.Equal("inside", File.ReadAllText(Path.Combine(m_Shipped, "d.txt")));
    }

    /// <summary>
    /// After C# and Lua unescaping, the fourth row is ..\x.bin, so a backslash must count as a
    /// separator on every platform.
    /// </summary>
    [Theory]
    [InlineData("io_.read('../outside.txt')", "pb.io.read: path '../outside.txt' is outside the game folder")]
    [InlineData("io_.read('a/../../outside.txt')", "is outside the game folder")]
    [InlineData("io_.read('/etc/hostname')", "pb.io.read: path '/etc/hostname' is outside the game folder")]
    [InlineData("io_.write('..\\\\x.bin', 'data')", "pb.io.write: path '..\\x.bin' is outside the game folder")]
    [InlineData("io_.write('/tmp/x.bin', 'data')", "pb.io.write: path '/tmp/x.bin' is outside the game folder")]
    [InlineData("io_.read('')", "is outside the game folder")]
    [InlineData("io_.read('missing.bin')", "pb.io.read: file 'missing.bin' not found")]
    [InlineData("io_.write('x.bin', 5)", "bad argument #2 (data): string expected, got number")]
    public void Paths_that_could_leave_the_roots_and_missing_files_raise_errors(string code, string message)
    {
        Assert.Contains(message, m_Lua.Error("local x = " + code));
    }
}
