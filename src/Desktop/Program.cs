namespace Quenzel.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Quenzel: the desktop program is not built yet.");
        return 1;
    }
}
