using System.Text.Json;
using Tiko.Shell;

namespace Tiko.Bench;

static partial class Program
{
    /// <summary>Runs this program again with other arguments and returns its standard output lines.</summary>
    public static List<string> Child(params string[] args) => Headless.RunChild(args);

    public static string Json(object value) => JsonSerializer.Serialize(value);
}
