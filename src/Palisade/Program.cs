namespace Palisade;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Palisade: the window and the command line are being built.");
        return 0;
    }
}
