/*
 * Lets the built-in player finish a classic round, saves the replay from the lose card, and checks
 * that HeadlessReplay gets the same turns, balls, blocks and score out of the saved file. The live
 * figures are taken before the save button is clicked, and the file is read while the round still
 * exists. The replay itself starts only after the round is disposed, so it has nothing but the
 * journal text to work from.
 */
using Engine.Storage;
using Nimbra.UI;
using Tiko.Autoplay;
using Tiko.Content;
using Tiko.Gameplay;
using Tiko.Modes;
using Tiko.Replay;
using Tiko.Shell;
using Tiko.Tests.Gameplay;

namespace Tiko.Tests.Replay;

public sealed class SaveReplayTests
{
    [Fact]
    public void Save_replay_on_the_lose_card_writes_a_file_that_replays_to_the_rounds_figures_and_says_where()
    {
        (int Turns, int Balls, int Blocks, int Score) played;
        // Holds the file's path first and its whole text from the last line of the block on;
        // HeadlessReplay.Run is given the text.
        string saved;
        using (var round = new Round())
        {
            bool done = false;
            void Got(RunReport _) => done = true;
            // RunFinished is static, so the finally takes the handler off even when the wait
            // fails; left on, it would go on being called by later runs.
            AutoPlayer.RunFinished += Got;
            try
            {
                AutoPlayer.Install(round.Runtime, "classic", 3, 5, headless: false);
                Assert.True(round.Until(() => done, 300), "the built-in player did not finish");
            }
            finally
            {
                AutoPlayer.RunFinished -= Got;
            }
            Assert.True(round.Until(() => RoundReplay.AtRest, 30), "the field did not come to rest");
            round.Input.Key(Engine.Input.Key.Escape);
            round.Click(round.WaitPopup<Popup_Confirm>().okButton!);
            var lose = round.WaitPopup<Popup_Lose>();
            var r = PlayModel.result;
            played = (r.totalTurn, r.totalBalls, r.totalBlocks, PlayModel.GetScore());

            var save = lose.Node.GetComponentInChildren<UiSaveReplay>()!;
            Assert.True(save.Node.ActiveInHierarchy);
            round.Click(save.button!);
            saved = UiSaveReplay.LastPath!;
            Assert.Equal(Path.Combine(DataFolders.Data, "replays"), Path.GetDirectoryName(saved));
            Assert.Matches(@"^tiko-classic-\d{4}-\d{2}-\d{2}-\d{6}-score-\d+\.journal$", Path.GetFileName(saved));
            Assert.Equal(saved, UiToast.Current?.Shown);
            Assert.False(save.button!.Interactable);
            saved = File.ReadAllText(saved);
        }

        var replayed = HeadlessReplay.Run(saved);
        Assert.True(replayed.Over);
        Assert.Equal(played, (replayed.Turns, replayed.Balls, replayed.Blocks, replayed.Score));
    }
}
