using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.UI;
using Nimbra.Localization;
using Tiko.Art;
using Tiko.Gameplay;
using Tiko.Story;
using Tiko.Widgets;

namespace Tiko.League;

/// <summary>
/// The league card before a run: the cup and description, the player's medal with score, rank and time left,
/// the reward line with the claim or medal-table button, and the leaderboard and play buttons.
/// </summary>
public static class LeagueInfoLayout
{
    public const string Path = "Menus/Popup_LeagueInfo";

    public static Node Build()
    {
        var root = Ui.Screen(nameof(Popup_LeagueInfo));
        var (panel, title, close) = LeagueArt.PopupCard(root, new(660, 1050), Palette.Secondary, Palette.SecondaryDeep, 111960);

        var cup = Ui.Rect(panel, "Cup", new(0.5f, 1), new(130, 130), new(0, -146));
        Ui.Fill(Ui.Stretch(cup, "Glow", -10, -10, -10, -10), Color.FromHex("#efeaff"), 85).RaycastTarget = false;
        var icon = Ui.Stretch(cup, "Picture", 12, 12, 12, 12).AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;

        var descNode = Ui.Rect(panel, "Desc", new(0.5f, 1), new(580, 80), new(0, -286));
        Ui.Text(descNode, "", 30, Palette.InkSoft);
        var desc = descNode.AddComponent(new LocalText { target = descNode.GetComponent<Label>() });

        // The standing: medal on the leading side, its name, score and rank beside it.
        var standing = Ui.Rect(panel, "Standing", new(0.5f, 1), new(600, 230), new(0, -380));
        Ui.Fill(Ui.Stretch(standing, "Lip", 0, -6, 0, 0), Palette.PaperShade, 32).RaycastTarget = false;
        Ui.Fill(Ui.Stretch(standing, "Face"), Color.FromHex("#f3f1ff"), 32).RaycastTarget = false;
        var medalNode = Ui.Rect(standing, "Medal", new(0, 0.5f), new(150, 150), new(40, 22));
        medalNode.AddComponent<UiLeadingSide>();
        var medalImage = Ui.Stretch(medalNode, "Picture").AddComponent<Image>();
        medalImage.PreserveAspect = true;
        medalImage.RaycastTarget = false;
        var medalButton = medalNode.AddComponent<Button>();
        medalButton.TargetGraphic = medalImage;
        var medalLabelNode = Ui.Rect(standing, "MedalName", new(0, 0), new(190, 50), new(20, 14));
        medalLabelNode.AddComponent<UiLeadingSide>();
        Ui.Text(medalLabelNode, "", 32, Palette.Ink, bold: true);
        var medalLabel = medalLabelNode.AddComponent(new LocalText { target = medalLabelNode.GetComponent<Label>() });

        var score = Line(standing, "Score", 111964, 44, Palette.Ink, true, 70);
        var rank = Line(standing, "Rank", 111965, 36, Palette.Secondary, true, 0);
        var time = Line(standing, "Time", 111963, 32, Palette.InkSoft, false, -70);

        // The reward line: the current medal's gems, the top medal's below it.
        var rewardBox = Ui.Rect(panel, "Reward", new(0.5f, 1), new(600, 120), new(0, -626));
        var gem = Ui.Rect(rewardBox, "Gem", new(0, 0.5f), new(70, 70), new(24, 0));
        gem.AddComponent<UiLeadingSide>();
        Ui.Icon(gem, "Icons/Gem");
        var rewardNode = Ui.Stretch(rewardBox, "Current", 100, 60, 100, 0);
        Ui.Caption(rewardNode, 111966, 34, Palette.Ink, TextAnchor.MiddleCenter, true, 0, "");
        var topNode = Ui.Stretch(rewardBox, "Top", 100, 0, 100, 64);
        Ui.Caption(topNode, 111967, 28, Palette.InkSoft, TextAnchor.MiddleCenter, false, 0, "");

        var claim = Ui.Button(panel, "Claim", 111968, new(0.5f, 0), new(300, 96), new(-160, 196), Palette.Primary, Palette.PrimaryDeep, Palette.Ink, 36);
        claim.Node.AddComponent<Pulse>().amount = 0.04f;
        var medals = Ui.Button(panel, "Medals", 111969, new(0.5f, 0), new(300, 96), new(-160, 196), Palette.PaperShade, Color.FromHex("#c9c4e8"), Palette.Ink, 36);
        var board = Ui.Button(panel, "Board", 111970, new(0.5f, 0), new(300, 96), new(160, 196), Palette.Secondary, Palette.SecondaryDeep, Palette.TextOnDark, 36);
        var play = Ui.Button(panel, "Play", 111971, new(0.5f, 0), new(460, 120), new(0, 46), Palette.Positive, Palette.PositiveDeep, Palette.TextOnDark, 50);
        play.Node.AddComponent<Pulse>().amount = 0.03f;

        var tutorial = UiTutorialLayout.Build(root, "LeagueTutorial");

        root.AddComponent(new Popup_LeagueInfo
        {
            title = title, iconImage = icon, descLabel = desc,
            timeLabel = time, scoreLabel = score, rankLabel = rank,
            rewardLabel = rewardNode.GetComponent<LocalText>(), rewardLabelTop = topNode.GetComponent<LocalText>(),
            medalLabel = medalLabel, medalImage = medalImage, medalButton = medalButton,
            rewardButton = claim, rewardsButton = medals, boardButton = board, playButton = play,
            closeButton = close, tutorial = tutorial,
        });
        return root;
    }

    /// <summary>One line of the standing, beside the medal.</summary>
    static LocalText Line(Node standing, string name, int textId, float size, Color color, bool bold, float y)
    {
        // Laid out on the side away from the medal; mirrored with it in Persian.
        var node = Ui.Rect(standing, name, new(1, 0.5f), new(360, 64), new(-24, y));
        node.AddComponent<UiLeadingSide>();
        Ui.Caption(node, textId, size, color, TextAnchor.MiddleCenter, bold, "");
        return node.GetComponent<LocalText>()!;
    }
}
