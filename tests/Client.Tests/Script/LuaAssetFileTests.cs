/*
 * Checks the file object that CS_OpenFile hands to scripts: reading, seeking, text decoding,
 * closing and refused paths. The Open helpers write a file, open it from Lua and bind it to the
 * global f, which the tests then drive through small expressions. Lua evaluates the calls in such
 * an expression from left to right, so one EvalAll line is a sequence in which each call starts
 * where the one before left the position. Text mode decodes and drops line ends, while "rb" hands
 * over the raw bytes.
 */
using System.Text;
using Zantor.Client.Resources;
using Zantor.Client.Tests.Support;

namespace Zantor.Client.Tests.Script;

public sealed class LuaAssetFileTests : LuaHostTest
{
    public LuaAssetFileTests()
    {
        StartWith();
    }

    /// <summary>Writes a file under pruxconfig/ and binds the script global f to it opened in that mode.</summary>
    private void Open(byte[] bytes, string mode = "r")
    {
        // The type check stops a failed open here, where it is plain, instead of letting the test
        // fail later on a nil f.
        Folder.Write("pruxconfig/data.txt", bytes);
        VM.DoString($"f = CS_OpenFile('pruxconfig/data.txt', '{mode}')");
        Assert.Equal("userdata", Eval("type(f)"));
    }

    private void Open(string text, string mode = "r") => Open(Encoding.UTF8.GetBytes(text), mode);

    [Fact]
    public void Read_without_a_mode_gives_the_whole_rest_then_an_empty_string()
    {
        Open("one\ntwo\n");

        Assert.Equal(new object?[] { "one\ntwo\n", "" }, EvalAll("f:Read(), f:Read()"));
    }

    [Fact]
    public void Lines_come_one_per_call_with_any_terminator_then_nil()
    {
        Open("a\r\nb\rc\n\nd");

        // CRLF, CR and LF each end one line, and the two line feeds after c give the empty line.
        // Read('*l') and Read(-1) take a line just as Lines does, so the kinds of call can be
        // mixed. The last line needs no terminator, and nil marks the end.
        Assert.Equal(new object?[] { "a", "b", "c", "", "d", null }, EvalAll("f:Lines(), f:Lines(), f:Read('*l'), f:Lines(), f:Read(-1), f:Lines()"));
    }

    [Fact]
    public void Byte_mode_lines_keep_their_line_feed()
    {
        Open("a\nb", "rb");

        Assert.Equal(new object?[] { "a\n", "b", null }, EvalAll("f:Lines(), f:Lines(), f:Lines()"));
    }

    [Fact]
    public void A_line_longer_than_any_buffer_comes_whole()
    {
        // 3 << 20 is 3,145,728 characters.
        string line = new('x', 3 << 20);
        Open(line + "\nend");

        // Reading "end" next shows that the long line stopped exactly at its terminator. The cast
        // is needed because Lua integers arrive as long.
        Assert.Equal(new object?[] { (long)line.Length, "end" }, EvalAll("#f:Lines(), f:Lines()"));
    }

    /// <summary>
    /// With the three bytes "abc", a count of 2 fits, 0 gives an empty string and 4 gives nil
    /// because it is more than the file holds. A numeric string works as a count, '*number' gives a
    /// fixed text and an unknown mode gives nil.
    /// </summary>
    [Theory]
    [InlineData("f:Read(2)", "ab")]
    [InlineData("f:Read(0)", "")]
    [InlineData("f:Read(4)", null)]
    [InlineData("f:Read('2')", "ab")]
    [InlineData("f:Read('*number')", ZTAssetFile.NumberModeText)]
    [InlineData("f:Read('xyz')", null)]
    public void Reads_by_count_and_by_mode(string call, string? expected)
    {
        Open("abc");

        Assert.Equal(expected, Eval(call));
    }

    [Fact]
    public void A_count_beyond_the_end_gives_nil_and_moves_to_the_end()
    {
        Open("abc");

        // After "a" two bytes remain, so Read(5) gives nil. It still moves to the end, which is
        // why the last Read returns "" and not "bc".
        Assert.Equal(new object?[] { "a", null, "" }, EvalAll("f:Read(1), f:Read(5), f:Read()"));
    }

    [Fact]
    public void Seeks_measure_from_the_start_the_position_or_the_end()
    {
        Open("0123456789");

        // The position runs 10, 4, then 6 after reading "45", 8 after the relative seek and 10
        // after "89". Seeking to -1 is refused, and the final relative seek by 0 still gives 10,
        // so the refusal left the position alone.
        Assert.Equal(new object?[] { 10L, 4L, "45", 8L, "89", -1L, 10L }, EvalAll(
            "f:Seek('end', 0), f:Seek('set', 4), f:Read(2), f:Seek('cur', 2), f:Read(), f:Seek('set', -1), f:Seek('cur', 0)"));
        Assert.Contains(Log.Errors, e => e.Contains("Seek before the start"));
    }

    [Fact]
    public void An_unknown_seek_mode_gives_minus_one_and_is_logged()
    {
        Open("abc");

        Assert.Equal(-1L, Eval("f:Seek('middle', 0)"));
        Assert.Contains(Log.Errors, e => e.Contains("ZTAssetFile:Seek file to unknown pos!") && e.Contains("middle"));
    }

    [Fact]
    public void A_utf8_mark_is_skipped_in_text_mode_and_kept_in_byte_mode()
    {
        byte[] marked = [0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i'];
        Open(marked);
        Assert.Equal("hi", Eval("f:Read('*a')"));

        Open(marked, "rb");
        // The comparison is made inside Lua, so the raw bytes never pass through a C# string. The
        // decimal escapes 239, 187 and 191 are the mark's bytes EF, BB and BF.
        Assert.Equal(true, Eval("f:Read('*a') == '\\239\\187\\191hi'"));
    }

    [Fact]
    public void A_utf16_file_reads_as_utf8_text()
    {
        // The preamble is the byte order mark in front of the UTF-16 text.
        Open(Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes("zwölf\nelf")).ToArray());

        Assert.Equal(new object?[] { "zwölf", "elf" }, EvalAll("f:Lines(), f:Lines()"));
    }

    [Fact]
    public void Byte_mode_gives_any_byte_and_text_mode_replaces_what_is_no_utf8()
    {
        byte[] bytes = [0, 0xFF, (byte)'a'];
        Open(bytes, "rb");
        Assert.Equal(true, Eval("f:Read() == '\\0\\255a'"));

        Open(bytes);
        // 0xFF cannot occur in UTF-8 and becomes the replacement character U+FFFD, while the zero
        // byte is kept.
        Assert.Equal("\0\uFFFDa", Eval("f:Read()"));
    }

    [Fact]
    public void After_close_reads_give_nil_and_seeks_minus_one_and_writes_do_nothing()
    {
        Open("abc");
        // g and f name the same object, so closing through f also ends reading through g.
        VM.DoString("g = f f:Close()");

        Assert.Equal(new object?[] { null, null, null, -1L }, EvalAll("f:Read('*a'), g:Lines(), f:Read(1), f:Seek('set', 0)"));
        VM.DoString("f:Close() f:Write('x') f:Flush() f:SetVBuf()");
        Assert.Empty(ZTAssetFileManager.Instance.OpenFiles);
    }

    [Fact]
    public void Open_files_are_listed_in_order_until_closed()
    {
        Folder.Write("pruxconfig/a.txt", "a");
        Folder.Write("pruxconfig/b.txt", "b");
        // Opening a without a mode works too, as the mode is optional.
        VM.DoString("a = CS_OpenFile('pruxconfig/a.txt') b = CS_OpenFile('pruxconfig/b.txt', 'rb')");

        Assert.Equal(new[] { "a.txt", "b.txt" }, ZTAssetFileManager.Instance.OpenFiles.Select(f => Path.GetFileName(f.FileName)));
        VM.DoString("a:Close()");
        Assert.Equal(new[] { "b.txt" }, ZTAssetFileManager.Instance.OpenFiles.Select(f => Path.GetFileName(f.FileName)));
    }

    /// <summary>
    /// A missing file and an empty one end in the same open error, while an absolute path and one
    /// that climbs out are refused with a different message.
    /// </summary>
    [Theory]
    [InlineData("pruxconfig/missing.txt", "ZTAssetFile:Open file failed! File: ")]
    [InlineData("pruxconfig/empty.txt", "ZTAssetFile:Open file failed! File: ")]
    [InlineData("/etc/passwd", "is outside the game folder")]
    [InlineData("../outside.txt", "is outside the game folder")]
    public void A_file_that_does_not_open_gives_nil_and_an_error_line(string path, string logged)
    {
        Folder.Write("pruxconfig/empty.txt", "");

        Assert.Null(Eval($"CS_OpenFile('{path}', 'r')"));
        Assert.Contains(Log.Errors, e => e.Contains(logged));
    }

    [Fact]
    public void No_path_gives_nil()
    {
        Assert.Equal(new object?[] { null, null }, EvalAll("CS_OpenFile(), CS_OpenFile('')"));
    }

    [Fact]
    public void A_method_called_without_its_file_is_a_lua_error()
    {
        Open("abc");

        // Passing f.Read without f leaves out the object that the colon syntax would supply. pcall
        // turns the error into false and a message.
        var result = EvalAll("pcall(f.Read)");

        Assert.Equal(false, result[0]);
        Assert.Contains("ZTAssetFile method called without its object", (string)result[1]!);
    }
}
