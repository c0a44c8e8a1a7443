/*
 * Drives a headless game through a fixed script of events and reports the sound each one starts.
 * Run installs an offline mixer and scripted input, waits for the main menu, then calls Step for
 * each event; Step performs the action and has Frames advance game and mixer together. The steps
 * share one game and build on each other: the praise and the win need the round opened by the shot
 * step. At the end the mixer's totals and the names of unheard sound files are printed.
 */
using Engine.Audio;
using Engine.Core;
using Tiko.Content;
using Tiko.Economy;
using Tiko.Gameplay;
using Tiko.Modes;
using Tiko.Profiles;
using Tiko.Shell;

namespace Tiko.Bench;

/// <summary>
/// Every event that has a sound, set off one after another in a headless game whose sound is mixed offline: the
/// menu's music at its level, popups, a refused payment, a paid pack, a ball unlocked with its gems, the lucky
/// spin, a round's shot, praise and boosters, a win with its stars and a loss. The mix is measured as the round's
/// is, and every file of content/Sounds that was never heard is named.
/// </summary>
static class MixEvents
{
    const int SampleRate = 44100;

    public static int Run(string[] args)
    {
        // Takes the argument after --out. It stays null without one, and then the mixer is told
        // not to keep its output and no WAVE file is written.
        string? outDir = args.SkipWhile(a => a != "--out").Skip(1).FirstOrDefault();
        var mixer = new OfflineMixer(SampleRate, keepOutput: outDir != null);
        var input = new Engine.Input.ScriptedInput();
        var runtime = Headless.Start(r =>
        {
            // Set inside the start callback along with the input source, so both are handed over
            // as part of starting the game.
            Audio.Backend = mixer;
            r.Input.Source = input;
        });
        var steps = new List<string>();

        // Renders 1/60 s of sound after each game step, so sounds land in the mix at the moment
        // they were set off. The count is rounded up: 1.5 seconds gives 90 steps.
        void Frames(double seconds)
        {
            for (int i = 0; i < (int)Math.Ceiling(seconds * 60); i++)
            {
                runtime.Step(Headless.Frame);
                mixer.Render(1 / 60.0);
            }
        }
        // The mixer's counters only grow, so a step's own share is the difference from the values
        // read before it. Voices started by Frames calls inside the action are included. An action
        // that throws is listed as failed, its waiting time is skipped, and the script goes on
        // with the next step.
        void Step(string name, Action act, double seconds)
        {
            int before = mixer.Started.Values.Sum();
            long over = mixer.BeforeLimiter.Clipped;
            try
            {
                act();
            }
            catch (Exception ex)
            {
                steps.Add($"{name}: FAILED {ex.GetType().Name}: {ex.Message}");
                return;
            }
            Frames(seconds);
            long overs = mixer.BeforeLimiter.Clipped - over;
            steps.Add($"{name}: {mixer.Started.Values.Sum() - before} voices" + (overs > 0 ? $", {overs} samples past full scale before the limiter" : ""));
        }

        var game = Game.Instance;
        if (!Headless.Until(runtime, () => game.CurrentState is State_Main, 60))
        {
            Console.Error.WriteLine("the main menu never opened");
            return 1;
        }
        Frames(2);
        steps.Add("main menu with its music");
        Step("settings opened, music off and on again", () =>
        {
            var settings = game.OpenPopup<Popup_Settings>()!;
            // Lets the popup run for a second before the toggle's place on screen is read.
            Frames(1);
            // Clicked as a player does, so the interface's click is heard too.
            var at = settings.musicToggle!.Node.GetComponent<Engine.UI.LayoutRect>()!.ScreenRect.Center;
            input.Click(at);
            // Gives the first click time to be handled before the second one; the second is
            // handled in the two seconds Step runs afterwards.
            Frames(1);
            input.Click(at);
        }, 2);
        Step("settings closed", () => game.ClosePopup(closeAll: true), 1);
        // Asking for more than the current balance makes the payment fail however many gems the
        // profile holds.
        Step("a payment without enough gems", () => Game.SpendGems(Profile.Gems + 100_000, () => { }), 1.5);
        Step("the shop closed", () => game.ClosePopup(closeAll: true), 1);
        Step("a paid gem pack and its rewards", () =>
            Purchases.Buy(GlobalConfig.Shop.gemPackages.First(p => p != null).sku, null, null), 5);
        Step("a ball won with gems", () =>
        {
            // Closes what the step before left open, so the new popup does not come up over old
            // ones.
            game.ClosePopup(closeAll: true);
            game.OpenPopup<Popup_Rewards>()!.Setup(3, 200, 1, 1, 1, openChest: true);
        }, 5);
        Step("the lucky spin", () =>
        {
            game.ClosePopup(closeAll: true);
            var spin = game.OpenPopup<Popup_LuckySpine>()!;
            Frames(1);
            spin.Spin();
        }, 8);
        Step("a classic round: the shot", () =>
        {
            game.ClosePopup(closeAll: true);
            // The play model is set before the state opens, and firing waits until blocks exist
            // and a visible tutorial has been hidden.
            ClassicLogics.SetPlayModel();
            game.OpenState<State_Playing>();
            Headless.Until(runtime, () => BlockManager.blocks.Count > 0, 10);
            Frames(1);
            if (State_Playing.Current?.tutorial is { Visible: true } t) t.Hide();
            // Normalized, so the vector gives only a direction: (0.3, 1, 0) becomes about (0.29,
            // 0.96, 0), steeply up and a little to the right.
            State_Playing.Current!.Node.GetComponentInChildren<PlayerController>()!.Fire(System.Numerics.Vector3.Normalize(new(0.3f, 1, 0)));
        }, 6);
        Step("a praise", () =>
        {
            var combo = State_Playing.Current!.Node.GetComponentInChildren<Combo>()!;
            // Needs a block left over from the shot. With none, First throws and the step is
            // listed as failed.
            combo.Display(2, new Messages.Param(Messages.Type.BlockDead, BlockManager.blocks.First()));
        }, 1);
        foreach (var ability in new[] { AbilityType.Bomb, AbilityType.Hammer, AbilityType.Missle })
            Step($"booster {ability}", () => game.OpenPopup<Popup_Effects>()!.Setup((int)ability, null, null), 3);
        Step("a win with its stars", () =>
        {
            // Set before the popup opens, so the value is in place when the popup starts.
            PlayModel.result.totalBalls = 30;
            game.OpenPopup<Popup_Win>();
        }, 4);
        Step("a loss", () =>
        {
            game.ClosePopup(closeAll: true);
            game.OpenPopup<Popup_Lose>()?.Setup(null, null);
        }, 3);
        runtime.Quit();
        // One more second without game steps, so sounds still playing can ring out into the mix
        // and the figures below.
        mixer.Render(1);

        foreach (var s in steps) Console.WriteLine(s);
        Console.WriteLine();
        var m = mixer.Master;
        var b = mixer.BeforeLimiter;
        Console.WriteLine($"{mixer.Time:0.0} s mixed at {SampleRate} Hz, {mixer.Started.Values.Sum()} voices, {mixer.Caps.Refused} held by the caps");
        Console.WriteLine($"after the limiter:  {m}");
        Console.WriteLine($"before the limiter: {b}");
        // Compared by file name without extension, so it relies on the mixer keying its started
        // clips the same way. Subfolders are not searched.
        var shipped = Directory.GetFiles(Path.Combine(Engine.Resources.ContentFolder.Root, "Sounds")).Select(Path.GetFileNameWithoutExtension).Order().ToList();
        var silent = shipped.Where(n => !mixer.Started.ContainsKey(n!)).ToList();
        Console.WriteLine($"content/Sounds: {shipped.Count} files, {shipped.Count - silent.Count} heard" + (silent.Count > 0 ? "; never heard: " + string.Join(", ", silent) : ", every one"));
        if (outDir != null)
        {
            Directory.CreateDirectory(outDir);
            File.WriteAllBytes(Path.Combine(outDir, "events.wav"), mixer.ToWav());
        }
        return 0;
    }
}
