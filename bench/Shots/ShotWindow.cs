using Engine.Core;
using Engine.Raylib;
using Engine.Resources;
using Tiko.Shell;

namespace Tiko.Bench;

/// <summary>
/// The game in a real window on a fresh data folder, with a director that sets one scene up; the window saves
/// its picture after some seconds and closes. Every screenshot command goes through here. Beside the picture,
/// PATH.screens lists the screens and screen pieces that were on when it was taken, one class name a line.
/// </summary>
static class ShotWindow
{
    public static int Run<T>(T director, string path, int width, int height, float seconds) where T : Component
    {
        var data = Path.Combine(Path.GetTempPath(), "tiko-shot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        Engine.Storage.DataFolders.Override(data);
        // The seconds count from the moment the scene can be set up (the menu, the loading cover gone), whatever
        // a loaded machine makes of the start; a director that knows better says when its scene is ready.
        Func<bool> set = director is IReady r ? () => r.Ready
            : () => Game.Instance?.CurrentState != null && Game.Instance.CurrentPopup is not Popup_Loading;
        // The start-up cover fades out for a while after the menu is current; a scene is not set up until it has
        // gone, or a loaded machine pictures the cover over the scene.
        bool showsCover = director is IReady { ShowsCover: true };
        Runtime? running = null;
        Func<bool> ready = () => set() && (showsCover || running == null || !CoverUp(running));
        using var host = RaylibHost.Open(new WindowSettings { Width = width, Height = height, ScreenshotPath = path, ExitAfter = seconds, CountFrom = ready,
            CountGameTime = true });
        if (host == null)
        {
            Console.Error.WriteLine("no window could be opened");
            return 1;
        }
        var runtime = new Runtime();
        running = runtime;
        host.Install(runtime);
        Boot.Start(runtime);
        var node = new Node("Director");
        runtime.Scene.Add(node);
        node.KeepAcrossLoads();
        node.AddComponent(director);
        var witness = node.AddComponent(new Witness());
        int code = host.Run(runtime);
        File.WriteAllLines(path + ".screens", witness.Seen);
        return code;
    }

    /// <summary>A director that says when its scene is set up; the capture comes that many seconds later.</summary>
    public interface IReady
    {
        bool Ready { get; }

        /// <summary>The loading cover is the scene itself: the capture does not wait for it to go.</summary>
        bool ShowsCover => false;
    }

    static bool CoverUp(Runtime runtime) =>
        runtime.Scene.AllNodes(includeInactive: false).Any(n => n.Components.Any(c => c is Popup_Loading));

    /// <summary>The class names of the screen prefabs ("Menus/...") registered in the layouts.</summary>
    public static IReadOnlyList<string> ScreenNames() =>
        Assets.PrefabPaths.Where(p => p.StartsWith("Menus/", StringComparison.Ordinal)).Select(p => p["Menus/".Length..]).ToList();

    /// <summary>
    /// Notes after every frame's updates which screens are showing: the capture is drawn at the end of the frame
    /// the loop leaves on, so the last note is what the picture holds.
    /// </summary>
    sealed class Witness : Component
    {
        HashSet<string>? names;
        public List<string> Seen { get; private set; } = [];

        protected override void LateUpdate()
        {
            names ??= ScreenNames().ToHashSet(StringComparer.Ordinal);
            // A piece faded out to nothing (the toast between messages) is not on the picture.
            Seen = Runtime.Scene.AllNodes(includeInactive: false)
                .Where(n => Engine.UI.CanvasGroup.InheritedAlpha(n) > 0.01f)
                .SelectMany(n => n.Components)
                .Select(c => c.GetType().Name)
                .Where(names.Contains)
                .Distinct()
                .Order(StringComparer.Ordinal)
                .ToList();
        }
    }
}
