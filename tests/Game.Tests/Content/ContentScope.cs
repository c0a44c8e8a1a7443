using Engine.Resources;
using Nimbra.Content;
using Tiko.Content;

namespace Tiko.Tests.Content;

/// <summary>
/// Fresh settings and data folder, and either the shipped content or a small content folder of the test's
/// own. Every cached lookup is forgotten on the way in and out.
/// </summary>
public sealed class ContentScope : IDisposable
{
    static readonly string Shipped = ContentFolder.Root;

    public TempStorage Storage { get; } = new();
    public string Root { get; }

    public ContentScope(bool own = false)
    {
        Root = Shipped;
        if (own)
        {
            Root = Path.Combine(Storage.Root, "content");
            Directory.CreateDirectory(Path.Combine(Root, "Configs"));
            foreach (var asset in new[] { "Core.json", "GlobalConfig.json", "GlobalFactory.json" })
                File.Copy(Path.Combine(Shipped, "Configs", asset), Path.Combine(Root, "Configs", asset));
        }
        ContentFolder.Root = Root;
        Forget();
    }

    public static string ShippedRoot => Shipped;

    /// <summary>Adds a file to the test's content folder.</summary>
    public ContentScope With(string path, string text = "")
    {
        string full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        ResourceEx.ResetInstance();
        Assets.ClearCache();
        return this;
    }

    static void Forget()
    {
        ResourceEx.ResetInstance();
        GlobalConfig.ResetInstance();
        GlobalFactory.ResetInstance();
        GlobalFactory.ResetCaches();
        GlobalConfig.TextDownloader = null;
        GlobalConfig.DeveloperConsoleSwitch = null;
        Assets.ClearCache();
    }

    public void Dispose()
    {
        ContentFolder.Root = Shipped;
        Forget();
        Storage.Dispose();
    }
}
