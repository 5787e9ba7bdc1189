namespace Zantor.Client.Tests.Support;

/// <summary>What the tests ask about files the code under test may still hold.</summary>
public static class OpenFiles
{
    /// <summary>Whether something in the process still has the file open: an open bundle holds a shared lock on it.</summary>
    public static bool IsOpen(string path)
    {
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
    }
}
