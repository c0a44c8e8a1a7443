using Engine.Graphics;
using Engine.UI;
using Nimbra.Localization;
using Nimbra.Manager;
using Nimbra.Online;
using Nimbra.Text;
using Tiko.Content;
using Tiko.Gameplay;
using Tiko.Profiles;
using Tiko.Social;

namespace Tiko.League;

/// <summary>One row of the day's board: place, avatar, name, score, and the button that watches the run behind the score.</summary>
public class UiDailyItem : Base
{
    public Image? background;
    public Color playerColor = new(1, 0, 0, 1);
    public UiAvatar? avatar;
    public Label? nicknameLabel;
    public Label? scoreLabel;
    public Label? rankLabel;
    public Button? watchButton;

    public Online.Daily.Row? row;

    public UiDailyItem Setup(Online.Daily.Row row)
    {
        this.row = row;
        if (background != null) background.Color = row.username == Profile.Username ? playerColor : Color.White;
        avatar?.Setup(row.avatar);
        nicknameLabel?.SetTextAndWrap(row.nickname, autoRtl: true, forcePersian: LocalizationService.IsPersian);
        if (scoreLabel != null) scoreLabel.Text = Digits.Of(row.score);
        if (rankLabel != null) rankLabel.Text = row.rank <= 0 ? "-" : Digits.Of(row.rank);
        if (watchButton != null)
        {
            watchButton.OnClick.RemoveAllListeners();
            long run = row.run;
            watchButton.OnClick.AddListener(() => RunWatch.Open(run));
            // A score whose run the server no longer keeps cannot be watched.
            watchButton.Interactable = run > 0;
        }
        return this;
    }
}
