using System.Runtime.CompilerServices;

namespace Zantor.Platform.Lua;

/// <summary>
/// Pushes a C# value of any of the argument kinds the framework passes to scripts. The type tests
/// fold away for value types, so a typed call pushes with no boxing.
/// </summary>
public static class LuaArg
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Push<T>(LuaState L, T value)
    {
        if (typeof(T) == typeof(double)) L.PushNumber((double)(object)value!);
        else if (typeof(T) == typeof(float)) L.PushNumber((float)(object)value!);
        else if (typeof(T) == typeof(int)) L.PushInteger((int)(object)value!);
        else if (typeof(T) == typeof(uint)) L.PushInteger((uint)(object)value!);
        else if (typeof(T) == typeof(long)) L.PushInteger((long)(object)value!);
        else if (typeof(T) == typeof(bool)) L.PushBoolean((bool)(object)value!);
        else PushObject(L, value);
    }

    /// <summary>True for the kinds whose push never throws (numbers and booleans); folds to a constant.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool CannotFail<T>() =>
        typeof(T) == typeof(double) || typeof(T) == typeof(float) || typeof(T) == typeof(int)
        || typeof(T) == typeof(uint) || typeof(T) == typeof(long) || typeof(T) == typeof(bool);

    /// <summary>The boxed form: numbers, booleans, strings, byte strings, references, handles, or nil.</summary>
    public static void PushObject(LuaState L, object? value)
    {
        switch (value)
        {
            case null: L.PushNil(); break;
            case double d: L.PushNumber(d); break;
            case float f: L.PushNumber(f); break;
            case int i: L.PushInteger(i); break;
            case uint u: L.PushInteger(u); break;
            case long l: L.PushInteger(l); break;
            case ulong ul: L.PushInteger(unchecked((long)ul)); break;
            case short s: L.PushInteger(s); break;
            case ushort us: L.PushInteger(us); break;
            case byte b: L.PushInteger(b); break;
            case sbyte sb: L.PushInteger(sb); break;
            case bool bo: L.PushBoolean(bo); break;
            case string str: L.PushString(str); break;
            case byte[] bytes: L.PushBytes(bytes); break;
            case LuaReference r: r.Push(); break;
            case ILuaPushable p: p.PushTo(L); break;
            default: throw new ArgumentException("no Lua form for " + value.GetType().Name);
        }
    }
}

/// <summary>A framework object that knows how to appear in Lua (a handle userdata, say).</summary>
public interface ILuaPushable
{
    /// <summary>Pushes exactly one value; a failure throws before anything is pushed.</summary>
    void PushTo(LuaState L);
}
