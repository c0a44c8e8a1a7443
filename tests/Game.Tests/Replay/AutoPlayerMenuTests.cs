/*
 * Runs the built-in player against menus that want something first: a reward popup, a question
 * about resuming and a finished season's chest. Two tests go through Play, which installs the
 * player and steps the round until its report arrives; the story test does the same by hand
 * because it also collects the level rounds. The AutoPlayer events are static, so handlers are
 * attached before Install and removed in a finally block, or they would reach later tests.
 */
using Tiko.Autoplay;
using Tiko.Content;
using Tiko.Profiles;
using Tiko.Replay;
using Tiko.Shell;
using Tiko.Tests.Gameplay;

namespace Tiko.Tests.Replay;

/// <summary>The built-in player gets past whatever the menus ask before a round: it never waits on a popup for good.</summary>
public sealed class AutoPlayerMenuTests
{
    static AutoPlayer.RunReport Play(Round round, int turns, Action? before = null)
    {
        AutoPlayer.RunReport? report = null;
        void Got(AutoPlayer.RunReport r) => report = r;
        AutoPlayer.RunFinished += Got;
        try
        {
            AutoPlayer.Install(round.Runtime, "classic", turns, seed: 3, headless: false).reportResume = true;
            // Runs after Install, so a question raised here meets a player that is already in
            // place.
            before?.Invoke();
            Assert.True(round.Until(() => report != null, 900), $"the built-in player did not finish (popup {round.Game.CurrentPopup?.GetType().Name})");
        }
        finally
        {
            AutoPlayer.RunFinished -= Got;
        }
        return report!.Value;
    }

    [Fact]
    public void The_thanks_for_an_update_and_its_reward_are_answered_before_the_run()
    {
        using var round = new Round();
        // A returning player on a build with a newer configuration.
        Profile.Sessions = 2;
        Profile.Version = 0;
        int gems = Profile.Gems;
        round.Game.OpenState<State_Main>(resetStack: true);
        Assert.IsType<Popup_Confirm>(round.WaitPopup<Popup_Confirm>());

        var report = Play(round, turns: 2);
        Assert.Equal("turns", report.Outcome);
        Assert.Equal(2, report.Turns);
        // The sum is exact, so a reward paid twice fails just as one not paid does.
        Assert.Equal(gems + GlobalConfig.Update.rewardGems, Profile.Gems);
    }

    [Fact]
    public void The_question_about_an_unfinished_round_is_answered_yes_and_the_round_goes_on()
    {
        var (_, journal) = ReplayTests.Recorded;
        int kept = Journal.Parse(journal).Entries.Count(e => e.Kind == Journal.Kind.Shot);
        using var round = new Round();
        File.WriteAllText(RoundJournal.ContinuePath, journal);
        // Asks for one turn more than the journal has shots: with three kept shots the report must
        // say four turns, the last of them newly played.
        var report = Play(round, turns: kept + 1, () => Assert.True(RoundResume.Offer(ask: true)));
        Assert.True(report.ResumedFromTurn >= 1, "the round was not continued");
        Assert.Equal(kept + 1, report.Turns);
    }

    [Fact]
    public void A_story_run_claims_a_finished_seasons_chest_and_goes_on_into_the_next_season()
    {
        using var round = new Round();
        var first = GlobalFactory.Seasons.Get(0)!;
        Profile.CanOpenLevel(0, 0);
        // Three stars on every level make season 0 finished before the player starts.
        for (int i = 0; i < first.levelCount; i++) Profile.SetLevelStars(0, i, 3);
        var rounds = new List<AutoPlayer.LevelRound>();
        AutoPlayer.RunReport? report = null;
        void Level(AutoPlayer.LevelRound r) => rounds.Add(r);
        void Got(AutoPlayer.RunReport r) => report = r;
        AutoPlayer.LevelRoundFinished += Level;
        AutoPlayer.RunFinished += Got;
        try
        {
            AutoPlayer.Install(round.Runtime, "story", turns: 3, seed: 5, headless: false);
            Assert.True(round.Until(() => report != null, 900), $"the story run did not finish (popup {round.Game.CurrentPopup?.GetType().Name})");
        }
        finally
        {
            AutoPlayer.LevelRoundFinished -= Level;
            AutoPlayer.RunFinished -= Got;
        }
        Assert.True(Profile.GetSeasonRewarded(0) > 0, $"the season's chest was not claimed ({report!.Value.ToJson()})");
        // Assert.All passes on an empty list, so there must be rounds for the season check to mean
        // anything.
        Assert.NotEmpty(rounds);
        Assert.All(rounds, r => Assert.Equal(1, r.Season));
    }
}
