/*
 * Opens popups over a round and checks what they show, what they take from the profile and what
 * they do to the field. Most tests begin with Ready and open Popup_PreLose through the ability
 * button, while others open a popup directly and call its Setup. That popup has two uses: an
 * ability chooser with a close button, and a rescue with home content. Effects act some time after
 * the click, so the tests run the clock before they look at the field.
 */
using System.Numerics;
using Tiko.Content;
using Tiko.Economy;
using Tiko.Gameplay;
using Tiko.Modes;
using Tiko.Profiles;
using Tiko.Shell;
using static Tiko.Tests.Gameplay.Round;

namespace Tiko.Tests.Gameplay;

public class PopupTests
{
    const int E = -1;

    static Round Ready()
    {
        var round = new Round();
        // The 10 at x = 0, y = 5 is just weak enough for one hammer blow; the 30s around it
        // survive with 20.
        round.Start(Pattern(Row(30, 30, E, 10, E, 30, 30), Row(E, E, E, E, E, E, 60)), balls: 2);
        return round;
    }

    [Fact]
    public void With_no_bombs_the_bomb_reads_plus_and_buys_a_pack_and_the_popup_stays()
    {
        using var round = Ready();
        // With no bombs left the button sells a pack instead of using one, and the gems earned
        // next are there to pay for it.
        Profile.Bombs = 0;
        Profile.EarnGems(500);
        int gems = Profile.Gems;
        round.Click(round.Playing.abilityButton!);
        var pre = round.WaitPopup<Popup_PreLose>();
        Assert.Equal("+", pre.bombLabel!.ShownText);
        Assert.True(pre.backButton!.ActiveSelf);
        Assert.False(pre.homeContent!.ActiveSelf);

        round.Click(pre.bombButton!);
        var confirm = round.WaitPopup<Popup_Confirm>();
        var preset = GlobalConfig.ProfilePreset;
        int price = GlobalConfig.Shop.bombPrice;
        // The price is compared through Digits.Of because the popup writes it in the digits of the
        // current language.
        Assert.Contains(Digits.Of(price), confirm.descLabel!.Text);
        round.Click(confirm.okButton!);
        round.Frames(5);
        Assert.Same(pre, round.Game.CurrentPopup);
        // The pack holds as many bombs as a new profile's preset, and since the count was 0 the
        // new total equals it.
        Assert.Equal(preset.bombs, Profile.Bombs);
        Assert.Equal(gems - price, Profile.Gems);
        Assert.Equal(preset.bombs.ToString(), pre.bombLabel.ShownText);
    }

    [Fact]
    public void Using_a_hammer_takes_one_lowers_the_skill_and_hits_the_field()
    {
        using var round = Ready();
        Profile.Hammers = 2;
        // With a lose factor of 5 a hammer costs 1 skill, so 0 becomes -1.
        Profile.Skill = 0;
        GlobalConfig.Difficulty.loseFactor = 5;
        round.Click(round.Playing.abilityButton!);
        var pre = round.WaitPopup<Popup_PreLose>();
        round.Click(pre.hammerButton!);
        Assert.Equal(1, Profile.Hammers);
        Assert.Equal(-1, Profile.Skill);
        Assert.IsType<Popup_Effects>(round.Game.CurrentPopup);
        // Right after the click the booster is already spent, but the block still stands: the blow
        // falls while the effect plays.
        Assert.NotNull(Block(0, 5));
        round.Seconds(1.2f);
        Assert.Null(Block(0, 5));                          // 10 health: the hammer's 10 breaks it
        Assert.Equal(20, BlockAt<BlockValue>(-3, 5).Health);
        Assert.Equal(3, round.Field.usedAbilityCount);
        round.Seconds(1.2f);
        Assert.Null(round.Game.CurrentPopup);              // the effect closed and the round goes on
    }

    /// <summary>
    /// With a factor of 5 the bomb costs all of it, and the other two cost a smaller share as a
    /// whole number.
    /// </summary>
    [Theory]
    [InlineData(AbilityType.Bomb, 5)]
    [InlineData(AbilityType.Missle, 2)]
    [InlineData(AbilityType.Hammer, 1)]
    public void Boosters_cost_skill_by_their_share_of_the_lose_factor(AbilityType ability, int cost) =>
        Assert.Equal(cost, Popup_PreLose.SkillCost(ability, 5));

    [Theory]
    [InlineData("fa", false, 111490)]
    [InlineData("en", false, 111490)]
    [InlineData("fa", true, 111275)]
    [InlineData("en", true, 111275)]
    public void Each_use_of_the_popup_has_its_own_title_on_one_line_clear_of_the_close_button(string language, bool home, int titleId)
    {
        using var round = Ready();
        // Set before the popup is opened, so that its title is laid out in the language under
        // test.
        Nimbra.Localization.LocalizationService.SetLanguage(language);
        var pre = round.Game.OpenPopup<Popup_PreLose>()!.Setup(home, _ => { });
        round.Seconds(0.7f);
        // Titles of the use that is not on show are left out by the active check; exactly one must
        // remain.
        var titles = pre.Node.GetComponentsInChildren<Nimbra.Localization.LocalText>()
            .Where(t => t.Node.Name == "Title" && t.Node.ActiveInHierarchy).ToList();
        var title = Assert.Single(titles);
        Assert.Equal(titleId, title.stringId);
        var label = title.target!;
        Assert.Single(label.Lines);
        var rect = label.Node.GetComponent<Engine.UI.LayoutRect>()!;
        // Turns layout units into screen units. With a scale of 2, a text 300 wide reaches 300 to
        // the right of the centre, since half its width is doubled.
        float scale = rect.ScreenRect.Width / rect.Width;
        float textRight = rect.ScreenRect.Center.X + label.PreferredWidth * scale / 2;
        Assert.True(textRight <= rect.ScreenRect.XMax + 0.5f, "the title is wider than its band");
        // The rescue use hides the close button, so there is nothing to run into and the check is
        // left out.
        if (pre.backButton!.ActiveInHierarchy)
            Assert.True(textRight < pre.backButton.GetComponent<Engine.UI.LayoutRect>()!.ScreenRect.X, "the title runs into the close button");
    }

    [Fact]
    public void Closing_the_ability_chooser_changes_nothing()
    {
        using var round = Ready();
        int bombs = Profile.Bombs;
        int count = BlockManager.blocks.Count;
        round.Click(round.Playing.abilityButton!);
        var pre = round.WaitPopup<Popup_PreLose>();
        round.Click(pre.backButton!);
        round.Frames(30);
        Assert.Null(round.Game.CurrentPopup);
        Assert.Same(round.Playing, round.Game.CurrentState);
        Assert.Equal(bombs, Profile.Bombs);
        Assert.Equal(count, BlockManager.blocks.Count);
    }

    [Fact]
    public void A_booster_effect_without_a_booster_acts_at_once_and_closes_a_second_later()
    {
        using var round = Ready();
        float? acted = null, closed = null;
        var effects = round.Game.OpenPopup<Popup_Effects>()!;
        // Read before Setup, so both callbacks note their time from the moment the effect is
        // started.
        float start = round.Runtime.Clock.Time;
        effects.Setup(0, () => acted = round.Runtime.Clock.Time - start, () => closed = round.Runtime.Clock.Time - start);
        round.Seconds(1.5f);
        // The action comes after about 0.1 seconds and the close about 1 second after that; the
        // ranges leave room for the length of a frame.
        Assert.InRange(acted!.Value, 0.09f, 0.14f);
        Assert.InRange(closed!.Value - acted.Value, 0.98f, 1.03f);
        Assert.False(effects.bomb!.ActiveSelf || effects.hammer!.ActiveSelf || effects.scissor!.ActiveSelf);
        Assert.Null(round.Game.CurrentPopup);
    }

    [Fact]
    public void A_closed_chest_counts_nothing_until_the_first_back_opens_it_and_the_second_closes()
    {
        using var round = Ready();
        int closes = 0;
        // The labels below show that 40 is the gems and 2 the bombs; the chest is left closed so
        // that the wait can be tested.
        var rewards = round.Game.OpenPopup<Popup_Rewards>()!.Setup(0, 40, 2, 0, 0, openChest: false, onClose: () => closes++);
        round.Seconds(3);
        Assert.False(rewards.chest!.IsOpened);
        // Three seconds have gone by without the counting time moving, so it waits for the chest
        // and not for the popup.
        Assert.Equal(0, rewards.rtime);
        rewards.Back();
        // The first back is used up by opening the chest, so the popup must still be the same one.
        Assert.Same(rewards, round.Game.CurrentPopup);
        round.Seconds(3.5f);
        Assert.True(rewards.chest.IsOpened);
        Assert.True(rewards.Counted);
        Assert.Equal("+40", rewards.gemsLabel!.ShownText);
        Assert.Equal("+2", rewards.bombsLabel!.ShownText);
        // A reward of zero hides its label instead of showing +0.
        Assert.False(rewards.hammersLabel!.Node.ActiveSelf);
        rewards.Back();
        // The callback runs once, at the second back, and the first one did not set it off.
        Assert.Equal(1, closes);
        Assert.Null(round.Game.CurrentPopup);
    }
}
