namespace FourKeys;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Four Keys");
        return 0;
    }
}
