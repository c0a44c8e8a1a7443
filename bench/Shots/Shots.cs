using System.Numerics;
using Engine.Core;
using Nimbra.Manager;
using Tiko.Autoplay;
using Tiko.Content;
using Tiko.Economy;
using Tiko.Gameplay;
using Tiko.Modes;
using Tiko.Profiles;
using Tiko.Shell;
using Tiko.Story;

namespace Tiko.Bench;

/// <summary>
/// Screenshots of the round's screens in the real window, each scene set up directly rather than played to:
/// "flight" (a turn with many balls), "skins" (the same turn with its balls dressed in several skins, each trail in its skin's colour), "fast" (the same turn fast-forwarded to 4x), "aim" (the preview held), "bottom" (a block blinking in the bottom row),
/// "prelose", "chooser" (the boosters between turns), "lose" (counting), "rewards" (the chest open), "first" (the
/// opening of a first round on a fresh device, aiming hint included), "cinematic:SCENE:LINE[:en]" (a story scene's
/// line); story levels: "mission" (a mission's targets, one reached) "win" (three stars) and "winagain" (a level
/// passed before: no reward, straight to the next level or home).
/// </summary>
static class Shots
{
    public static int Run(string scene, string path, int width, int height, float seconds, string? language = null)
    {
        return ShotWindow.Run(new Director { scene = scene, language = language }, path, width, height, seconds);
    }

    const int E = -1;

    static PatternConfig Field()
    {
        var rows = new[]
        {
            new[] { 12, 7, E, 25, 9, 31, E },
            new[] { E, 18, 4, (int)BlockType.Ball, 16, E, 8 },
            new[] { 6, E, 22, 13, E, (int)BlockType.HorizontalDamage, 11 },
            new[] { 3, 14, E, 5, (int)BlockType.Obstacle, 9, E },
            new[] { E, 8, 19, E, 2, 15, 6 },
            new[] { 10, E, (int)BlockType.VerticalDamage, 7, E, 4, 21 },
        };
        var p = new PatternConfig { height = rows.Length, startLength = rows.Length, wrapMode = PatternConfig.WrapMode.Clamp, Name = "shots" };
        foreach (var row in rows) p.blocks.AddRange(row.Select(c => (BlockType)c));
        return p;
    }

    sealed class Director : Base, ShotWindow.IReady
    {
        public string scene = "";
        public string? language;
        int stage;

        /// <summary>The seconds before the capture count from the moment the scene is set up.</summary>
        public bool Ready => stage >= 2;
        float wait;

        protected override void Update()
        {
            var game = Game.Instance;
            wait -= Runtime.Clock.UnscaledDeltaTime;
            if (wait > 0) return;
            switch (stage)
            {
                case 0 when scene.StartsWith("cinematic") && game.CurrentState is State_Main && game.CurrentPopup == null:
                    Cinematic(scene.Split(':'));
                    stage = 2;
                    break;
                case 0 when game.CurrentState is State_Main && game.CurrentPopup == null && scene is "mission" or "win" or "winagain":
                    Profile.Init();
                    if (language != null) Nimbra.Localization.LocalizationService.SetLanguage(language);
                    if (scene == "winagain")
                        for (int i = 0; i <= 3; i++)
                            if (Profile.CanOpenLevel(0, i)) Profile.SetLevelStars(0, i, 1);
                    // The first season's last mission: blocks to break and items of the second kind to gather.
                    StoryLogic.SetPlayModel(GlobalFactory.Seasons.Get(0)!, scene == "mission" ? 23 : 3);
                    StoryLogic.StartPlaying(null);
                    stage = 1;
                    wait = 1.4f;
                    break;
                case 0 when game.CurrentState is State_Main && game.CurrentPopup == null:
                    Profile.Init();
                    if (language != null) Nimbra.Localization.LocalizationService.SetLanguage(language);
                    ClassicLogics.SetPlayModel();
                    if (scene == "first")
                    {
                        game.OpenState<State_Playing>();
                        stage = 2;
                        break;
                    }
                    PlayModel.level.pattern = Field();
                    PlayModel.level.startBallCount = scene is "flight" or "fast" or "skins" ? 60 : 23;
                    PlayModel.level.theme = 0;
                    PlayModel.result.totalBalls = 17;
                    game.OpenState<State_Playing>();
                    stage = 1;
                    wait = 1.4f;
                    break;
                case 1 when State_Playing.Current is { } screen:
                    screen.tutorial?.Hide();
                    Act(screen);
                    stage = 2;
                    break;
                case 2 when scene == "fast" && State_Playing.Current?.speedControl is { } speed && speed.Node.ActiveInHierarchy && Runtime.Speed < 4:
                    speed.Cycle();
                    break;
            }
        }

        /// <summary>"cinematic:SCENE:LINE[:en]": shipped scene number SCENE (from 0) at line LINE (from 0).</summary>
        static void Cinematic(string[] parts)
        {
            int index = parts.Length > 1 ? int.Parse(parts[1]) : 0, line = parts.Length > 2 ? int.Parse(parts[2]) : 0;
            if (parts.Length > 3) Nimbra.Localization.LocalizationService.SetLanguage(parts[3]);
            Popup_Cinematic.TestCinema(index);
            var popup = Game.Instance.CurrentPopup as Popup_Cinematic;
            for (int i = 0; i < line; i++) popup?.Next();
        }

        static readonly int[] Skins = [1, 3, 5, 8, 12, 17];

        /// <summary>
        /// A round plays one skin; for the picture its balls take several, each from the skin's own template (the
        /// picture and the trail colour the factory derives from it), so every trail shows in its skin's colour.
        /// </summary>
        static void DressInSkins()
        {
            for (int i = 0; i < BallManager.balls.Count; i++)
            {
                var template = GlobalFactory.Balls.GetTemplate(Skins[i % Skins.Length]);
                var ball = BallManager.balls[i].Node;
                if (template == null) continue;
                if (First<Engine.Graphics.SpriteRenderer>(template) is { } from && First<Engine.Graphics.SpriteRenderer>(ball) is { } to) to.Sprite = from.Sprite;
                if (First<Engine.Graphics.TrailRenderer>(template) is { } tFrom && First<Engine.Graphics.TrailRenderer>(ball) is { } tTo) tTo.Color = tFrom.Color;
            }
        }

        static T? First<T>(Node root) where T : Component =>
            root.SelfAndDescendants().Select(n => n.GetComponent<T>()).FirstOrDefault(c => c != null);

        void Act(State_Playing screen)
        {
            var game = Game.Instance;
            switch (scene)
            {
                case "skins":
                    DressInSkins();
                    Messages.Broadcast(screen.Node, Messages.Type.StartTurn, Vector3.Normalize(new Vector3(-0.35f, 1, 0)));
                    break;
                case "flight" or "fast":
                    Messages.Broadcast(screen.Node, Messages.Type.StartTurn, Vector3.Normalize(new Vector3(-0.35f, 1, 0)));
                    break;
                case "aim":
                    var player = AutoPlayer.Install(Runtime, "classic", null, 3, headless: false);
                    player.holdFrames = 100000;
                    break;
                case "bottom":
                    foreach (var b in BlockManager.blocks.ToArray())
                        if (b.Position.y >= 3) b.GoDown(7);
                    break;
                case "prelose":
                    foreach (var b in BlockManager.blocks.ToArray()) b.GoDown(5);
                    game.OpenPopup<Popup_PreLose>()?.Setup(true, _ => { });
                    break;
                case "chooser":
                    game.OpenPopup<Popup_PreLose>()?.Setup(false, _ => { });
                    break;
                case "lose":
                    PlayModel.result.totalTurn = 48;
                    PlayModel.result.totalBlocks = 236;
                    PlayModel.result.totalBalls = 42;
                    game.OpenPopup<Popup_Lose>()?.Setup(_ => { }, () => { });
                    break;
                case "mission":
                    PlayModel.result.totalBlocks = PlayModel.level.targetBlocks;
                    PlayModel.result.totalItem1 = 3;
                    break;
                case "win":
                case "winagain":
                    PlayModel.result.totalTurn = 6;
                    PlayModel.result.totalBlocks = 40;
                    PlayModel.result.totalBalls = 12;
                    PlayModel.onWin?.Invoke(_ => { });
                    break;
                case "rewards":
                    game.OpenPopup<Popup_Rewards>()?.Setup(0, 43, 0, 0, 0, openChest: true, winClaim: true);
                    break;
            }
        }
    }
}
