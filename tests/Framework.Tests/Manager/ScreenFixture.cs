/*
 * Builds the small world the manager tests run in: a runtime, a root canvas, the game manager and
 * prefabs for the screen classes declared here. The constructor connects them and starts
 * collecting error lines, and Dispose undoes what is static. Register can also be called by a test
 * to replace a screen's prefab.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.Resources;
using Engine.UI;
using Nimbra.Manager;
using Nimbra.UI;

namespace Framework.Tests.Manager;

public class State_A : GameState { }
public class State_B : GameState { }
public class State_C : GameState { }
public class State_OwnCanvas : GameState { }
/// <summary>
/// The call is counted before the base method runs, so the count holds even for the call that
/// closes the popup.
/// </summary>
public class Popup_One : GameState { public int backs; public override void Back() { backs++; base.Back(); } }
public class Popup_Two : GameState { public int backs; public override void Back() { backs++; base.Back(); } }
/// <summary>
/// Deliberately not registered in the constructor; tests open it to reach the path for a missing
/// screen.
/// </summary>
public class State_Missing : GameState { }

/// <summary>A runtime with a root canvas, a manager and a few registered screens.</summary>
public sealed class ScreenFixture : IDisposable
{
    public readonly Runtime Runtime = new();
    public readonly GameManager Manager;
    public readonly Canvas RootCanvas;
    public readonly List<string> Errors = new();

    public ScreenFixture()
    {
        // The queue is static, so it is emptied here and again in Dispose to keep commands from
        // leaking between tests.
        PopupQueue.Reset();
        Log.Written += Capture;
        var canvasNode = Node.Create("Canvas");
        canvasNode.AddComponent<LayoutRect>();
        RootCanvas = canvasNode.AddComponent<Canvas>();
        Manager = GameManager.Game;
        Manager.canvas = RootCanvas;
        Register<State_A>();
        Register<State_B>();
        Register<State_C>();
        Register<Popup_One>();
        Register<Popup_Two>();
        Register<State_OwnCanvas>(ownCanvas: true);
    }

    void Capture(LogLine line)
    {
        if (line.Level == LogLevel.Error) lock (Errors) Errors.Add(line.Message);
    }

    /// <summary>Registers a screen prefab; <paramref name="hideDelay"/> adds a show/hide element below it.</summary>
    public static void Register<T>(bool ownCanvas = false, float? hideDelay = null) where T : GameState, new()
    {
        // The path ends in the class name, which is how a screen is found. The factory runs when
        // the prefab is built, not at registration.
        Assets.RegisterPrefab("Menus/" + typeof(T).Name, () =>
        {
            var node = new Node(typeof(T).Name);
            node.AddComponent<LayoutRect>();
            if (ownCanvas) node.AddComponent<Canvas>();
            node.AddComponent<T>();
            // Null adds no panel, while a delay of 0 still adds one.
            if (hideDelay is float delay)
            {
                var panel = node.AddChild("Panel");
                panel.AddComponent<LayoutRect>();
                panel.AddComponent(new UiShowHide { hideDelay = delay });
            }
            return node;
        });
    }

    public void Dispose()
    {
        Log.Written -= Capture;
        PopupQueue.Reset();
    }
}
