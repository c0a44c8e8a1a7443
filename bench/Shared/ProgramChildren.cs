using System.Globalization;
using System.Text.Json;
using Tiko.Shell;

namespace Tiko.Bench;

static partial class Program
{
    /// <summary>The mode and its arguments; figures are printed and parsed the same way whatever the machine's culture.</summary>
    static (string Mode, string[] Arguments) Mode(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        return (args.Length > 0 ? args[0] : "", args.Skip(1).ToArray());
    }

    /// <summary>Runs this program again with other arguments and returns its standard output lines.</summary>
    public static List<string> Child(params string[] args) => Headless.RunChild(args);

    public static string Json(object value) => JsonSerializer.Serialize(value);
}
