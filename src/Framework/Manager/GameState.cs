using Nimbra.UI;

namespace Nimbra.Manager;

/// <summary>Base of every screen (a state) and popup, made from the resource named after its class.</summary>
public abstract class GameState : Base
{
    /// <summary>Starts the hide animation and returns the seconds to wait before the screen may be destroyed.</summary>
    public virtual float PreClose() => UiShowHide.HideAll(Node);

    /// <summary>What the back key or a back button does on this screen.</summary>
    public virtual void Back() => GameManager.Game.Back(this);
}
