using Zantor.Client.Resources;
using Zantor.Platform.Hosting;
using Zantor.Platform.Lua;

namespace Zantor.Client.Core;

/// <summary>
/// Reads every script file of the VM from "pruxconfig/lua/" through the archive manager, so a
/// patched copy in the update folder wins over the shipped one.
/// </summary>
public sealed class ZTLuaLoader : LuaFileLoader
{
    /// <summary>The exclusive-or key of the scrambled file form of 32-bit iOS players.</summary>
    public const byte ScrambleKey = 0xA7;

    public ZTLuaLoader(LuaVM vm) : base(vm) { }

    public override byte[]? ReadFile(string fileName) => LoadLuaFile(fileName) ?? base.ReadFile(fileName);

    /// <summary>The file's bytes, or null (with an error line) when it cannot be read.</summary>
    public static byte[]? LoadLuaFile(string fileName)
    {
        try
        {
            if (!ScriptPaths.IsSafeRelative(fileName)) throw new ArgumentException("the name must stay inside the Lua folder");
            string name = WithExtension(fileName);
            bool arch64 = PlatformHelper.Instance.IsCPUArch64();
            string path = ZTArchiveManager.GetPath(string.Format(arch64 ? "pruxconfig/lua/{0}" : "pruxconfig/lua32/{0}", name));
            byte[] bytes = ZTArchiveManager.Instance.LoadFile(path)
                ?? throw new FileNotFoundException("no such file: " + path);
            if (Engine.Current.App.Platform == RunningPlatform.IPhonePlayer && !arch64) return Unscramble(bytes);
            if (!ZTArchiveManager.Instance.IsAndroidAssetFile(path))
            {
                long length = new FileInfo(path).Length;
                if (bytes.Length < length)
                    ZTLogManager.Instance.LogError("LoadLuaFile with error length! File: {0}, ReqLength: {1}, ReadLength: {2}",
                        name, length, bytes.Length);
            }
            return bytes;
        }
        catch (Exception e)
        {
            ZTLogManager.Instance.LogError("LoadLuaFile: {0} Failed! {1}", fileName, e.Message);
            return null;
        }
    }

    /// <summary>
    /// The scrambled form: a 32-bit value, the 32-bit length n of a header text, the header, then the
    /// source with each byte combined with the key. A header length outside the file is an error.
    /// </summary>
    public static byte[] Unscramble(ReadOnlySpan<byte> file)
    {
        if (file.Length < 8) throw new InvalidDataException("scrambled file shorter than its header");
        int n = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(file[4..]);
        if (n < 0 || n > file.Length - 8) throw new InvalidDataException("scrambled file header length out of range: " + n);
        var source = file[(8 + n)..].ToArray();
        for (int i = 0; i < source.Length; i++) source[i] ^= ScrambleKey;
        return source;
    }
}
