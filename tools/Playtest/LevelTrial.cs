using System.Text.Json;
using Engine.Platform;
using Tiko.Autoplay;
using Tiko.Content;
using Tiko.Profiles;
using Tiko.Shell;
using Tiko.Story;

namespace Tiko.Tools.Playtest;

/// <summary>
/// One level played by the built-in player through the real menus: a fresh game whose profile has passed every
/// level before this one (chests claimed), with hearts to spare, no boosters and a neutral skill.
/// </summary>
static class LevelTrial
{
    public static int Run(int number, int attempts, int seed)
    {
        var runtime = Headless.Start();
        // The game's log on standard error when asked for, to see where a trial goes.
        if (Environment.GetEnvironmentVariable("TIKO_PLAYTEST_LOG") == "1") Engine.Diagnostics.Log.EchoToConsole = true;
        Headless.Until(runtime, () => Game.Instance.CurrentState is State_Main && Popup_Loading.instance == null);
        var (season, index) = Place(number);
        var model = GlobalFactory.Seasons.Get(season)!;
        Prepare(season, index);

        var result = new LevelResult { number = number, season = season, index = index, mission = model.GetMission(index) != null };
        var level = model.GetLevelModel(index, 0);
        (result.balls, result.maxHealth) = (level.startBallCount, level.maxBlockHealth);
        AutoPlayer.LevelRoundFinished += round =>
        {
            if (round.Number != number)
            {
                result.error = $"played level {round.Number + 1} instead";
                Platform.Services.Quit();
                return;
            }
            result.attempts.Add(round.Turns);
            if (round.Won) (result.won, result.stars) = (true, round.Stars);
            if (round.Won || result.attempts.Count >= attempts) Platform.Services.Quit();
            // Every attempt starts with what a player would have: no boosters bought, a heart to spend.
            Profile.Bombs = Profile.Hammers = Profile.Missiles = 0;
            Profile.Hearts = Math.Max(Profile.Hearts, 5);
        };
        AutoPlayer.Install(runtime, "story", null, seed, headless: true);

        var savedOut = Console.Out;
        Console.SetOut(TextWriter.Null);
        if (!Headless.Until(runtime, () => Platform.QuitRequested, realSeconds: 1800)) result.error = "timed out";
        Console.SetOut(savedOut);
        Console.WriteLine(JsonSerializer.Serialize(result));
        return 0;
    }

    static (int Season, int Index) Place(int number)
    {
        for (int s = 0; ; s++)
        {
            int count = GlobalFactory.Seasons.Get(s)!.levelCount;
            if (number < count) return (s, number);
            number -= count;
        }
    }

    /// <summary>Every level before this one passed with one star, the chests of earlier seasons claimed.</summary>
    static void Prepare(int season, int index)
    {
        for (int s = 0; s <= season; s++)
        {
            int passed = s < season ? GlobalFactory.Seasons.Get(s)!.levelCount : index;
            for (int i = 0; i < passed; i++)
                if (Profile.CanOpenLevel(s, i)) Profile.SetLevelStars(s, i, 1);
            if (s < season) Profile.SetSeasonRewarded(s, 1);
        }
        State_Levels.CurrentSeason = season;
        Profile.Skill = 0;
        Profile.Bombs = Profile.Hammers = Profile.Missiles = 0;
        Profile.Hearts = 5;
    }
}
