using Engine.Core;
using Engine.Resources;
using Nimbra.Localization;
using Nimbra.Manager;
using Nimbra.Online;
using Nimbra.Security;
using Tiko.Content;
using Tiko.League;
using Tiko.Modes;
using Tiko.Profiles;
using Tiko.Server.Hosting;
using Tiko.Shell;

namespace Tiko.Bench;

/// <summary>
/// Screenshots of the league screens against our embedded server: "leagues" (the league list), "league-info"
/// (a league's card with a standing the server holds), "medals" (its medal table); ":en" after a scene shows it in
/// English. The player gets a nickname and posts a run first, so the card has a score and a rank.
/// </summary>
static class LeagueShots
{
    public static int Run(string scene, string path, int width, int height, float seconds)
    {
        string folder = Path.Combine(Path.GetTempPath(), "tiko-league-shot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var (address, server) = EmbeddedServer.Start(folder, new EmbeddedOptions { ShippedContentRoot = ContentFolder.Root, Log = (_, _) => { } });
        try
        {
            Core.Instance.onlineOptions.onlineDomain = address.Authority;
            var parts = scene.Split(':');
            return ShotWindow.Run(new Director { scene = parts[0], english = parts.Length > 1 && parts[1] == "en" }, path, width, height, seconds);
        }
        finally
        {
            server.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
        }
    }

    sealed class Director : Base
    {
        public string scene = "";
        public bool english;
        int step;

        protected override void Update()
        {
            var game = Game.Instance;
            switch (step)
            {
                case 0 when game.CurrentState is State_Main && Profile.IsLoggedIn:
                    step = 1;
                    if (english) LocalizationService.SetLanguage("en");
                    Profile.Nickname = "Tiko";
                    var info = GlobalConfig.Leagues[0];
                    // One run posted the way a league round posts it, so the server ranks the player.
                    Online.League.SetScore(info.id, 0, 320, Online.League.ScoreHash(0, 320, info.id), (_, _) => step = 2);
                    break;
                case 2:
                    step = 3;
                    if (scene == "leagues")
                    {
                        game.OpenState<State_SelectLeague>(resetStack: false);
                        break;
                    }
                    Online.League.GetLeaderboard(GlobalConfig.Leagues[0].id, 0, 50, (_, board) =>
                    {
                        game.OpenPopup<Popup_LeagueInfo>()?.Setup(0, board ?? new Online.League.Leaderboard());
                        step = 4;
                    });
                    break;
                case 4 when scene == "medals" && game.CurrentPopup is Popup_LeagueInfo popup && LeagueLogics.data != null:
                    step = 5;
                    popup.tutorial?.Hide();
                    game.OpenPopup<Popup_MedalInfo>()?.Setup(LeagueLogics.info);
                    break;
                case 4 when game.CurrentPopup is Popup_LeagueInfo { tutorial.Visible: true } shown:
                    shown.tutorial!.Hide();
                    break;
            }
            if (game.CurrentState is State_Main { tutorial.Visible: true } menu) menu.tutorial!.Hide();
        }
    }
}
