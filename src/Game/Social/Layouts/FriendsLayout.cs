/*
 * Builds the friends screen from the shared SocialArt header, list and player row, plus the add
 * button at the bottom. The single row made here is a template: State_Friends hides it on start
 * and clones it for each friend. Row adds the level and the reward parts to the shared row, and
 * UIFriendItem later switches between medal and reward.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.UI;
using Nimbra.Localization;
using Tiko.Art;

namespace Tiko.Social;

/// <summary>The friends list: rows ranked by passed levels, each with its medal or the reward to claim, and the add button below.</summary>
public static class FriendsLayout
{
    public const string Path = "Menus/State_Friends";

    public static Node Build()
    {
        var root = SocialArt.Screen(nameof(State_Friends), 111990, out var back, out _);
        // The top inset of 160 keeps the list 10 below the 150 high header.
        var content = SocialArt.List(root, "Friends", 170, 160);
        var item = Row(content);

        var add = Ui.Button(root, "AddFriend", 111991, new(0.5f, 0), new(420, 96), new(0, 80), Palette.Primary, Palette.PrimaryDeep, textSize: 38);
        Ui.ShowHide(add.Node, new(0, -0.3f), new(0, -0.3f), showDelay: 0.12f);

        root.AddComponent(new State_Friends { friendItem = item, addFriendButton = add, backButton = back });
        return root;
    }

    static UIFriendItem Row(Node content)
    {
        var row = SocialArt.PlayerRow(content, "Friend");
        // The cup picture is the same for each friend, so it is set once on the template; the
        // medal's depends on the level and is chosen in UIFriendItem.Setup.
        row.Cup.Sprite = Engine.Resources.Assets.Load<Sprite>("Icons/Cup");
        // Passed levels under the medal and cup.
        var levelNode = Ui.Rect(row.Figures, "Level", new(0.5f, 0.5f), new(190, 36), new(0, -44));
        var level = Ui.Text(levelNode, "", 26, Palette.SecondaryDeep, TextAnchor.MiddleCenter, bold: true);

        // Until claimed, the reward stands where the medal is, and its progress replaces the status.
        var reward = Ui.Rect(row.Figures, "Reward", new(0.5f, 0.5f), new(190, 70), new(0, 14));
        // The button must stay a direct child of the Reward node: UIFriendItem shows and hides the
        // reward through the button's parent. Placed straight under Figures, hiding it would take
        // the level, medal and cup along.
        var claim = Ui.Button(reward, "Claim", 111994, new(0.5f, 0.5f), new(180, 64), Vector2.Zero, Palette.Positive, Palette.PositiveDeep,
            Palette.TextOnDark, 28);
        var rewardDescNode = Ui.Rect(row.Node, "RewardDesc", new(0, 0.5f), new(190, 40), new(256, -24));
        var rewardDescText = Ui.Text(rewardDescNode, "", 22, Palette.PositiveDeep, TextAnchor.MiddleLeft, bold: true);
        // Starts with the same id as UIFriendItem.RewardProgress; Setup swaps it for RewardReady
        // once the friend's level reaches the reward threshold.
        var rewardDesc = rewardDescNode.AddComponent(new LocalText { target = rewardDescText, stringId = 111993 });

        return row.Node.AddComponent(new UIFriendItem
        {
            background = row.Background, avatar = row.Avatar, nicknameLabel = row.Nickname, descLabel = row.Status,
            medalImage = row.Medal, cupImage = row.Cup, levelLabel = level, rankLabel = row.Rank, rewardDescLabel = rewardDesc,
            rewardButton = claim, button = row.Button,
        });
    }
}
