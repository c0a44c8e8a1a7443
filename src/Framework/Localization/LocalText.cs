using Engine.Core;
using System.Numerics;
using Engine.UI;
using Nimbra.Manager;
using Nimbra.Text;

namespace Nimbra.Localization;

/// <summary>
/// A localized label: shows the text of <see cref="stringId"/> (or a text set from code) through
/// <see cref="TextEx.SetTextAndWrap"/>, keeps its pattern and arguments so a language change rebuilds it,
/// and can size its own rectangle to the text.
/// </summary>
public class LocalText : Base
{
    public Label? target;
    public bool autoRtl;
    public bool autoWidth;
    public bool autoHeight;
    public int stringId;
    public string currnetText = "";
    public object?[]? localargs;

    static readonly List<LocalText> all = [];

    Vector2 shownSize = new(float.NaN);

    /// <summary>Every live localized label, in creation order.</summary>
    public static IReadOnlyList<LocalText> All => all;

    [ProcessReset]
    static void ResetState() => all.Clear();

    protected override void Awake()
    {
        target ??= Node.GetComponent<Label>();
        all.Add(this);
        if (stringId > 0) currnetText = LocalizationService.Get(stringId);
    }

    protected override void Start()
    {
        DisplayText();
        CheckSize();
    }

    protected override void LateUpdate()
    {
        // A new width means new line breaks; resizing here as well would feed back.
        if (RectTransform is { } rect && rect.Size != shownSize) DisplayText();
    }

    protected override void OnDestroy() => all.Remove(this);

    public void SetText(string text)
    {
        localargs = null;
        if (string.Equals(text, currnetText, StringComparison.Ordinal)) return;
        currnetText = text ?? "";
        DisplayText();
        CheckSize();
    }

    public void SetFormatedText(params object?[] args)
    {
        localargs = args;
        if (stringId > 0) currnetText = LocalizationService.Get(stringId);
        DisplayText();
        CheckSize();
    }

    /// <summary>Rebuilds every live label in the current language.</summary>
    public static void LanguageChanged()
    {
        foreach (var text in all.ToArray())
            if (!text.IsDestroyed) text.OnLanguageChanged();
    }

    public void OnLanguageChanged()
    {
        if (stringId == 0)
        {
            // A text of its own (a count, a name) is not translated, but its digits and shaping follow the language.
            DisplayText();
            CheckSize();
            return;
        }
        if (localargs != null)
        {
            SetFormatedText(localargs);
            return;
        }
        currnetText = LocalizationService.Get(stringId);
        DisplayText();
        CheckSize();
    }

    /// <summary>The text as shown: the pattern formatted with the arguments, when there are any.</summary>
    public string ShownText => localargs != null ? LocalizationService.FormatText(currnetText, localargs) : currnetText;

    void DisplayText()
    {
        if (RectTransform is { } rect) shownSize = rect.Size;
        target?.SetTextAndWrap(ShownText, autoRtl, LocalizationService.IsPersian);
    }

    void CheckSize()
    {
        if (target == null || (!autoWidth && !autoHeight)) return;
        var own = RectTransform;
        var label = target.LayoutRect;
        if (own == null || label == null) return;
        if (autoWidth)
        {
            float span = label.AnchorMax.X - label.AnchorMin.X;
            own.SetWidth(TextEx.AutoSize(target.PreferredWidth, own.Width, label.Width, span));
        }
        if (autoHeight)
        {
            float span = label.AnchorMax.Y - label.AnchorMin.Y;
            own.SetHeight(TextEx.AutoSize(target.PreferredHeight, own.Height, label.Height, span));
        }
        shownSize = own.Size;
    }
}
