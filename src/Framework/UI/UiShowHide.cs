/*
 * Keeps the element's rest position from Awake and moves it with two blended values, one for
 * position and one for alpha. Show and Hide switch interactivity at once but store the rest of the
 * change as a delayed step. Update counts the delay down, then runs the step, which gives the
 * blends new destinations to travel to. Enabled elements register in a static list, which ShowAll
 * and HideAll filter by parent so that a whole screen moves together.
 */
using Engine.Core;
using System.Numerics;
using Engine.Timing;
using Engine.UI;
using Nimbra.Manager;

namespace Nimbra.UI;

/// <summary>
/// Slides and fades one element of a screen in when it is shown and out when it is hidden, in unscaled time.
/// An element waits off its place, faded, from its creation until shown.
/// </summary>
public class UiShowHide : Base
{
    const float Distance = 500f;

    public float showDelay;
    /// <summary>
    /// The alpha held before the first Show, not the shown one: Show blends towards 1.
    /// </summary>
    public float showAlpha;
    public Vector2 showDirection;
    public float hideDelay;
    public float hideAlpha;
    public Vector2 hideDirection;
    public Vector2 initPosition;
    public BlenderVector2 position = new(0, 0, 10, BlendMode.Acceleration);
    public BlenderValue alpha = new(5);
    CanvasGroup? canvasGroup;
    public float delayTime;
    /// <summary>
    /// One pending step at most: a Hide during Show's delay replaces both the step and the delay,
    /// so the last call wins.
    /// </summary>
    Action? showhideFunc;

    static readonly List<UiShowHide> all = new();

    /// <summary>Every enabled element.</summary>
    public static IReadOnlyList<UiShowHide> All => all;

    [ProcessReset]
    static void ResetState() => all.Clear();

    public override bool Visible
    {
        // Turns true as soon as Show is called, before its delay has run; it is false until Awake
        // has made the group.
        get => canvasGroup?.Interactable ?? false;
        set { if (value) Show(); else Hide(); }
    }

    protected override void Awake()
    {
        var rect = RectTransform;
        initPosition = rect?.AnchoredPosition ?? Vector2.Zero;
        // Starts 500 units back against showDirection: a rest place of (0, 80) with direction (0,
        // 1) starts at (0, -420).
        var start = initPosition - showDirection * Distance;
        if (rect != null) rect.AnchoredPosition = start;
        position.Setup(start);
        canvasGroup = Node.GetOrAddComponent<CanvasGroup>();
        canvasGroup.Interactable = false;
        canvasGroup.Alpha = showAlpha;
        alpha.Setup(showAlpha);
    }

    protected override void OnEnable() => all.Add(this);

    protected override void OnDisable() => all.Remove(this);

    public void Show()
    {
        if (canvasGroup != null) canvasGroup.Interactable = true;
        delayTime = showDelay;
        showhideFunc = () =>
        {
            if (canvasGroup != null) canvasGroup.BlocksRaycasts = true;
            alpha.destination = 1;
            position.destination = initPosition;
        };
    }

    /// <summary>Starts hiding; returns the seconds after which the element may be destroyed.</summary>
    public float Hide()
    {
        if (canvasGroup != null) canvasGroup.Interactable = false;
        delayTime = hideDelay;
        showhideFunc = () =>
        {
            if (canvasGroup != null) canvasGroup.BlocksRaycasts = false;
            alpha.destination = hideAlpha;
            position.destination = initPosition + hideDirection * Distance;
        };
        return hideDelay + 0.5f;
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        // The blends advance before the countdown, so a destination set below first takes effect
        // in the next Update.
        if (position.Update(dt) && RectTransform is { } rect) rect.AnchoredPosition = position.current;
        if (alpha.Update(dt) && canvasGroup != null) canvasGroup.Alpha = alpha.current;
        if (showhideFunc != null)
        {
            delayTime -= dt;
            if (delayTime <= 0)
            {
                var step = showhideFunc;
                showhideFunc = null;
                step();
            }
        }
    }

    public static void ShowAll(Engine.Core.Node parent)
    {
        foreach (var item in Under(parent)) item.Show();
    }

    /// <summary>Hides every element at or below <paramref name="parent"/>; the largest delay, 0 when there is none.</summary>
    public static float HideAll(Engine.Core.Node parent)
    {
        float longest = 0;
        foreach (var item in Under(parent)) longest = MathF.Max(longest, item.Hide());
        return longest;
    }

    /// <summary>
    /// ToList takes a copy, so elements may be enabled or disabled while ShowAll or HideAll walks
    /// the result.
    /// </summary>
    static List<UiShowHide> Under(Engine.Core.Node parent) =>
        all.Where(e => e.NodeOrNull != null && e.Node.IsChildOf(parent)).ToList();
}
