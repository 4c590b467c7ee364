namespace Inkshield;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("inkshield: no commands yet");
        return 2;
    }
}
