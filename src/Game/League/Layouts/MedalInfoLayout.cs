using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.UI;
using Nimbra.Localization;
using Tiko.Art;
using Tiko.Content;
using Tiko.Widgets;

namespace Tiko.League;

/// <summary>The medal table: a row per medal with its picture, name, the score it starts at and its gems.</summary>
public static class MedalInfoLayout
{
    public const string Path = "Menus/Popup_MedalInfo";

    // One row per medal of the shipped leagues (bronze to champion).
    public const int Rows = 6;

    public static Node Build()
    {
        var root = Ui.Screen(nameof(Popup_MedalInfo));
        var (panel, _, close) = LeagueArt.PopupCard(root, new(640, 170 + Rows * 130), Color.FromHex("#ff8a3d"), Color.FromHex("#d9600f"), 111972);

        var names = new List<LocalText>();
        var infos = new List<LocalText>();
        var rewards = new List<LocalText>();
        for (int i = 0; i < Rows; i++)
        {
            var row = Ui.Rect(panel, "Row" + i, new(0.5f, 1), new(580, 114), new(0, -140 - i * 130));
            Ui.Fill(Ui.Stretch(row, "Face"), i % 2 == 0 ? Color.FromHex("#f3f1ff") : Palette.Paper, 28).RaycastTarget = false;

            var medal = Ui.Rect(row, "Medal", new(0, 0.5f), new(96, 96), new(24, 0));
            medal.AddComponent<UiLeadingSide>();
            var picture = medal.AddComponent<Image>();
            picture.Sprite = GlobalFactory.Leagues.GetMedalSprite(i);
            picture.PreserveAspect = true;
            picture.RaycastTarget = false;

            var name = Ui.Rect(row, "Name", new(0.5f, 0.5f), new(220, 50), new(0, 20));
            Ui.Text(name, "", 36, Palette.Ink, bold: true);
            names.Add(name.AddComponent(new LocalText { target = name.GetComponent<Label>() }));
            var info = Ui.Rect(row, "Info", new(0.5f, 0.5f), new(220, 40), new(0, -26));
            Ui.Caption(info, 111973, 28, Palette.InkSoft, TextAnchor.MiddleCenter, false, 0);
            infos.Add(info.GetComponent<LocalText>()!);

            var reward = Ui.Rect(row, "Reward", new(1, 0.5f), new(150, 70), new(-24, 0));
            reward.AddComponent<UiLeadingSide>();
            Ui.Fill(Ui.Stretch(reward, "Pill"), Color.FromHex("#e0f8ef"), 35).RaycastTarget = false;
            Ui.Icon(Ui.Rect(reward, "Gem", new(0, 0.5f), new(48, 48), new(14, 0)), "Icons/Gem");
            var amount = Ui.Stretch(reward, "Amount", 56, 0, 10, 0);
            Ui.Text(amount, "", 34, Palette.PositiveDeep, bold: true);
            rewards.Add(amount.AddComponent(new LocalText { target = amount.GetComponent<Label>() }));
        }

        root.AddComponent(new Popup_MedalInfo
        {
            nameLabel = names.ToArray(), infoLabel = infos.ToArray(), rewardLabel = rewards.ToArray(), closeButton = close,
        });
        return root;
    }
}
