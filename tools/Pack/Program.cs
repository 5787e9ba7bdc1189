namespace Zantor.Pack;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: Zantor.Pack <source folder> <output folder>");
        return 2;
    }
}
