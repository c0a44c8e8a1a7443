namespace Engine.UI;

/// <summary>Clips the node's children to its rectangle, for drawing and for the pointer (a scroll view's viewport).</summary>
public sealed class RectMask : Engine.Core.Component
{
}
