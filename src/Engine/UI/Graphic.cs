using System.Numerics;
using Engine.Core;
using Engine.Graphics;

namespace Engine.UI;

/// <summary>
/// Something a canvas draws for its node: an image, a label. It needs a <see cref="UI.LayoutRect"/> on the
/// same node for its rectangle. A raycast target catches the pointer for its node and the node's ancestors.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    /// <summary>A colour the controls multiply in for their states (pressed, disabled), apart from the authored colour.</summary>
    public Color Tint { get; set; } = Color.White;

    public LayoutRect? LayoutRect => NodeOrNull?.GetComponent<LayoutRect>();

    /// <summary>The root canvas this graphic is drawn on, or null.</summary>
    public Canvas? Canvas => NodeOrNull is { } n ? Canvas.RootOf(n) : null;

    /// <summary>Draws the graphic; the painter is set up with the node's rectangle and transform.</summary>
    protected internal abstract void Draw(Painter painter);

    /// <summary>Whether a point in local space hits the graphic; the rectangle by default.</summary>
    protected internal virtual bool IsRaycastHit(Vector2 local, RectF rect) => rect.Contains(local);

    /// <summary>Colour × tint × the inherited opacity.</summary>
    protected Color FinalColor(Painter painter) => painter.Fade(Color * Tint);
}

/// <summary>A component that draws over its node's children (a text field's caret over its text).</summary>
public interface IDrawAfterChildren
{
    void DrawAfterChildren(Painter painter);
}
