using Engine.Platform;
using Engine.UI;
using Nimbra;
using Nimbra.Localization;

namespace Tiko;

/// <summary>
/// The main menu as it stands until the full menu arrives: the game's name and a button for each thing that
/// exists so far.
/// </summary>
public class State_Main : GameState
{
    public Button? languageButton;
    public Button? quitButton;

    protected override void Start()
    {
        languageButton?.OnClick.AddListener(() => LocalizationService.SetLanguage(LocalizationService.IsPersian ? "en" : "fa", remember: true));
        quitButton?.OnClick.AddListener(() => Platform.Services.Quit());
        UiShowHide.ShowAll(Node);
    }

    /// <summary>Back on the main menu leaves the game.</summary>
    public override void Back() => Platform.Services.Quit();
}
