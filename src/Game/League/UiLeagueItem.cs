/*
 * Binds one league card to GlobalConfig.Leagues[index] and turns a tap into a visit to that
 * leaderboard. The index must be set before Awake runs, because Awake and Start both test it
 * against the league count. A tap has to get through NicknameGate first; only then is the index
 * recorded in LeagueLogics and handed to the opened state.
 */
using Engine.UI;
using Nimbra.Localization;
using Nimbra.Manager;
using Tiko.Content;
using Tiko.Modes;
using Tiko.Shell;

namespace Tiko.League;

/// <summary>One league card of the list; it opens that league's leaderboard. Cards past the configured leagues remove themselves.</summary>
public class UiLeagueItem : Base
{
    public const int NeedNickname = 111011;
    public const int NicknameSet = 111012;

    public int index;
    public Image? image;
    public LocalText? nameLabel;
    public LocalText? descLabel;
    public LocalText? ribbonLabel;
    public Button? button;

    protected override void Awake()
    {
        if (index >= GlobalConfig.Leagues.Count) Node.Destroy();
    }

    protected override void Start()
    {
        // Repeats Awake's test, so the lookup below cannot run past the end of the list if Start
        // still runs on a card being destroyed.
        if (index >= GlobalConfig.Leagues.Count) return;
        var league = GlobalConfig.Leagues[index];
        if (image != null) image.Sprite = GlobalFactory.Leagues.GetCupSprite(league.playType);
        nameLabel?.SetText(ConfigText.Localize(league.name));
        descLabel?.SetText(ConfigText.Localize(league.desc));
        bool ribbon = !string.IsNullOrEmpty(league.ribbon);
        // The ribbon label sits on its band: the band goes with it.
        if (ribbonLabel != null)
        {
            (ribbonLabel.Node.Parent ?? ribbonLabel.Node).SetActive(ribbon);
            if (ribbon) ribbonLabel.SetText(ConfigText.Localize(league.ribbon));
        }
        button?.OnClick.AddListener(OnTap);
    }

    void OnTap()
    {
        if (!NicknameGate.Pass(NeedNickname, NicknameSet)) return;
        LeagueLogics.LeagueIndex = index;
        Game.Instance.OpenState<State_Leaderboards>(resetStack: false)?.Setup(index);
    }
}
