using System.Collections;
using Engine.Diagnostics;
using Engine.Graphics;
using Engine.Resources;
using Tiko.Art;
using Tiko.Story;

namespace Tiko.Shell;

/// <summary>
/// Reads the fonts and the interface pictures once, a few a frame, so the first screens open without a stall
/// and a missing file shows up in the log at start rather than in play.
/// </summary>
public static class ContentPreload
{
    static readonly string[] PictureFolders = { "Icons" };
    const int PerFrame = 8;

    public static IEnumerator Run(Action done)
    {
        if (Ui.Regular == null || Ui.Bold == null) Log.Error("the interface fonts are missing from content/fonts");
        // The story characters are drawn in code, which takes a moment: do it off the main thread while the cover plays.
        // The menu only needs Tiko, so he comes first and the cover leaves once he is drawn; the others follow
        // behind the menu (a screen that asks for one still being drawn waits for it).
        var menuFigure = Task.Run(() => { UiCharacterArt.Get(UiCharacterArt.Character.Tiko); });
        var figures = menuFigure.ContinueWith(_ =>
        {
            Parallel.ForEach(Enum.GetValues<UiCharacterArt.Character>(), c => UiCharacterArt.Get(c));
        }, TaskScheduler.Default);
        yield return null;
        int loaded = 0;
        foreach (var path in Pictures())
        {
            if (Assets.Load<Texture>(path) == null) Log.Error($"picture {path} could not be read");
            if (++loaded % PerFrame == 0) yield return null;
        }
        while (!menuFigure.IsCompleted) yield return null;
        done();
        while (!figures.IsCompleted) yield return null;
        if ((menuFigure.Exception ?? figures.Exception) is { } failure)
            Log.Error($"the story characters could not be drawn: {failure.InnerException?.Message}");
    }

    static IEnumerable<string> Pictures()
    {
        foreach (var folder in PictureFolders)
        {
            string dir = Path.Combine(ContentFolder.Root, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.EnumerateFiles(dir, "*.png", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var relative = Path.GetRelativePath(ContentFolder.Root, file).Replace('\\', '/');
                yield return relative[..^4];
            }
        }
    }
}
