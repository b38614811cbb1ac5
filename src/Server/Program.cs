namespace Cellblast.Server;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Cellblast server: nothing to serve yet.");
        return 0;
    }
}
