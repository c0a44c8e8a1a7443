using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Nimbra.Helpers;

/// <summary>The pointer as <see cref="PointerEx.GetEventData"/> reads it: where it is, how it moved and what UI is under it.</summary>
public sealed class PointerData
{
    /// <summary>Window pixels, origin top-left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous read of this same data; zero on its first read.</summary>
    public Vector2 Delta { get; internal set; }

    public float ScrollDelta { get; internal set; }

    /// <summary>The topmost UI graphic under the pointer, or null over no UI.</summary>
    public RaycastResult? CurrentRaycast { get; internal set; }

    /// <summary>The node of <see cref="CurrentRaycast"/>, or null.</summary>
    public Node? Over => CurrentRaycast?.Node;

    /// <summary>False until the data was read once; the first read has no previous position to measure from.</summary>
    public bool HasPosition { get; internal set; }

    internal void Reset()
    {
        Delta = Vector2.Zero;
        ScrollDelta = 0;
        CurrentRaycast = null;
    }
}
