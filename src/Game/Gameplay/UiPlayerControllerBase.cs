using System.Numerics;
using Engine.UI;
using Nimbra.Helpers;
using Nimbra.Manager;

namespace Tiko.Gameplay;

/// <summary>
/// An interface control that reports the pointer's states on it: down on the first frame of a press on its own
/// node, hold from the next, up when the press ends or leaves. While held it follows the pointer in local units.
/// </summary>
public class UiPlayerControllerBase : Base
{
    public enum State { Up = 0, Down = 1, Hold = 2 }

    public event Action<State>? onStateChanged;
    public LayoutRect? rectTransform;
    public State state = State.Up;
    public Vector2 position;
    public Vector2 delta;
    public PointerData? eventData;

    protected override void Awake() => rectTransform = Node.GetComponent<LayoutRect>();

    protected override void Update()
    {
        eventData = PointerEx.GetEventData(EventSystem.Current, eventData);
        bool onMe = eventData.Over is { } over && over == Node;
        if (onMe && Runtime.Input.PointerHeld && rectTransform != null && rectTransform.ScreenToLocal(eventData.Position, out var local))
        {
            if (state == State.Hold)
            {
                delta = local - position;
                position = local;
                return;
            }
            position = local;
            Change(state == State.Up ? State.Down : State.Hold);
        }
        else if (state != State.Up) Change(State.Up);
    }

    void Change(State next)
    {
        state = next;
        onStateChanged?.Invoke(next);
    }
}
