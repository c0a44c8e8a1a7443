using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.UI;
using Nimbra.Localization;
using Tiko.Art;
using Tiko.Modes;
using Tiko.Profiles;
using Tiko.Social;

namespace Tiko.League;

/// <summary>
/// The daily challenge's board: a card with the player's day (tries, best, the clock to the next day, yesterday's
/// winner), today's ranking as a scrolled list of rows with a watch button each, and the play button.
/// </summary>
public static class DailyLayout
{
    public const string Path = "Menus/State_Daily";

    public static Node Build()
    {
        var root = SocialArt.Screen(nameof(State_Daily), DailyLogics.TitleText, out var back, out _);

        var card = Ui.Panel(root, "Day", new(0.5f, 1), new(660, 290), new(0, -160), Color.FromHex("#2a2378"), 36);
        Ui.ShowHide(card, new(0, 0.3f), new(0, 0.3f), showDelay: 0.04f);
        var tries = Line(card, "Tries", -16, 34, SocialArt.Gold, State_Daily.TriesText, 0, 0);
        var best = Line(card, "Best", -70, 30, Palette.TextOnDark, State_Daily.NotPlayedText);
        var clock = Line(card, "Clock", -120, 26, Palette.TextOnDarkSoft, State_Daily.ClockText, 0, "00", "00");
        var winner = Line(card, "Winner", -172, 26, Palette.TextOnDark, State_Daily.NoWinnerText);
        // The winner's name on a line of its own: a name in another script would turn a mixed line around.
        var winnerNameNode = Ui.Rect(card, "WinnerName", new(0.5f, 1), new(620, 54), new(0, -222));
        var winnerName = Ui.Text(winnerNameNode, "", 30, SocialArt.Gold, TextAnchor.MiddleCenter, bold: true);

        var heading = Ui.Rect(root, "TodayHeading", new(0.5f, 1), new(600, 50), new(0, -470));
        Ui.Caption(heading, 112559, 32, Palette.TextOnDark, bold: true);
        Ui.ShowHide(heading, new(0, 0.3f), new(0, 0.3f), showDelay: 0.06f);

        var content = SocialArt.List(root, "Board", 190, 535);
        var row = Row(content);
        var empty = Ui.Rect(root, "Empty", new(0.5f, 1), new(600, 140), new(0, -560));
        Ui.Caption(empty, 112563, 30, Palette.TextOnDarkSoft);

        var play = Ui.Button(root, "Play", State_Daily.PlayText, new(0.5f, 0), new(460, 96), new(0, 80), Palette.Primary, Palette.PrimaryDeep, textSize: 36);
        Ui.ShowHide(play.Node, new(0, -0.3f), new(0, -0.3f), showDelay: 0.12f);

        root.AddComponent(new State_Daily
        {
            triesLabel = tries, bestLabel = best, clockLabel = clock, winnerLabel = winner, winnerName = winnerName, empty = empty, rowTemplate = row,
            playButton = play, playCaption = play.Node.Find("Face/Caption")!.GetComponent<LocalText>(), backButton = back,
        });
        return root;
    }

    static LocalText Line(Node card, string name, float y, float size, Color color, int textId, params object[] args)
    {
        var node = Ui.Rect(card, name, new(0.5f, 1), new(620, 54), new(0, y));
        Ui.Caption(node, textId, size, color, TextAnchor.MiddleCenter, bold: true, args);
        return node.GetComponent<LocalText>()!;
    }

    static UiDailyItem Row(Node content)
    {
        var row = SocialArt.PlayerRow(content, "Player");
        // No medals or cups on the day's board: the place and the run are what count.
        row.Medal.Node.SetActive(false);
        row.Cup.Node.SetActive(false);
        var scoreNode = Ui.Rect(row.Figures, "Score", new(0.5f, 0.5f), new(190, 40), new(0, 26));
        var score = Ui.Text(scoreNode, "", 32, Palette.SecondaryDeep, TextAnchor.MiddleCenter, bold: true);
        var watch = Ui.Button(row.Figures, "Watch", 112564, new(0.5f, 0.5f), new(160, 54), new(0, -28), Palette.Secondary, Palette.SecondaryDeep,
            Palette.TextOnDark, textSize: 26);
        return row.Node.AddComponent(new UiDailyItem
        {
            background = row.Background, playerColor = SocialArt.Gold, avatar = row.Avatar, nicknameLabel = row.Nickname,
            scoreLabel = score, rankLabel = row.Rank, watchButton = watch,
        });
    }
}
