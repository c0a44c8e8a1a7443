using Engine.Audio;
using Engine.Input;
using Nimbra.Sound;
using Tiko.Content;
using Tiko.Economy;
using Tiko.Modes;
using Tiko.Shell;
using Tiko.Sound;
using Tiko.Tests.Gameplay;

namespace Tiko.Tests.Shell;

public sealed class InterfaceSoundsTests : IDisposable
{
    readonly NullAudioBackend backend = new();
    readonly Round round;

    public InterfaceSoundsTests()
    {
        Audio.Backend = backend;
        round = new Round();
    }

    public void Dispose()
    {
        round.Dispose();
        Audio.Backend = new NullAudioBackend();
    }

    static readonly HashSet<string> Interface = Enum.GetNames<UiSound>().ToHashSet();

    /// <summary>The interface sounds played so far, in order.</summary>
    List<string> Heard() => backend.Plays.Select(p => p.Clip!).Where(Interface.Contains).ToList();

    [Fact]
    public void The_game_starts_its_playlist_and_a_click_on_a_switch_clicks_once_however_fast_the_burst()
    {
        Assert.Equal(new[] { "0", "1", "2" }, AudioManager.Instance!.musics.Select(c => c.Name));
        Assert.Equal("0", backend.Plays.First().Clip);

        Assert.IsType<State_Main>(round.Game.CurrentState);
        round.Seconds(1);
        Assert.Empty(Heard());
        var settings = round.Game.OpenPopup<Popup_Settings>()!;
        round.Seconds(1);
        Assert.Equal(new[] { "Open" }, Heard());
        round.Click(settings.musicToggle!);
        Assert.Equal(new[] { "Open", "Click" }, Heard());

        round.Click(settings.musicToggle!);
        Assert.Equal(new[] { "Open", "Click" }, Heard());
        round.Seconds(0.5f);
        round.Click(settings.musicToggle!);
        Assert.Equal(new[] { "Open", "Click", "Click" }, Heard());
    }

    [Fact]
    public void Giving_up_a_round_sounds_the_question_opening_and_then_only_the_lose()
    {
        round.StartClassic();
        PlayModel.result.totalBalls = 3;   // a score, so that giving up shows the lose popup
        round.Seconds(0.5f);
        Assert.Empty(Heard());

        round.Input.Key(Key.Escape);
        var confirm = round.WaitPopup<Popup_Confirm>();
        Assert.Equal(new[] { "Open" }, Heard());

        // The click, the question closing and the lose popup opening come together: the lose is what is heard.
        round.Click(confirm.okButton!);
        round.WaitPopup<Popup_Lose>();
        Assert.Equal(new[] { "Open", "Lose" }, Heard());
    }

    [Theory]
    [InlineData(true, new[] { "ChestOpen", "Reward" })]
    [InlineData(false, new[] { "Open", "ChestOpen", "Reward" })]
    public void A_reward_window_sounds_its_chest_and_then_its_amounts_once(bool openChest, string[] expected)
    {
        var rewards = round.Game.OpenPopup<Popup_Rewards>()!.Setup(0, 40, 2, 0, 0, openChest);
        round.Seconds(0.5f);
        // A chest that opens at once is heard instead of the window; a closed one waits for the player.
        if (!openChest) rewards.Back();
        Assert.True(round.Until(() => rewards.Counted, 5));
        round.Seconds(1);
        Assert.Equal(expected, Heard());
    }
}
