using Engine.Diagnostics;
using Engine.Graphics;
using Engine.Resources;
using Engine.UI;
using Nimbra.Helpers;
using Nimbra.Localization;
using Nimbra.Manager;

namespace Nimbra.Text;

/// <summary>
/// Shows what a player types into an input field shaped, while the field keeps the typed value (logical order)
/// and goes on editing, selecting and drawing its caret over its own text, which is made invisible: that text
/// holds the shaped line too, so the caret stands where the next letter will appear.
/// </summary>
public sealed class UIPersianInputField : Base
{
    public bool autoAlignment = true;
    public InputField? inputField;
    public Label? inputText;

    protected override void Awake()
    {
        inputField = Node.GetComponent<InputField>();
        var own = inputField?.TextComponent;
        if (inputField == null || own?.NodeOrNull?.Parent is not { } parent || own.Node == Node)
        {
            Log.Warning("Can't find objects in " + Name);
            Enabled = false;
            return;
        }
        var copy = Assets.Instantiate(own.Node, parent);
        copy.Name = own.Node.Name + " (shaped)";
        inputText = copy.GetComponent<Label>();
        if (inputText == null)
        {
            Log.Warning("Can't find objects in " + Name);
            Enabled = false;
            return;
        }
        inputText.RaycastTarget = false;
        // The hidden text holds the same shaped line as the copy, so the field places its caret among the drawn glyphs.
        ShapedInput.Attach(inputField, text => LocalizationService.IsPersian || CommonEx.HasRtl(text), trim: true);
        // The caret takes the text's colour unless told otherwise; it must stay visible over the hidden text.
        inputField.CaretColor ??= own.Color;
        own.Color = new Color(0, 0, 0, 0);
        inputField.OnValueChanged.AddListener(_ => UpdateText());
    }

    protected override void OnEnable() => UpdateText();

    void UpdateText()
    {
        if (inputField == null || inputText == null) return;
        string text = CommonEx.CleanForPersian(inputField.Text.Trim());
        inputText.SetTextAndWrap(text, autoAlignment, LocalizationService.IsPersian);
        if (autoAlignment && inputField.TextComponent is { } own && text.Length > 0) own.Alignment = inputText.Alignment;
    }
}
