using System.Numerics;
using Engine.Core;
using Nimbra.Localization;
using Nimbra.Manager;
using Nimbra.Sound;
using Tiko.Content;
using Tiko.Gameplay;
using Tiko.Modes;
using Tiko.Profiles;
using Tiko.Shell;

namespace Tiko.Bench;

/// <summary>
/// Screenshots of the settings card and the rating request in the window: "settings" (over the main menu, music
/// muted), "rateus" (three stars chosen), "pause" (the card over a round with balls in flight), "comfort" (the card
/// with the largest interface, less motion and distinct colours chosen, the keyboard's focus on a comfort square),
/// "focus" (the main menu with the keyboard's focus on its first button), "distinct" (a round's blocks in the
/// distinct colours, aimed with the keys); each with "-en" for English.
/// </summary>
static class SettingsShots
{
    public static int Run(string scene, string path, int width, int height, float seconds)
    {
        return ShotWindow.Run(new Director { scene = scene }, path, width, height, seconds);
    }

    sealed class Director : Base, ShotWindow.IReady
    {
        public string scene = "";
        int stage;
        float wait;

        // Seconds count from the card being opened, not from the menu: the pause waits for a round with balls in flight.
        public bool Ready => stage == 9;

        protected override void Update()
        {
            var game = Game.Instance;
            wait -= Runtime.Clock.UnscaledDeltaTime;
            if (wait > 0) return;
            string what = scene.Replace("-en", "");
            switch (stage)
            {
                case 0 when game.CurrentState is State_Main menu:
                    Profile.Init();
                    if (scene.EndsWith("-en")) LocalizationService.SetLanguage("en");
                    menu.tutorial?.Hide();
                    if (what == "comfort")
                    {
                        Comfort.ScalePercent = 116;
                        Comfort.ReducedMotion = true;
                        Comfort.DistinctBlocks = true;
                        game.OpenPopup<Popup_Settings>();
                        stage = 4;
                        wait = 0.8f;
                    }
                    else if (what == "focus")
                    {
                        stage = 5;
                        wait = 0.8f;
                    }
                    else if (what == "settings")
                    {
                        AudioManager.MusicVolume = 0;
                        game.OpenPopup<Popup_Settings>();
                        stage = 9;
                    }
                    else if (what == "rateus")
                    {
                        Rateus.AddJoy(4);
                        stage = 1;
                        wait = 0.6f;
                    }
                    else
                    {
                        if (what == "distinct") Comfort.DistinctBlocks = true;
                        ClassicLogics.SetPlayModel();
                        PlayModel.level.startBallCount = 30;
                        PlayModel.level.theme = 0;
                        game.OpenState<State_Playing>();
                        stage = 2;
                        wait = 1.4f;
                    }
                    break;
                case 1 when game.CurrentPopup is Popup_Rateus rate:
                    rate.SetRate(3);
                    stage = 9;
                    break;
                case 2 when State_Playing.Current is { } aimed && what == "distinct":
                    aimed.tutorial?.Hide();
                    // The aim shown the keyboard's way: a few steps to the left, one fine step back.
                    for (int i = 0; i < 6; i++) Tap(Engine.Input.Key.Left);
                    Tap(Engine.Input.Key.Right, Engine.Input.KeyModifiers.Shift);
                    stage = 9;
                    break;
                case 2 when State_Playing.Current is { } screen:
                    screen.tutorial?.Hide();
                    Messages.Broadcast(screen.Node, Messages.Type.StartTurn, Vector3.Normalize(new Vector3(-0.35f, 1, 0)));
                    stage = 3;
                    wait = 1.0f;
                    break;
                case 3 when State_Playing.Current is { } screen:
                    // The pause button as the player presses it.
                    screen.pauseButton?.OnClick.Invoke();
                    stage = 9;
                    break;
                case 5:
                    // The first Tab lands on the lesson's tap-anywhere; Enter closes it, and the next Tab is on the menu.
                    Tap(Engine.Input.Key.Tab);
                    Tap(Engine.Input.Key.Enter);
                    stage = 6;
                    wait = 0.8f;
                    break;
                case 6:
                    Tap(Engine.Input.Key.Tab);
                    stage = 9;
                    break;
                case 4 when game.CurrentPopup is Popup_Settings:
                    // Tab to the first comfort square, as a player without a mouse would.
                    for (int i = 0; i < 6; i++) Tap(Engine.Input.Key.Tab);
                    stage = 9;
                    break;
            }
        }

        void Tap(Engine.Input.Key key, Engine.Input.KeyModifiers modifiers = Engine.Input.KeyModifiers.None)
        {
            Runtime.Input.Post(Engine.Input.InputEvent.KeyDown(key, modifiers));
            Runtime.Input.Post(Engine.Input.InputEvent.KeyUp(key));
        }
    }
}
