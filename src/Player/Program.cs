namespace Zantor.Player;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Zantor player: not assembled yet.");
        return 0;
    }
}
