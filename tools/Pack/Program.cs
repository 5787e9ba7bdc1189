/*
 * Passes the two folders to BundlePacker.PackTree, prints the bundles it returns and reports the
 * outcome as an exit code: 0 for success, 1 for a failed pack, 2 for a wrong argument count.
 */
namespace Zantor.Pack;

/// <summary>Command line: packs every bundle source under a content folder into an output folder.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: Zantor.Pack <content source folder> <output folder>");
            return 2;
        }
        // Exceptions outside the filter below stay unhandled and keep their stack trace.
        try
        {
            foreach (string bundle in BundlePacker.PackTree(args[0], args[1]))
                Console.WriteLine($"packed {bundle}");
            return 0;
        }
        catch (Exception ex) when (ex is PackException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"pack failed: {ex.Message}");
            return 1;
        }
    }
}
