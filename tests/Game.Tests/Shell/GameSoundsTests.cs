/*
 * Checks which event sounds the game plays and when, by reading the clips that a NullAudioBackend
 * records. The constructor installs a fresh backend for each test and then builds the Round. Heard
 * narrows the record to clips named after a GameSound value. The record only grows during a test,
 * so later checks list the earlier sounds again.
 */
using System.Numerics;
using Engine.Audio;
using Tiko.Content;
using Tiko.Economy;
using Tiko.Gameplay;
using Tiko.Profiles;
using Tiko.Shell;
using Tiko.Sound;
using Tiko.Tests.Gameplay;

namespace Tiko.Tests.Shell;

public sealed class GameSoundsTests : IDisposable
{
    readonly NullAudioBackend backend = new();
    readonly Round round;

    public GameSoundsTests()
    {
        // The backend must be in place before the round is built, or sounds played during its
        // start would go elsewhere. Dispose ends the round first and only then swaps the static
        // backend.
        Audio.Backend = backend;
        round = new Round();
    }

    public void Dispose()
    {
        round.Dispose();
        Audio.Backend = new NullAudioBackend();
    }

    /// <summary>
    /// Clips are matched by name, so an event sound counts only if its clip is called exactly like
    /// its GameSound value.
    /// </summary>
    static readonly HashSet<string> Events = Enum.GetNames<GameSound>().ToHashSet();

    /// <summary>The event sounds played so far, in order.</summary>
    List<string> Heard() => backend.Plays.Select(p => p.Clip!).Where(Events.Contains).ToList();

    [Fact]
    public void Paying_without_enough_gems_is_refused_audibly_and_paying_with_them_is_not()
    {
        bool paid = false;
        // Asks for 1000 more than the profile holds, so the payment fails whatever the starting
        // balance is.
        Game.SpendGems(Profile.Gems + 1000, () => paid = true);
        round.Frames(2);
        Assert.False(paid);
        Assert.Equal(new[] { "Error" }, Heard());

        Profile.EarnGems(50);
        Game.SpendGems(10, () => paid = true);
        round.Frames(2);
        Assert.True(paid);
        // Still the one Error from the refusal, which shows that the paid spending added no event
        // sound.
        Assert.Equal(new[] { "Error" }, Heard());
    }

    [Fact]
    public void A_paid_pack_sounds_the_purchase()
    {
        var pack = GlobalConfig.Shop.gemPackages.First(p => p != null);
        // Null means no answer yet, so the wait also ends on a refusal, and the next check then
        // reports it.
        bool? answer = null;
        Purchases.Buy(pack.sku, paid => answer = paid, null);
        Assert.True(round.Until(() => answer != null, 5));
        Assert.True(answer);
        Assert.Contains("Purchase", Heard());
        Assert.DoesNotContain("Error", Heard());
    }

    [Fact]
    public void A_ball_won_sounds_its_unlock_and_gems_landing_clink_a_few_times_not_once_a_picture()
    {
        var rewards = round.Game.OpenPopup<Popup_Rewards>()!.Setup(3, 300, 0, 0, 0, openChest: true);
        round.Frames(2);
        Assert.Equal(new[] { "Unlock" }, Heard());
        Assert.True(round.Until(() => rewards.Counted, 5));
        round.Seconds(2);
        int coins = Heard().Count(s => s == "Coin");
        // At least two clinks, yet fewer than the pictures flown for 300 gems: one sound per
        // picture would reach PicturesFor(300) and fail.
        Assert.InRange(coins, 2, ResourceFlight.PicturesFor(300) - 1);
    }

    [Fact]
    public void A_reward_without_a_ball_unlocks_nothing()
    {
        round.Game.OpenPopup<Popup_Rewards>()!.Setup(0, 40, 0, 0, 0, openChest: true);
        round.Seconds(3);
        Assert.DoesNotContain("Unlock", Heard());
    }

    /// <summary>
    /// The strings are GameSound names, not ability names: AbilityType.Missle goes with "Missile".
    /// </summary>
    [Theory]
    [InlineData(AbilityType.Bomb, "Bomb")]
    [InlineData(AbilityType.Hammer, "Hammer")]
    [InlineData(AbilityType.Missle, "Missile")]
    public void A_booster_sounds_when_it_takes_effect(AbilityType ability, string sound)
    {
        round.StartClassic();
        // Filled inside the callback, so it freezes what had been heard at that moment; a sound
        // played after the booster acts would be missing from it.
        List<string>? atAction = null;
        // What was heard as the booster acts: its sound, and not before.
        round.Game.OpenPopup<Popup_Effects>()!.Setup((int)ability, () => atAction = Heard(), null);
        round.Frames(3);
        Assert.Empty(Heard());
        Assert.True(round.Until(() => atAction != null, 5));
        Assert.Equal(new[] { sound }, atAction);
    }

    [Fact]
    public void A_shot_taps_and_a_praise_chimes()
    {
        round.Start(Round.Pattern(Round.Row(1, 1, 1, 1, 1, 1, 1), Round.Row(-1, -1, -1, -1, -1, -1, 90)));
        round.Frames(5);
        round.Shoot(new Vector2(0, 3));
        Assert.Equal(new[] { "Tap" }, Heard());

        var combo = round.Playing.Node.GetComponentInChildren<Combo>()!;
        // Display is called directly, so the praise does not depend on how the shot goes. The full
        // list is compared, so Combo must follow the shot's Tap with no other event sound between.
        combo.Display(2, new Messages.Param(Messages.Type.BlockDead, Round.BlockAt<BlockValue>(-3, 5)));
        Assert.Equal(new[] { "Tap", "Combo" }, Heard());
    }
}
