namespace Tiko.Desktop;

static class Program
{
    static int Main(string[] args)
    {
        Console.Error.WriteLine("The desktop window is not built yet.");
        return 0;
    }
}
