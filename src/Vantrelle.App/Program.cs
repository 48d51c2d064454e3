namespace Vantrelle.App;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Vantrelle");
        return 0;
    }
}
