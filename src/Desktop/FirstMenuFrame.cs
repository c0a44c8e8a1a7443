using System.Diagnostics;
using Engine.Diagnostics;
using Engine.Raylib;
using Tiko.Shell;

namespace Tiko.Desktop;

/// <summary>
/// Says once in the log when the main menu's first frame has reached the screen, with the time since the process
/// started: how long a player waits from the click to the menu (the start-up benchmark reads this line).
/// </summary>
static class FirstMenuFrame
{
    public const string LogText = "first menu frame drawn";

    public static void Watch(RaylibHost host)
    {
        void Shown()
        {
            var game = Game.Instance;
            if (game.CurrentState is not State_Main || game.CurrentPopup is Popup_Loading) return;
            host.FrameShown -= Shown;
            Log.Info($"{LogText} {SinceProcessStart().TotalMilliseconds:0} ms after the process started");
            StartupTrim.Run();
        }
        host.FrameShown += Shown;
    }

    public static TimeSpan SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return DateTime.Now - self.StartTime;
    }
}
