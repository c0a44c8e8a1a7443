using Engine.Graphics;

namespace Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// The common part of buttons, toggles, sliders and text fields: the interactable flag (also refused by
/// an enclosing <see cref="CanvasGroup"/>), pointer-inside and pressed states, and the colour tint those
/// states give the target graphic, faded in real time.
/// </summary>
public abstract class Selectable : Engine.Core.Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    bool pointerInside;
    bool pointerDown;
    Color fadeFrom, fadeTo;
    float fadeElapsed;
    bool tintApplied;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by the state; the graphic on the same node when none is set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public bool IsPointerInside => pointerInside;

    public bool IsPointerDown => pointerDown;

    /// <summary>Interactable itself and not refused by a canvas group above.</summary>
    public bool IsInteractable() => Interactable && NodeOrNull is { } n && CanvasGroup.AllowsInteraction(n);

    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : pointerDown && pointerInside ? SelectionState.Pressed
        : pointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    protected internal override void Awake() => TargetGraphic ??= Node.GetComponent<Graphic>();

    protected internal override void OnEnable() => ApplyTint(instant: true);

    protected internal override void OnDisable()
    {
        pointerInside = pointerDown = false;
        ApplyTint(instant: true);
    }

    protected internal override void Update() => ApplyTint(instant: false);

    Color StateColor()
    {
        var c = Colors;
        var color = CurrentState switch
        {
            SelectionState.Disabled => c.Disabled,
            SelectionState.Pressed => c.Pressed,
            SelectionState.Highlighted => c.Highlighted,
            _ => c.Normal,
        };
        float m = c.ColorMultiplier;
        return new Color(color.R * m, color.G * m, color.B * m, color.A * m);
    }

    void ApplyTint(bool instant)
    {
        if (TargetGraphic == null || TargetGraphic.IsDestroyed) return;
        var target = StateColor();
        if (instant || !tintApplied)
        {
            fadeFrom = fadeTo = target;
            fadeElapsed = float.MaxValue;
            tintApplied = true;
            TargetGraphic.Tint = target;
            return;
        }
        if (target != fadeTo)
        {
            fadeFrom = TargetGraphic.Tint;
            fadeTo = target;
            fadeElapsed = 0;
        }
        if (fadeElapsed == float.MaxValue) return;
        fadeElapsed += Runtime.Clock.UnscaledDeltaTime;
        float duration = Colors.FadeDuration;
        float t = duration <= 0 ? 1f : fadeElapsed / duration;
        TargetGraphic.Tint = Color.Lerp(fadeFrom, fadeTo, t);
        if (t >= 1f) fadeElapsed = float.MaxValue;
    }

    public virtual void OnPointerDown(PointerEventData e) => pointerDown = true;

    public virtual void OnPointerUp(PointerEventData e) => pointerDown = false;

    public virtual void OnPointerEnter(PointerEventData e) => pointerInside = true;

    public virtual void OnPointerExit(PointerEventData e) => pointerInside = false;
}
