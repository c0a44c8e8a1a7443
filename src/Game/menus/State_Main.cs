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
    public Button? classicButton;
    public Button? languageButton;
    public Button? quitButton;

    protected override void Start()
    {
        classicButton?.OnClick.AddListener(StartClassic);
        languageButton?.OnClick.AddListener(() => LocalizationService.SetLanguage(LocalizationService.IsPersian ? "en" : "fa", remember: true));
        quitButton?.OnClick.AddListener(() => Platform.Services.Quit());
        UiShowHide.ShowAll(Node);
    }

    /// <summary>A classic run: prepared by its rules (a heart is charged), then played over the menu's history.</summary>
    public static void StartClassic()
    {
        if (!ClassicLogics.SetPlayModel()) return;
        UIBackground.Hide();
        Game.Instance.OpenState<State_Playing>(resetStack: false);
    }

    /// <summary>Back on the main menu leaves the game.</summary>
    public override void Back() => Platform.Services.Quit();
}
