using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Opacity and input flags for a subtree: alphas multiply down the tree; without <see cref="Interactable"/>
/// controls below stop reacting (and show their disabled colour); without <see cref="BlocksRaycasts"/>
/// the pointer passes through the whole subtree.
/// </summary>
public sealed class CanvasGroup : Component
{
    float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>False when an enabled group at or above the node refuses interaction.</summary>
    public static bool AllowsInteraction(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
            if (n.GetComponent<CanvasGroup>() is { Enabled: true, Interactable: false }) return false;
        return true;
    }

    /// <summary>The product of the enabled groups' alphas at and above the node.</summary>
    public static float InheritedAlpha(Node node)
    {
        float a = 1f;
        for (var n = node; n != null; n = n.Parent)
            if (n.GetComponent<CanvasGroup>() is { Enabled: true } g) a *= g.alpha;
        return a;
    }
}
