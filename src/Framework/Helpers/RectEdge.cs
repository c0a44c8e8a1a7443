namespace Nimbra.Helpers;

/// <summary>A side of a layout rectangle, measured inward from the matching side of its anchors.</summary>
public enum RectEdge { Left, Right, Top, Bottom }
