using Nimbra.Localization;
using Nimbra.Manager;
using Nimbra.Online;
using Nimbra.Serialization;
using Nimbra.Text;
using Tiko.Profiles;
using Tiko.Shell;

namespace Tiko.Bench;

/// <summary>
/// Screenshots of the profile screens in the window: "profile" (the popup with a few skins owned, a nickname set and
/// the hair turned), "typing" (the same with the nickname being edited) and "card" (another player's card with their
/// skins); each with "-en" for English.
/// </summary>
static class ProfileShots
{
    public static int Run(string scene, string path, int width, int height, float seconds) =>
        ShotWindow.Run(new Director { scene = scene }, path, width, height, seconds);

    sealed class Director : Base
    {
        public string scene = "";
        bool done;

        Popup_Profile? editing;
        int wait = 30;

        protected override void Update()
        {
            // "typing": once the popup has filled its fields, the nickname is edited with its caret held steady.
            if (editing != null && scene.StartsWith("typing") && --wait == 0 && editing.nicknameInput is { } input)
            {
                input.CaretBlinkRate = 0;
                input.ActivateInputField();
                input.Text = scene.EndsWith("-en") ? "Nano 2" : "نانو 2 جان";
                input.CaretPosition = input.Text.Length;
            }
            var game = Game.Instance;
            if (done || game.CurrentState is not State_Main menu) return;
            done = true;
            Profile.Init();
            if (scene.EndsWith("-en")) LocalizationService.SetLanguage("en");
            menu.tutorial?.Hide();
            foreach (int id in new[] { 1, 2, 3, 5 }) Profile.AddBall(id);
            Profile.Avatar.BallId = 3;
            Profile.Avatar.Angle = 35;
            if (scene.StartsWith("card"))
            {
                var data = Utilities.CompressString(JsonRecords.ToJson(new PublicData { balls = [0, 4, 7, 9, 12] }))!;
                var friend = new Online.Friends.Friendship
                {
                    nickname = scene.EndsWith("-en") ? "Sara" : "سارا", status = scene.EndsWith("-en") ? "Aiming for the top" : "دنبال صدر جدولم",
                    avatar = JsonRecords.ToJson(new AvatarData { ballId = 9, angle = 300 }), level = "37",
                };
                game.OpenPopup<Popup_ProfileInfo>()?.Setup(friend, data, 3);
            }
            else
            {
                Profile.Nickname = scene.EndsWith("-en") ? "Nano" : "نانو";
                Profile.Status = scene.EndsWith("-en") ? "Playing every night" : "هر شب بازی می‌کنم";
                editing = game.OpenPopup<Popup_Profile>();
            }
        }
    }
}
