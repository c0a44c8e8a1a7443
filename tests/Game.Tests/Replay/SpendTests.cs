using Nimbra.Storage;
using Tiko.Modes;
using Tiko.Profiles;
using Tiko.Replay;
using Tiko.Shell;
using Tiko.Tests.Gameplay;

namespace Tiko.Tests.Replay;

/// <summary>
/// A kill right after any journal line finds every heart, booster and gem spent so far on the disk: a continue
/// charges nothing again, so what the disk still held would be given back.
/// </summary>
public sealed class SpendTests
{
    static (int Hearts, int Bombs, int Gems) OnDisk()
    {
        var stored = PlayerPrefsEx.GetObject<ProfileData?>(Profile.DataKey, null);
        Assert.NotNull(stored);
        var p = stored!.privateData;
        return (p.hearts.Value, p.bombs.Value, p.gems.Value);
    }

    static (int, int, int) InMemory() => (Profile.Hearts, Profile.Bombs, Profile.Gems);

    static string LastKind() => File.ReadAllLines(RoundJournal.ContinuePath)[^1] switch
    {
        var l when l.StartsWith("{\"v\"", StringComparison.Ordinal) => "start",
        var l => System.Text.RegularExpressions.Regex.Match(l, "\"k\":\"(\\w+)\"").Groups[1].Value,
    };

    [Theory]
    [InlineData("start")]
    [InlineData("shot")]
    [InlineData("ability")]
    [InlineData("scale")]
    [InlineData("end")]
    [InlineData("gems")]
    public void A_kill_after_any_line_finds_every_spend_on_the_disk(string line)
    {
        using var round = new Round();
        Profile.Hearts = 5;
        Profile.Bombs = 2;
        Profile.EarnGems(500);
        Profile.SaveLocal();
        var before = OnDisk();
        round.StartClassic();
        string expectKind = line;
        switch (line)
        {
            case "shot":
                round.Shoot(ContinueTests.Up(-0.5f));
                break;
            case "end":
                round.Shoot(ContinueTests.Up(-0.5f));
                round.Frames(30);
                round.Click(round.Playing.endTurnButton!);
                round.Frames(1);
                break;
            case "ability":
                round.Click(round.Playing.abilityButton!);
                round.Click(round.WaitPopup<Popup_PreLose>().bombButton!);
                break;
            case "scale":
                round.Click(round.Playing.pauseButton!);
                break;
            case "gems":
                // Bought on the booster chooser: the gems and the bomb reach the disk together.
                round.Click(round.Playing.abilityButton!);
                var chooser = round.WaitPopup<Popup_PreLose>();
                chooser.BuyBooster(1, 40, "bomb", n => Profile.Bombs += n);
                round.Click(round.WaitPopup<Popup_Confirm>().okButton!);
                Assert.Equal(before.Gems - 40, Profile.Gems);
                expectKind = "start";
                break;
        }
        Assert.Equal(expectKind, LastKind());
        // The kill comes now: what the disk holds is what the next start sees.
        Assert.Equal(InMemory(), OnDisk());
        Assert.Equal(before.Hearts - 1, OnDisk().Hearts);
        if (line == "ability") Assert.Equal(before.Bombs - 1, OnDisk().Bombs);
    }
}
