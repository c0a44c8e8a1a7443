using System.Collections;
using Engine.Core;
using Engine.Routines;
using Engine.UI;

namespace Nimbra.Manager;

/// <summary>The framework's base of every scripted component: visibility, delayed calls, delayed destruction.</summary>
public abstract class Base : Component
{
    /// <summary>Whether this component's own node is active; writing activates or deactivates it.</summary>
    public virtual bool Visible
    {
        get => Node.ActiveSelf;
        set => Node.SetActive(value);
    }

    /// <summary>The node's layout rectangle, or null when it is not a node of the interface.</summary>
    public LayoutRect? RectTransform => NodeOrNull?.GetComponent<LayoutRect>();

    /// <summary>The parent node's layout rectangle, or null.</summary>
    public LayoutRect? ParentRectTransform => NodeOrNull?.Parent?.GetComponent<LayoutRect>();

    /// <summary>Destroys this component's whole node after a delay in game seconds.</summary>
    public void DestroyNode(float delay = 0f) => Node.Destroy(delay);

    /// <summary>Destroys only this component after a delay in game seconds.</summary>
    public void DestroySelf(float delay = 0f) => Destroy(delay);

    /// <summary>
    /// Calls back after <paramref name="seconds"/> of game time; at 0.001 s or less it calls at once.
    /// The wait belongs to this component and ends silently with its node.
    /// </summary>
    public void DelayCall(float seconds, Action callback)
    {
        if (seconds > 0.001f) StartRoutine(WaitThenCall(seconds, callback));
        else callback();
    }

    static IEnumerator WaitThenCall(float seconds, Action callback)
    {
        yield return Wait.Seconds(seconds);
        callback();
    }
}
