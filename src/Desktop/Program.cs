namespace Cellblast.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Cellblast");
        return 0;
    }
}
