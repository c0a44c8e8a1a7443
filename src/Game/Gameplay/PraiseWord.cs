using Engine.Graphics;
using Nimbra.Localization;
using Nimbra.Manager;
using Tiko.Art;

namespace Tiko.Gameplay;

/// <summary>Shows a praise word of the string tables on a playfield text, in the current language.</summary>
public sealed class PraiseWord : Base
{
    public int textId;

    protected override void OnEnable()
    {
        if (Node.GetComponent<TextRenderer>() is { } text) text.Text = Ui.Shape(LocalizationService.Get(textId));
    }
}
