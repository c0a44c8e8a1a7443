namespace Bench;

static class Program
{
    static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: bench engine");
        return 2;
    }
}
