using System.Security.Cryptography;
using Zantor.Client.Core;

namespace Zantor.Client.Online;

/// <summary>MD5 digests as the update protocol and the request sign write them.</summary>
public static class ZTMd5
{
    /// <summary>32 uppercase hexadecimal digits of a stream's remaining bytes (the patch check).</summary>
    public static string OfStream(Stream stream) => Convert.ToHexString(MD5.HashData(stream));

    /// <summary>32 uppercase hexadecimal digits of a file, or null when the file is missing.</summary>
    public static string? OfFile(string path)
    {
        if (!File.Exists(path))
        {
            ZTLogManager.Instance.LogError("CreateMD5, cant find patch file! File: {0}", path);
            return null;
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        return OfStream(stream);
    }

    /// <summary>32 lowercase hexadecimal digits of bytes (the request sign and the scripts).</summary>
    public static string OfBytes(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));
}
