using Engine.Core;
using Nimbra.Localization;
using Nimbra.Manager;
using Tiko.Content;
using Tiko.Economy;
using Tiko.Profiles;
using Tiko.Shell;
using Tiko.Story;

namespace Tiko.Bench;

/// <summary>
/// Screenshots of the levels map in the real window, with the profile set up directly:
/// "map" (first season, five levels passed), "later" (third season, deep in it, scrolled), "info" (a plain
/// level's card), "mission" (a mission level's card), "chest" (a finished season's chest claimed).
/// A scene name ending in "-en" shows it in English.
/// </summary>
static class LevelShots
{
    public static int Run(string scene, string path, int width, int height, float seconds)
    {
        return ShotWindow.Run(new Director { scene = scene }, path, width, height, seconds);
    }

    static void Pass(int season, int count, int seed)
    {
        for (int i = 0; i < count; i++)
        {
            Profile.CanOpenLevel(season, i);
            Profile.SetLevelStars(season, i, 1 + (i * 7 + seed) % 3);
        }
    }

    sealed class Director : Base
    {
        public string scene = "";
        int stage;
        float wait;

        protected override void Update()
        {
            var game = Game.Instance;
            wait -= Runtime.Clock.UnscaledDeltaTime;
            if (wait > 0 || stage != 0 || game.CurrentState is not State_Main || game.CurrentPopup != null) return;
            stage = 1;
            Profile.Init();
            string name = scene;
            if (name.EndsWith("-en"))
            {
                LocalizationService.SetLanguage("en");
                name = name[..^3];
            }
            // The map's own hints and jokes are not what these pictures show.
            foreach (int id in new[] { 111041, 111054, 111055, 111042, 111043, 111036 })
                Engine.Storage.SettingsStore.Current.SetInt("LevelsTutorial.Totorial." + id, 1);
            GlobalConfig.Jokes.Clear();
            switch (name)
            {
                case "map":
                case "info":
                case "mission":
                    Pass(0, 5, 1);
                    State_Levels.CurrentSeason = 0;
                    break;
                case "later":
                    Pass(0, GlobalFactory.Seasons.Get(0)!.levelCount, 0);
                    Pass(1, GlobalFactory.Seasons.Get(1)!.levelCount, 2);
                    Profile.SetSeasonRewarded(0, 1);
                    Profile.SetSeasonRewarded(1, 1);
                    Pass(2, 18, 1);
                    State_Levels.CurrentSeason = 2;
                    break;
                case "chest":
                    Pass(0, GlobalFactory.Seasons.Get(0)!.levelCount, 0);
                    State_Levels.CurrentSeason = 0;
                    break;
            }
            var map = game.OpenState<State_Levels>();
            if (map == null) return;
            var season = GlobalFactory.Seasons.Get(State_Levels.CurrentSeason)!;
            switch (name)
            {
                case "info":
                    map.DelayCall(0.6f, () => game.OpenPopup<Popup_LevelInfo>()?.Setup(season, 2, true));
                    break;
                case "mission":
                    int mission = season.missions.Count > 0 ? season.missions[0].index : 0;
                    map.DelayCall(0.6f, () => game.OpenPopup<Popup_LevelInfo>()?.Setup(season, mission, true));
                    break;
                case "chest":
                    map.DelayCall(0.8f, () =>
                    {
                        map.tutorial?.Hide();
                        map.chestButton?.Press();
                        // A tap on the closed chest opens it, as the player would.
                        map.DelayCall(0.6f, () => (game.CurrentPopup as Popup_Rewards)?.Back());
                    });
                    break;
            }
        }
    }
}
