using Engine.UI;
using Nimbra;
using Nimbra.Localization;

namespace Tiko.Layouts;

/// <summary>Keeps a label showing a text of the string tables, shaped, in the current language.</summary>
public sealed class UiCaption : Base
{
    public int textId;
    public object[] args = Array.Empty<object>();

    protected override void OnEnable()
    {
        LocalizationService.LanguageChanged += Refresh;
        Refresh();
    }

    protected override void OnDisable() => LocalizationService.LanguageChanged -= Refresh;

    public void Refresh()
    {
        if (NodeOrNull?.GetComponent<Label>() is not { } label) return;
        var text = args.Length == 0 ? LocalizationService.Get(textId) : LocalizationService.Format(textId, args);
        label.Text = Ui.Shape(text);
    }
}
