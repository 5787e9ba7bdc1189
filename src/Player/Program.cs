namespace Zantor.Player;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Contains(Demo.DemoWorldRunner.Switch))
        {
            return Demo.DemoWorldRunner.Run();
        }

        Console.WriteLine("Zantor player: not assembled yet.");
        return 0;
    }
}
