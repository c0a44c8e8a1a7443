using Engine.UI;
using Nimbra.Localization;
using Nimbra.Manager;
using Nimbra.Text;
using Nimbra.UI;
using Tiko.Story;

namespace Tiko.Shell;

/// <summary>
/// The general message and yes/no dialog: a text (a string id with arguments, or a ready text), an OK and a
/// cancel button as the caller chooses, a panel sized to the text, and one callback that receives the answer.
/// </summary>
public class Popup_Confirm : GameState
{
    public float minHeight = 200;
    public float maxHeight = 450;
    public float buttonSize = 55;
    public LayoutRect? panel;
    public Label? descLabel;
    public Button? okButton;
    public Button? cancelButton;
    public Button? backgroundCancelButton;
    public Action<bool>? callbackFunc;
    bool closed;

    /// <summary>The figure standing by the panel, for callers to pose.</summary>
    public UiCharacter? Character => Node.GetComponentInChildren<UiCharacter>(includeInactive: true);

    public Popup_Confirm Setup(bool displayOkButton, bool displayCancelButton, Action<bool>? callback)
    {
        callbackFunc = callback;
        okButton?.Node.SetActive(displayOkButton);
        cancelButton?.Node.SetActive(displayCancelButton);
        if (displayOkButton != displayCancelButton) Centre(displayOkButton ? okButton : cancelButton);
        okButton?.OnClick.AddListener(() => Close(true));
        cancelButton?.OnClick.AddListener(() => Close(false));
        // A tap beside the panel cancels only when cancelling is offered.
        if (displayCancelButton) backgroundCancelButton?.OnClick.AddListener(() => Close(false));
        // Either button takes the row under the text: a cancel-only card (a refusal) needs the room as much.
        if ((displayOkButton || displayCancelButton) && descLabel?.LayoutRect is { } rect) rect.OffsetMin += new System.Numerics.Vector2(0, buttonSize);
        return this;
    }

    public Popup_Confirm Setup(int stringId, bool displayOkButton, bool displayCancelButton, Action<bool>? callback) =>
        Setup(LocalizationService.Get(stringId), displayOkButton, displayCancelButton, callback);

    /// <summary>A ready text: always formatted, so literal braces in it are doubled.</summary>
    public Popup_Confirm Setup(string desc, bool displayOkButton, bool displayCancelButton, Action<bool>? callback)
    {
        Setup(displayOkButton, displayCancelButton, callback);
        return SetText(desc, Array.Empty<object?>());
    }

    public Popup_Confirm SetText(int stringId, params object?[] args) => SetText(LocalizationService.Get(stringId), args);

    /// <summary>Formats the text with the arguments ("{0}" is the first), then shows it.</summary>
    public Popup_Confirm SetText(string desc, params object?[] args) => Show(LocalizationService.FormatText(desc, args));

    /// <summary>Shows a text as it is, unformatted.</summary>
    public Popup_Confirm SetText(string desc) => Show(desc);

    Popup_Confirm Show(string text)
    {
        if (descLabel == null) return this;
        // The message reads from the right in Persian even when it starts with a number or a Latin name.
        descLabel.FitAlignment(LocalizationService.IsPersian);
        // Shaped and wrapped from the right while the language is Persian, and whenever the text holds Persian
        // (a Persian nickname in an English sentence); a Latin text in English is the label's own to wrap.
        descLabel.SetTextAndWrap(text, autoRtl: false, forcePersian: LocalizationService.IsPersian);
        return this;
    }

    protected override void Start()
    {
        if (panel != null && descLabel?.LayoutRect is { } label)
        {
            float top = -label.OffsetMax.Y;
            float bottom = label.OffsetMin.Y;
            float height = Math.Clamp(top + descLabel.PreferredHeight + bottom, minHeight, maxHeight);
            panel.SetHeight(height);
        }
        UiShowHide.ShowAll(Node);
    }

    /// <summary>A button standing alone moves to the middle of its row.</summary>
    static void Centre(Button? button)
    {
        if (button?.Node.GetComponent<LayoutRect>() is not { } rect) return;
        rect.AnchorMin = new System.Numerics.Vector2(0.5f, rect.AnchorMin.Y);
        rect.AnchorMax = new System.Numerics.Vector2(0.5f, rect.AnchorMax.Y);
        rect.Pivot = new System.Numerics.Vector2(0.5f, rect.Pivot.Y);
        rect.AnchoredPosition = new System.Numerics.Vector2(0, rect.AnchoredPosition.Y);
    }

    /// <summary>Leaves the popup stack first, so the callback may open another popup at once.</summary>
    public void Close(bool isok)
    {
        // One answer per popup: a second tap during the closing animation must not run the callback again.
        if (closed) return;
        closed = true;
        base.Back();
        callbackFunc?.Invoke(isok);
    }

    public override void Back() => Close(false);
}
