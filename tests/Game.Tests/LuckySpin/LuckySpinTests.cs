/*
 * Tests the lucky spin machine from the menu button to the payout, along with its reel movement,
 * prize decision and symbol odds. Open makes the spin ready and presses the menu button; SpinTo
 * then starts the reels and replaces their destinations, so a test can choose the result. A reel
 * position is a negative multiple of 100 per symbol, and the symbol repeats every five steps: 0
 * bombs, 1 missiles, 2 gems, 3 hammers, 4 hearts. Two or more equal symbols win, wherever they
 * stand.
 */
using Engine.Audio;
using Engine.Graphics;
using Engine.Resources;
using Engine.UI;
using Nimbra.Online;
using Tiko.Content;
using Tiko.Economy;
using Tiko.Profiles;
using Tiko.Shell;
using Tiko.Tests.Menus;

namespace Tiko.Tests.LuckySpin;

public class LuckySpinTests
{
    /// <summary>Opens the spin the way a player does: the menu's button with the spin ready.</summary>
    static Popup_LuckySpine Open(MenuScope scope)
    {
        // Zero on the timer makes the spin ready, and the two frames let the menu take notice
        // before its button is clicked.
        Online.Timer.Set(GlobalConfig.Luckyspin.timerId, 0);
        scope.Round.Frames(2);
        scope.Round.Click(scope.Menu.luckyButton!);
        return scope.Round.WaitPopup<Popup_LuckySpine>();
    }

    /// <summary>Presses the spin button and steers each reel to land on a symbol, the same distance it would run.</summary>
    static void SpinTo(MenuScope scope, Popup_LuckySpine spin, params int[] symbols)
    {
        scope.Round.Click(spin.stopButton!);
        Assert.True(spin.Spinning);
        // Must follow the click, which gives the reels their own destinations. The 20, 30 and 40
        // base steps are multiples of five, so they do not alter the symbol: reel 1 with symbol 3
        // goes to -3300, and 33 % 5 = 3.
        for (int i = 0; i < 3; i++) spin.columns[i].destination = -100 * (20 + 10 * i + symbols[i]);
        Assert.True(scope.Round.Until(() => spin.columns.All(c => c.done), 10), "the reels did not stop");
    }

    /// <summary>
    /// Missiles come before hammers here, while the rewards window check below lists hammers first;
    /// keep each tuple in its own order.
    /// </summary>
    static (int Gems, int Bombs, int Missiles, int Hammers, int Hearts) Balances() =>
        (Profile.Gems, Profile.Bombs, Profile.Missiles, Profile.Hammers, Profile.Hearts);

    /// <summary>
    /// The amounts are gems, bombs, missiles, hammers. Pay is not always one per symbol: two gems
    /// give 100 and three give 150, while a pair of hammers gives 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 2, 0 }, 100, 0, 0, 0)]
    [InlineData(new[] { 3, 3, 1 }, 0, 0, 0, 1)]
    [InlineData(new[] { 0, 4, 0 }, 0, 2, 0, 0)]
    [InlineData(new[] { 1, 1, 1 }, 0, 0, 3, 0)]
    [InlineData(new[] { 2, 2, 2 }, 150, 0, 0, 0)]
    public void A_pair_or_three_pays_its_goods_and_shows_them_in_the_rewards_window(int[] symbols, int gems, int bombs, int missiles, int hammers)
    {
        using var scope = new MenuScope();
        var spin = Open(scope);
        var before = Balances();
        SpinTo(scope, spin, symbols);

        // Credited as the reels stop, before the window shows them.
        var after = Balances();
        Assert.Equal((before.Gems + gems, before.Bombs + bombs, before.Missiles + missiles, before.Hammers + hammers, before.Hearts), after);
        var rewards = scope.Round.WaitPopup<Popup_Rewards>();
        Assert.Equal((gems, bombs, hammers, missiles), (rewards.rgems, rewards.rbombs, rewards.rhammers, rewards.rmissiles));
        Assert.False(spin.descAgain!.ActiveSelf);
        // One win per opening.
        Assert.False(spin.stopButton!.Interactable);
        // Showing the window must not credit the prize a second time.
        Assert.Equal(after, Balances());
    }

    [Fact]
    public void Three_hearts_give_two_hearts_told_in_a_message_and_no_rewards_window()
    {
        using var scope = new MenuScope();
        var spin = Open(scope);
        int hearts = Profile.Hearts;
        SpinTo(scope, spin, 4, 4, 4);

        Assert.Equal(hearts + 2, Profile.Hearts);
        var told = scope.Round.WaitPopup<Popup_Confirm>();
        Assert.Equal("Lucky you! Hearts +2.", told.descLabel!.Text);
        Assert.False(told.cancelButton!.Node.ActiveSelf);
        // Searches the whole stack, so a rewards window waiting beneath the message would be
        // caught too.
        Assert.DoesNotContain(scope.Round.Game.stateStack, p => p is Popup_Rewards);
    }

    [Fact]
    public void No_pair_pays_nothing_and_invites_another_spin_that_can_still_win()
    {
        using var scope = new MenuScope();
        var spin = Open(scope);
        Assert.True(spin.descStart!.ActiveSelf);
        Assert.False(spin.descAgain!.ActiveSelf);
        var before = Balances();

        SpinTo(scope, spin, 0, 1, 2);
        // Gives a wrongly opened window time to appear before the machine is confirmed as the
        // current popup.
        scope.Round.Seconds(1.5f);
        Assert.Equal(before, Balances());
        Assert.Same(spin, scope.Round.Game.CurrentPopup);
        Assert.False(spin.descStart.ActiveSelf);
        Assert.True(spin.descAgain.ActiveSelf);
        Assert.True(spin.stopButton!.Interactable);
        Assert.Null(spin.LastPrize);

        // The matching symbols are on the outer reels, so a pair need not be adjacent.
        SpinTo(scope, spin, 2, 0, 2);
        scope.Round.WaitPopup<Popup_Rewards>();
        Assert.Equal(before.Gems + 2 * GlobalConfig.Luckyspin.gems, Profile.Gems);
        Assert.Equal(2, spin.Spins);
    }

    [Fact]
    public void Reels_turn_blurred_stop_left_to_right_each_with_one_end_sound_and_rest_on_whole_symbols()
    {
        using var scope = new MenuScope();
        var audio = new NullAudioBackend();
        var previous = Audio.Backend;
        // The backend is static, so this recording one is swapped in before the spin and the
        // previous one is put back in the finally block.
        Audio.Backend = audio;
        try
        {
            var spin = Open(scope);
            scope.Round.Click(spin.stopButton!);
            var order = new List<int>();
            var stopped = new bool[3];
            int ends = 0;
            bool blurredWhileTurning = true;
            // The condition also does the observing: on each check it notes reels that have newly
            // stopped and clears the flag if a turning reel has an image without the blur
            // material. The destinations are left as the machine drew them.
            Assert.True(scope.Round.Until(() =>
            {
                for (int i = 0; i < 3; i++)
                {
                    var c = spin.columns[i];
                    if (c.done && !stopped[i]) { stopped[i] = true; order.Add(i); }
                    blurredWhileTurning &= c.done || Images(c).All(im => im.Material == spin.blurMaterial);
                }
                return !spin.Spinning || spin.LastPrize != null;
            }, 10));
            ends = audio.Plays.Count(p => p.Clip != null && p.Clip.Contains("SpinStop"));

            Assert.Equal(new[] { 0, 1, 2 }, order);
            Assert.True(blurredWhileTurning);
            Assert.Equal(3, ends);
            Assert.True(audio.Plays.Count(p => p.Clip != null && p.Clip.Contains("SpinTick")) >= 60, "too few step ticks for about 90 symbols");
            for (int i = 0; i < 3; i++)
            {
                var c = spin.columns[i];
                Assert.Equal(c.destination, c.current);
                Assert.Equal(0, c.current % 100);
                // A drawn stop is the base distance plus a symbol from 0 to 4, so the reels end
                // within 20 to 24, 30 to 34 and 40 to 44 steps.
                Assert.InRange(-c.current / 100, 20 + 10 * i, 24 + 10 * i);
                Assert.All(Images(c), im => Assert.Null(im.Material));
                // Compares the symbol the reel reports with the picture found on the payline, so
                // logic and display cannot drift apart unnoticed.
                Assert.Equal(SymbolShown(c), c.Symbol);
            }
        }
        finally
        {
            Audio.Backend = previous;
        }
    }

    static IEnumerable<Image> Images(Popup_LuckySpine.Column c) => c.content!.Node.GetComponentsInChildren<Image>(includeInactive: true);

    /// <summary>The symbol whose picture stands on the payline, read from where the strip and its slots are placed.</summary>
    static int SymbolShown(Popup_LuckySpine.Column c)
    {
        var strip = c.content!;
        // A slot is on the payline when the strip's and its own vertical offsets cancel out to
        // within one unit. Single throws if no slot or more than one qualifies.
        var onLine = strip.Node.Children.Single(slot =>
            MathF.Abs(strip.AnchoredPosition.Y + slot.GetComponent<LayoutRect>()!.AnchoredPosition.Y) < 1);
        var sprite = onLine.GetChild(0).GetComponent<Image>()!.Sprite;
        return Array.FindIndex(Popup_LuckySpineLayout.SymbolIcons, path => Assets.Load<Sprite>(path) == sprite);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-100)]
    [InlineData(-400)]
    [InlineData(-500)]
    [InlineData(-900)]
    [InlineData(-2300)]
    [InlineData(-4400)]
    [InlineData(100)]
    public void The_wrapping_strip_shows_symbol_k_at_position_minus_100_k(float position)
    {
        using var scope = new MenuScope();
        var spin = Open(scope);
        var c = spin.columns[1];
        // With all three positions equal the reel has no distance left to run, and the direct call
        // below lays out the strip without advancing a frame.
        c.current = c.destination = c.last = position;
        spin.UpdateColumnsPosition();
        // Adding 5 before the second remainder keeps the index positive, since C# remainders take
        // the sign of the dividend: position 100 gives -1, then 4. Position -2300 gives 23 % 5 =
        // 3.
        Assert.Equal(((int)(-position / 100) % 5 + 5) % 5, SymbolShown(c));
    }

    [Fact]
    public void A_reel_within_twenty_units_of_its_stop_snaps_there_in_the_same_frame()
    {
        using var scope = new MenuScope();
        var spin = Open(scope);
        scope.Round.Click(spin.stopButton!);
        var c = spin.columns[0];
        // Just outside the stopping distance: the next frame's run, however slow, brings it within.
        c.current = c.destination + 20.5f;
        Assert.False(c.done);
        scope.Round.Frames(1);
        Assert.Equal(c.destination, c.current);
        Assert.All(Images(c), im => Assert.Null(im.Material));
        Assert.False(spin.columns[2].done);
    }

    /// <summary>
    /// Decide accepts whole reel positions as well as symbols and reduces them by five: 21, 36 and
    /// 41 all become 1, three missiles. The count is the number of matching symbols, not the amount
    /// paid.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 2, 0 }, Popup_LuckySpine.Goods.Gems, 2)]
    [InlineData(new[] { 4, 4, 4 }, Popup_LuckySpine.Goods.Hearts, 3)]
    [InlineData(new[] { 3, 3, 1 }, Popup_LuckySpine.Goods.Hammers, 2)]
    [InlineData(new[] { 0, 1, 0 }, Popup_LuckySpine.Goods.Bombs, 2)]
    [InlineData(new[] { 21, 36, 41 }, Popup_LuckySpine.Goods.Missiles, 3)]
    public void The_symbol_shown_twice_or_more_decides(int[] positions, Popup_LuckySpine.Goods goods, int count) =>
        Assert.Equal(new Popup_LuckySpine.Prize(goods, count), Popup_LuckySpine.Decide(positions));

    [Fact]
    public void Three_different_symbols_decide_nothing_and_draws_follow_one_two_three_two_one()
    {
        Assert.Null(Popup_LuckySpine.Decide([0, 1, 2]));
        var seen = new int[5];
        // Each read of RandomReward makes a new draw. The weights add up to 9, so 9000 draws give
        // about 1000 per unit of weight; the margin of 200 is over four standard deviations even
        // for the heaviest symbol.
        for (int i = 0; i < 9000; i++) seen[Popup_LuckySpine.RandomReward]++;
        int[] weights = [1, 2, 3, 2, 1];
        for (int k = 0; k < 5; k++) Assert.InRange(seen[k], weights[k] * 1000 - 200, weights[k] * 1000 + 200);
    }

    [Fact]
    public void Back_waits_while_the_reels_turn_and_closes_the_machine_afterwards()
    {
        using var scope = new MenuScope();
        var spin = Open(scope);
        scope.Round.Click(spin.stopButton!);
        scope.Back();
        Assert.Same(spin, scope.Round.Game.CurrentPopup);
        // Steers the reels to symbols 0, 1 and 2, which win nothing, so no prize window comes
        // between the machine and the second Back.
        for (int i = 0; i < 3; i++) spin.columns[i].destination = -100 * (20 + 10 * i + i);
        Assert.True(scope.Round.Until(() => !spin.Spinning, 10));
        scope.Back();
        Assert.True(scope.Round.Until(() => scope.Round.Game.CurrentPopup == null, 2));
    }
}
