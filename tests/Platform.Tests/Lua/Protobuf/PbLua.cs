using Zantor.Platform.Lua;
using Zantor.Platform.Lua.Protobuf;
using static Zantor.Platform.Lua.LuaNative;

namespace Zantor.Platform.Tests.Lua.Protobuf;

/// <summary>A Lua VM with the protocol-buffer modules open and the test schemas loaded.</summary>
public sealed class PbLua : IDisposable
{
    // Prints a value with sorted keys, so that decoded tables compare as text. Whole numbers below
    // 2^63 print as their digits, others with 17 significant digits.
    private const string Prelude = """
        pb = require "pb"
        function dump(v)
          local t = type(v)
          if t == "table" then
            local items = {}
            for k, x in pairs(v) do items[#items + 1] = dump(k) .. "=" .. dump(x) end
            table.sort(items)
            return "{" .. table.concat(items, ",") .. "}"
          elseif t == "string" then
            local quoted = string.format("%q", v):gsub("\\\n", "\\n")
            return (quoted:gsub("[\128-\255]", function(c) return "\\" .. c:byte() end))
          elseif t == "number" then
            if v == math.floor(v) and math.abs(v) < 2^63 then return string.format("%.0f", v) end
            return string.format("%.17g", v)
          end
          return tostring(v)
        end
        """;

    public PbLua(params string[] roots)
    {
        VM = new LuaVM();
        State = VM.State;
        Runtime = PbRuntime.Open(VM, roots);
        Run(Prelude);
        Runtime.Load(Protoc.DescriptorSet("codec_test.proto", "legacy_test.proto", "editions_test.proto"));
    }

    public LuaVM VM { get; }

    /// <summary>The raw state, to run chunks without the binding layer's own error handling in the way.</summary>
    public LuaState State { get; }

    public PbRuntime Runtime { get; }

    /// <summary>Runs a chunk and gives its first result as text (strings as their bytes read as Latin-1 are avoided: use <see cref="Bytes"/>).</summary>
    public string Run(string code)
    {
        Call(code);
        State.GetGlobal("tostring");
        State.Insert(-2);
        Assert.Equal(LUA_OK, lua_pcall(State.Handle, 1, 1, 0));
        string result = State.ToString(-1) ?? "";
        State.SetTop(0);
        return result;
    }

    /// <summary>Runs a chunk that returns a byte string.</summary>
    public byte[] Bytes(string code)
    {
        Call(code);
        byte[] result = State.ToBytes(-1) ?? [];
        State.SetTop(0);
        return result;
    }

    /// <summary>Runs a chunk that must fail, and gives the error message.</summary>
    public string Error(string code)
    {
        State.SetTop(0);
        Assert.Equal(LUA_OK, Load(code));
        Assert.NotEqual(LUA_OK, lua_pcall(State.Handle, 0, 0, 0));
        string message = State.ToString(-1) ?? "";
        State.SetTop(0);
        return message;
    }

    public void SetBytes(string global, byte[] bytes)
    {
        State.PushBytes(bytes);
        State.SetGlobal(global);
    }

    private unsafe int Load(string code)
    {
        byte[] source = System.Text.Encoding.UTF8.GetBytes(code);
        fixed (byte* p = source)
        fixed (byte* name = "=test\0"u8)
        {
            return luaL_loadbufferx(State.Handle, p, (nuint)source.Length, name, null);
        }
    }

    private void Call(string code)
    {
        State.SetTop(0);
        int status = Load(code);
        if (status == LUA_OK)
        {
            status = lua_pcall(State.Handle, 0, 1, 0);
        }

        if (status != LUA_OK)
        {
            string message = State.ToString(-1) ?? "";
            State.SetTop(0);
            throw new InvalidOperationException(message);
        }
    }

    public void Dispose() => VM.Dispose();
}
