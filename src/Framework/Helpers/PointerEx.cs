using Engine.Core;
using Engine.UI;

namespace Nimbra.Helpers;

/// <summary>
/// Reads the pointer and what UI lies under it right now, independent of where the event system is in its frame:
/// the aiming control asks every frame whether the pointer is over it.
/// </summary>
public static class PointerEx
{
    /// <summary>
    /// Fills <paramref name="cached"/> (or a new data) with the current pointer and the topmost live UI hit.
    /// Without an event system (none given and none current) the hit is empty. There is one (left) button and
    /// no cursor lock on the desktop, so neither is recorded.
    /// </summary>
    public static PointerData GetEventData(EventSystem? eventSystem, PointerData? cached = null)
    {
        var data = cached ?? new PointerData();
        data.Reset();
        eventSystem ??= EventSystem.Current;
        var runtime = eventSystem is { IsDestroyed: false } ? eventSystem.Runtime : Runtime.Current;
        if (runtime == null) return data;

        var input = runtime.Input;
        var position = input.PointerPosition;
        data.Delta = data.HasPosition ? position - data.Position : default;
        data.Position = position;
        data.HasPosition = true;
        data.ScrollDelta = input.WheelDelta;

        if (eventSystem is not { IsDestroyed: false }) return data;
        foreach (var hit in eventSystem.RaycastAll(position))
        {
            if (hit.Graphic.NodeOrNull is not { IsDestroyed: false }) continue;
            data.CurrentRaycast = hit;
            break;
        }
        return data;
    }
}
