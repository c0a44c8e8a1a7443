/*
 * Starts the whole game on a bare runtime and watches the loading cover: when it appears, how
 * nested shows are counted and what keeps it up. The constructor clears the statics left by
 * earlier tests and then boots. Most tests first call ReachMainMenu, which steps frames until the
 * main menu is the current state.
 */
using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Tiko.Content;
using Tiko.Profiles;
using Tiko.Shell;

namespace Tiko.Tests.Shell;

public class StartUpTests : IDisposable
{
    readonly TempStorage storage = new();
    readonly Runtime runtime = new();

    public StartUpTests()
    {
        // These resets have to come before Boot.Start, which would otherwise begin with the cover,
        // configuration and profile of an earlier test.
        Popup_Loading.ResetForTests();
        GlobalConfig.ResetInstance();
        // A fresh device: no earlier test's profile may hand out an update reward over the cover.
        Profile.ResetForTests();
        Boot.Start(runtime);
    }

    // Start-up draws the story characters on a worker thread, so it takes real time as well as frames.
    bool ReachMainMenu()
    {
        // The limit is in real time, not frames, because the worker thread does not follow the
        // runtime's clock.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            if (Game.Instance.CurrentState is State_Main) return true;
            runtime.Step(1f / 60);
            // Gives the worker thread time to finish; without it the loop would spin through
            // frames while waiting.
            Thread.Sleep(1);
        }
        return false;
    }

    public void Dispose()
    {
        // The forced-update test sets this static, so it is put back for the tests that follow.
        GlobalConfig.Update.mode = GlobalConfig.Data.Update.Mode.Null;
        Popup_Loading.ResetForTests();
        storage.Dispose();
    }

    [Fact]
    public void Start_up_shows_the_cover_then_opens_the_main_menu_and_the_cover_leaves()
    {
        runtime.Step(1f / 60);
        Assert.NotNull(Popup_Loading.instance);
        Assert.True(ReachMainMenu());
        Assert.Null(Popup_Loading.instance);
        Assert.Equal(0, Popup_Loading.count);
        // Runs on well past the opening, so that a popup arriving late would be caught too.
        runtime.Run(60);
        Assert.Null(Game.Instance.CurrentPopup);
        Assert.True(storage.Errors.Count == 0, string.Join("\n", storage.Errors));
    }

    [Fact]
    public void Nested_shows_share_one_cover_until_every_show_is_hidden()
    {
        Assert.True(ReachMainMenu());
        Loading.Show();
        Loading.Show();
        var cover = Popup_Loading.instance;
        // Two shows need two hides: the first leaves the same cover standing, the second removes
        // it.
        Loading.Hide();
        Assert.Same(cover, Popup_Loading.instance);
        Assert.Same(cover, Game.Instance.CurrentPopup);
        Loading.Hide();
        Assert.Null(Popup_Loading.instance);
        Assert.Null(Game.Instance.CurrentPopup);
    }

    [Fact]
    public void Forced_update_keeps_the_cover_and_its_count_and_shows_the_notice()
    {
        Assert.True(ReachMainMenu());
        // Set only after the main menu is reached. One show and one hide would otherwise bring the
        // count to 0; here it must stay at 1.
        GlobalConfig.Update.mode = GlobalConfig.Data.Update.Mode.Force;
        Loading.Show();
        Loading.Hide();
        Assert.Equal(1, Popup_Loading.count);
        Assert.NotNull(Popup_Loading.instance);
        runtime.Run(3);
        var cover = Popup_Loading.instance!;
        Assert.True(cover.updateObject!.ActiveSelf);
        Assert.False(cover.defaultObject!.ActiveSelf);
    }

    [Fact]
    public void Back_key_is_ignored_while_the_cover_is_up()
    {
        Assert.True(ReachMainMenu());
        Loading.Show();
        var input = new ScriptedInput().Key(Key.Escape);
        runtime.Input.Source = input;
        runtime.Step(1f / 60);
        Assert.NotNull(Popup_Loading.instance);
        Assert.Same(Popup_Loading.instance, Game.Instance.CurrentPopup);
        Assert.False(Platform.QuitRequested);
    }
}
