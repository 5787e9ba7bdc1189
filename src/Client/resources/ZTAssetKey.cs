using System.Buffers;

namespace Zantor.Client.Resources;

/// <summary>
/// The key of a bundle file name: backslashes become "/" and the whole name is lower-cased.
/// Requests build it in a scratch buffer and look tables up by span, so a request answered
/// from the tables allocates nothing; only a new task keeps its own copy.
/// </summary>
internal static class ZTAssetKey
{
    public const int StackLimit = 256;

    public static string Normalise(string fileName)
    {
        if (fileName.Length <= StackLimit)
        {
            Span<char> buffer = stackalloc char[fileName.Length];
            Write(fileName, buffer);
            return buffer.SequenceEqual(fileName) ? fileName : new string(buffer);
        }
        char[] rented = ArrayPool<char>.Shared.Rent(fileName.Length);
        try
        {
            Span<char> span = rented.AsSpan(0, fileName.Length);
            Write(fileName, span);
            return new string(span);
        }
        finally
        {
            ArrayPool<char>.Shared.Return(rented);
        }
    }

    public static void Write(string fileName, Span<char> into)
    {
        for (int i = 0; i < fileName.Length; i++)
        {
            char c = fileName[i];
            into[i] = c == '\\' ? '/' : char.ToLowerInvariant(c);
        }
    }

    public static bool IsNullKey(ReadOnlySpan<char> key) => key.SequenceEqual("null");

    /// <summary>
    /// Whether a key would lead out of the bundle folders: rooted, with a drive, or with a ".." part.
    /// Names reach the loader from scripts and server data, so they are outside input.
    /// </summary>
    public static bool LeavesBundleFolders(ReadOnlySpan<char> key)
    {
        if (key.Length > 0 && key[0] == '/' || key.Contains(':'))
            return true;
        foreach (Range part in key.Split('/'))
            if (key[part].SequenceEqual(".."))
                return true;
        return false;
    }
}
