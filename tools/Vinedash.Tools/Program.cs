namespace Vinedash.Tools;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: Vinedash.Tools <command> [options]");
        return 2;
    }
}
