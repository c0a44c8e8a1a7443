using System.Collections;
using Engine.Routines;
using Engine.Storage;
using Engine.UI;
using Nimbra.Helpers;
using Nimbra.Localization;
using Nimbra.Manager;
using Nimbra.UI;
using Tiko.Content;
using Tiko.Gameplay;
using Tiko.Profiles;
using Tiko.Shell;
using Tiko.Sound;

namespace Tiko.Modes;

/// <summary>
/// The end of a classic or league run: the score counts up, a balloon says something kind, and the player
/// replays, shares an invitation or closes. What replay and close lead to is the mode rules' business.
/// </summary>
public class Popup_Lose : GameState
{
    public const string BaloonKey = "Popup_Lose.BaloonIndex";

    public LocalText? scoreLabel;
    public LocalText? descLabel;
    public Button? inviteButton;
    public Button? replayButton;
    public LocalText? baloon;
    /// <summary>Receives the popup's own replay continuation and runs it when a new round is prepared.</summary>
    public Action<Action>? onReplayFunc;
    public Action? onCloseFunc;
    bool closed;

    /// <summary>True once the count-up has reached the score.</summary>
    public bool counted;

    public static int BaloonIndex
    {
        get => SettingsStore.Current.GetInt(BaloonKey, 0);
        set => SettingsStore.Current.SetInt(BaloonKey, value);
    }

    public Popup_Lose Setup(Action<Action>? onReplay, Action? onClose)
    {
        onReplayFunc = onReplay;
        onCloseFunc = onClose;
        return this;
    }

    protected override void Start() => StartRoutine(Run());

    IEnumerator Run()
    {
        InterfaceSounds.Play(UiSound.Lose);
        scoreLabel?.SetText("0");
        var r = PlayModel.result;
        descLabel?.SetFormatedText(r.totalTurn.ToString(), r.totalBlocks.ToString(), PlayModel.level.startBallCount + r.totalBalls);
        inviteButton?.OnClick.AddListener(() =>
            SocialAndSharing.ShareText(LocalizationService.FormatText(ConfigText.Localize(GlobalConfig.Socials.invitationText), Profile.Username, GlobalConfig.Market.storeUrl), ""));
        replayButton?.OnClick.AddListener(() => Leave(() => onReplayFunc?.Invoke(Replay)));
        baloon?.Node.SetActive(false);
        UiShowHide.ShowAll(Node);
        yield return Wait.Seconds(0.5f);

        int k = BaloonIndex;
        BaloonIndex = k + 1;
        if (baloon != null)
        {
            baloon.SetText(LocalizationService.Get(111090 + k % 25));
            baloon.Node.SetActive(true);
        }

        float t = 0;
        int target = PlayModel.GetScore();
        while (t < 1)
        {
            t += Runtime.Clock.DeltaTime * 0.75f;
            scoreLabel?.SetText(((int)MathF.Round(target * MathF.Min(t, 1), MidpointRounding.ToEven)).ToString());
            yield return Wait.EndOfFrame;
        }
        counted = true;
    }

    /// <summary>Leaves for a new round of the same mode, with the model the rules have just prepared.</summary>
    void Replay()
    {
        var game = Game.Instance;
        if (!closed)
        {
            closed = true;
            game.Back(this);
        }
        UIBackground.Hide();
        game.ClosePopup(true);
        game.OpenState<State_Playing>(false);
    }

    public override void Back() => Leave(() => onCloseFunc?.Invoke());

    /// <summary>
    /// The card slides away first and the rules' next step (a reward window, a new round, the menu) comes once it is
    /// gone, so nothing is drawn over a card still on screen. One answer per card.
    /// </summary>
    void Leave(Action then)
    {
        if (closed) return;
        closed = true;
        var game = Game.Instance;
        game.Back(this);
        // Run by the manager: this card's own routines end with it.
        game.StartRoutine(WhenGone(then));
    }

    IEnumerator WhenGone(Action then)
    {
        yield return Wait.Until(() => IsDestroyed);
        then();
    }
}
