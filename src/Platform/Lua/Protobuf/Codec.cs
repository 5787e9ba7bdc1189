namespace Zantor.Platform.Lua.Protobuf;

internal static class Codec
{
    /// <summary>Deepest nesting of messages (and groups) that encoding and decoding accept; guards the stacks and cyclic tables.</summary>
    internal const int MaxDepth = 100;

    internal static uint ZigZag32(int value) => (uint)((value << 1) ^ (value >> 31));

    internal static int UnZigZag32(uint value) => (int)(value >> 1) ^ -(int)(value & 1);

    internal static ulong ZigZag64(long value) => (ulong)((value << 1) ^ (value >> 63));

    internal static long UnZigZag64(ulong value) => (long)(value >> 1) ^ -(long)(value & 1);
}
