using Engine.UI;

namespace Nimbra.Helpers;

public static class ButtonEx
{
    /// <summary>
    /// Turns a button on or off and fades its whole subtree (caption and icons too) to the alpha of its
    /// normal or disabled colour, through a canvas group added on the button's node when it has none.
    /// </summary>
    public static void SetInteractable(this Button? button, bool interactable)
    {
        if (button == null || button.IsDestroyed || button.NodeOrNull == null) return;
        var group = button.Node.GetOrAddComponent<CanvasGroup>();
        group.Alpha = interactable ? button.Colors.Normal.A : button.Colors.Disabled.A;
        button.Interactable = interactable;
    }
}
