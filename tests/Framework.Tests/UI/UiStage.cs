using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Framework.Tests.UI;

/// <summary>A runtime with scripted input and a root canvas the size of the window, one unit to a pixel.</summary>
sealed class UiStage
{
    public readonly Runtime Runtime = new();
    public readonly ScriptedInput Input = new();
    public readonly Node Root;

    public UiStage()
    {
        Screen.Size = Screen.DefaultSize;
        Runtime.Input.Source = Input;
        Root = Node.Create("Canvas");
        Root.AddComponent<Canvas>();
    }

    /// <summary>A rectangle anchored and pivoted at a point of its parent.</summary>
    public static LayoutRect Rect(Node parent, string name, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position = default)
    {
        var rect = parent.AddChild(name).AddComponent<LayoutRect>();
        rect.Place(anchor, size, position, pivot);
        return rect;
    }

    /// <summary>Canvas point (y up) to window pixel (y down).</summary>
    public static Vector2 Px(float x, float y) => new(x, Screen.DefaultSize.Y - y);

    public void Seconds(float seconds) => Runtime.Run((int)MathF.Round(seconds * 60), 1f / 60);

    public void Play()
    {
        while (Input.Pending > 0) Runtime.Step(1f / 60);
        Runtime.Step(1f / 60);
    }
}
