using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A larger interface for players who want it: every control (button, toggle, slider, text field) and every text
/// outside a control is drawn and hit larger about its middle, while the layout, the canvas and the world stay as
/// they are. A control's own caption grows with it, once.
/// </summary>
public static class InterfaceScale
{
    /// <summary>The runtime's interface scale, 1 and up.</summary>
    public static float Of(Runtime runtime) => UiRegistry.Of(runtime).InterfaceScale;

    public static void Set(Runtime runtime, float scale) => UiRegistry.Of(runtime).InterfaceScale = Math.Clamp(scale, 1f, 2f);

    /// <summary>The factor a node is drawn with: the scale for controls and loose texts, 1 for everything else.</summary>
    internal static float Grow(Runtime runtime, Node node)
    {
        float scale = UiRegistry.Of(runtime).InterfaceScale;
        if (scale == 1f) return 1f;
        bool control = false, text = false;
        foreach (var c in node.Components)
        {
            if (c is Selectable) control = true;
            else if (c is Label) text = true;
        }
        if (control) return scale;
        if (!text) return 1f;
        for (var n = node.Parent; n != null; n = n.Parent)
            foreach (var c in n.Components)
                if (c is Selectable) return 1f;
        return scale;
    }
}
