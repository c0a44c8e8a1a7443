using Engine.Core;
using Engine.Graphics;
using Engine.Input;
using Engine.UI;
using Nimbra.Localization;
using Nimbra.Manager;
using Tiko.Shell;

namespace Tiko.Tests.Confirm;

/// <summary>
/// A live runtime with a root canvas, the framework's screen manager, the game's prefabs, the fixed text measurer
/// and the shipped string tables (Persian current), on a fresh settings store.
/// </summary>
public sealed class Stage : IDisposable
{
    public readonly TempStorage Storage = new();
    public readonly Runtime Runtime = new();
    public readonly GameManager Manager;
    public readonly Node Canvas;

    public Stage()
    {
        Runtime.MakeCurrent();
        TextMeasure.Current = new FixedTextMeasurer();
        LocalizationService.ResetInstance();
        Layouts.RegisterAll();
        Canvas = Node.Create("Canvas");
        Canvas.AddComponent<LayoutRect>();
        var canvas = Canvas.AddComponent<Canvas>();
        Manager = GameManager.Game;
        Manager.canvas = canvas;
        EventSystem.Ensure(Runtime);
    }

    /// <summary>A click of the pointer at the middle of a node's rectangle on screen, and a frame to deliver it.</summary>
    public void Click(Node node) => Click(node.GetComponent<LayoutRect>()!.ScreenRect.Center);

    public void Click(System.Numerics.Vector2 at)
    {
        Runtime.Input.Source = new ScriptedInput().Click(at);
        Frames(3);
    }

    public void Frames(int count = 1) => Runtime.Run(count, 1f / 60f);

    public void PressBack()
    {
        Runtime.Input.Source = new ScriptedInput().Key(Key.Escape);
        Frames();
        Runtime.Input.Source = new ScriptedInput();
    }

    public void Dispose()
    {
        LocalizationService.SetLanguage("fa");
        LocalizationService.ResetInstance();
        Storage.Dispose();
    }
}
