using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.UI;
using Tiko.Art;
using Tiko.Profiles;
using Tiko.Social;

namespace Tiko.League;

/// <summary>
/// A league's board: the last period's three legends on a podium card, then this period's ranking as a scrolled
/// list of rows, and the button that opens the league.
/// </summary>
public static class LeaderboardsLayout
{
    public const string Path = "Menus/State_Leaderboards";

    public static Node Build()
    {
        var root = SocialArt.Screen(nameof(State_Leaderboards), 112000, out var back, out var title);

        var podium = Ui.Panel(root, "Legends", new(0.5f, 1), new(660, 320), new(0, -165), Color.FromHex("#2a2378"), 36);
        Ui.ShowHide(podium, new(0, 0.3f), new(0, 0.3f), showDelay: 0.04f);
        var heading = Ui.Rect(podium, "Heading", new(0.5f, 1), new(600, 46), new(0, -34));
        Ui.Caption(heading, 112001, 30, SocialArt.Gold, bold: true);
        var legends = new[] { Legend(podium, "First", new(0, -10), 120), Legend(podium, "Second", new(-210, -30), 100), Legend(podium, "Third", new(210, -30), 100) };
        var noLegends = Ui.Rect(podium, "NoLegends", new(0.5f, 0.5f), new(560, 160), new(0, -20));
        Ui.Caption(noLegends, 112262, 30, Palette.TextOnDark);
        noLegends.SetActive(false);

        var currentHeading = Ui.Rect(root, "CurrentHeading", new(0.5f, 1), new(600, 50), new(0, -500));
        Ui.Caption(currentHeading, 112002, 32, Palette.TextOnDark, bold: true);
        Ui.ShowHide(currentHeading, new(0, 0.3f), new(0, 0.3f), showDelay: 0.06f);

        var content = SocialArt.List(root, "Board", 170, 560);
        var item = Row(content);

        var play = Ui.Button(root, "Play", 112003, new(0.5f, 0), new(420, 96), new(0, 80), Palette.Primary, Palette.PrimaryDeep, textSize: 38);
        Ui.ShowHide(play.Node, new(0, -0.3f), new(0, -0.3f), showDelay: 0.12f);

        root.AddComponent(new State_Leaderboards { title = title, legends = legends, noLegends = noLegends, leaderboardItem = item, playButton = play, backButton = back });
        return root;
    }

    static UiLeaderboardItem Row(Node content)
    {
        var row = SocialArt.PlayerRow(content, "Player");
        var scoreNode = Ui.Rect(row.Figures, "Score", new(0.5f, 0.5f), new(190, 36), new(0, -44));
        var score = Ui.Text(scoreNode, "", 28, Palette.SecondaryDeep, TextAnchor.MiddleCenter, bold: true);
        return row.Node.AddComponent(new UiLeaderboardItem
        {
            background = row.Background, playerColor = SocialArt.Gold, avatar = row.Avatar, nicknameLabel = row.Nickname, descLabel = row.Status,
            scoreLabel = score, rankLabel = row.Rank, medalImage = row.Medal, cupImage = row.Cup, button = row.Button,
        });
    }

    /// <summary>One legend standing on the podium: cup over the avatar, the name, the score.</summary>
    static UiLeaderboardItem Legend(Node podium, string name, Vector2 position, float avatarSize)
    {
        var node = Ui.Rect(podium, name, new(0.5f, 0.5f), new(200, 230), position);
        var background = Ui.Fill(node, Color.Clear);
        var avatar = UiAvatarLayout.Build(node, "Avatar", new(0.5f, 0.5f), avatarSize, new(0, 20));
        var cup = SocialArt.Image(node, "Cup", new(0, 20 + avatarSize / 2 + 4), 48);
        var medal = SocialArt.Image(node, "Medal", new(avatarSize / 2 - 6, 20 - avatarSize / 2 + 12), 44);
        var rankNode = Ui.Rect(node, "Rank", new(0.5f, 0.5f), new(44, 44), new(-avatarSize / 2 + 8, 20 - avatarSize / 2 + 12));
        Ui.Fill(rankNode, SocialArt.Gold, 22).RaycastTarget = false;
        var rank = Ui.Text(rankNode, "", 24, Palette.Ink, TextAnchor.MiddleCenter, bold: true);
        var nickNode = Ui.Rect(node, "Nickname", new(0.5f, 0.5f), new(200, 40), new(0, -avatarSize / 2 - 8));
        var nickname = Ui.Text(nickNode, "", 26, Palette.TextOnDark, TextAnchor.MiddleCenter, bold: true);
        var scoreNode = Ui.Rect(node, "Score", new(0.5f, 0.5f), new(200, 34), new(0, -avatarSize / 2 - 42));
        var score = Ui.Text(scoreNode, "", 24, SocialArt.Gold, TextAnchor.MiddleCenter, bold: true);
        var button = node.AddComponent<Button>();
        button.TargetGraphic = background;
        // Legends keep the authored cup whatever their rank.
        return node.AddComponent(new UiLeaderboardItem
        {
            background = null, avatar = avatar, nicknameLabel = nickname, scoreLabel = score, rankLabel = rank, medalImage = medal, cupImage = cup,
            button = button,
        });
    }
}
