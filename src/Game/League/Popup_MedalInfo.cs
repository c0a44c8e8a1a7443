/*
 * Fills three parallel label columns from a league's configured medals, so index i in each column
 * stands for the same medal.
 */
using Nimbra.Localization;
using Nimbra.Manager;
using Nimbra.UI;
using Tiko.Content;

namespace Tiko.League;

/// <summary>The league's medals: the score each needs and the gems each pays.</summary>
public class Popup_MedalInfo : GameState
{
    public LocalText[] nameLabel = [];
    public LocalText[] infoLabel = [];
    public LocalText[] rewardLabel = [];
    public Engine.UI.Button? closeButton;

    public Popup_MedalInfo Setup(GlobalConfig.Data.League info)
    {
        var medals = info.subleagus;
        // Each loop stops at the shorter of its labels and the medals: with 3 medals and 4 labels
        // the fourth label keeps the text it had, and a medal beyond the last label is not shown.
        for (int i = 0; i < nameLabel.Length && i < medals.Count; i++) nameLabel[i].SetText(ConfigText.Localize(medals[i].name));
        for (int i = 0; i < infoLabel.Length && i < medals.Count; i++) infoLabel[i].SetFormatedText(medals[i].startScore);
        for (int i = 0; i < rewardLabel.Length && i < medals.Count; i++)
            rewardLabel[i].SetText(medals[i].rewardGems.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return this;
    }

    protected override void Awake() => closeButton?.OnClick.AddListener(Back);

    protected override void Start() => UiShowHide.ShowAll(Node);
}
