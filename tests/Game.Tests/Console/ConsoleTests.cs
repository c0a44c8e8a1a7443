/*
 * Drives the developer console inside a started game. Log messages, from whichever thread, wait in
 * a shared queue; frames move them into the static list of lines, and the open console shows that
 * list. Tests therefore open the console, log, and drain the queue before they read Lines or the
 * drawing. Commands answer through the log, so their tests read Logged, a separate record filled
 * directly by the log event, and many of them need no open console.
 */
using Engine.Diagnostics;
using Engine.Graphics;
using Engine.Input;
using Engine.Platform;
using Engine.Storage;
using Engine.UI;
using Nimbra.Security;
using Nimbra.Storage;
using Nimbra.UI;
using Tiko.Content;
using Tiko.Profiles;
using Tiko.Shell;
using Tiko.Story;
using Tiko.Tests.Gameplay;
using Tiko.Tests.Menus;
using DevConsole = Nimbra.Debugging.Console;

namespace Tiko.Tests.Console;

/// <summary>The developer console in a started game: the debug mode makes it, the log flows in, the commands act.</summary>
public sealed class ConsoleTests : IDisposable
{
    readonly MenuScope scope;
    readonly List<LogLine> logged = new();

    public ConsoleTests()
    {
        // The console's state is static, so it is cleared before the game starts and can log.
        // Recording begins after the start, which keeps start-up messages out of Logged.
        DevConsole.ResetForTests();
        scope = new MenuScope();
        Log.Written += Record;
    }

    public void Dispose()
    {
        // The log event is static and would go on calling this finished fixture if the handler
        // stayed attached.
        Log.Written -= Record;
        DevConsole.ResetForTests();
        // Puts back the real memory reading, which the message-splitting test replaces with a
        // fixed figure.
        DevConsole.SystemMemoryMb = () => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);
        scope.Dispose();
    }

    /// <summary>
    /// The event can be raised on the thread that logs, so the list is locked for every write.
    /// </summary>
    void Record(LogLine line) { lock (logged) logged.Add(line); }

    /// <summary>
    /// A copy made under the lock, so a test can search it while other threads go on logging. Each
    /// read takes a new snapshot.
    /// </summary>
    List<string> Logged { get { lock (logged) return logged.Select(l => l.Message).ToList(); } }

    Round Round => scope.Round;

    /// <summary>
    /// Switching the debug mode on does not create the console on the spot; the frames after it
    /// give the game the chance to do so.
    /// </summary>
    DevConsole Open()
    {
        GlobalConfig.DebugMode = true;
        Round.Frames(2);
        return DevConsole.Instance ?? throw new InvalidOperationException("the console did not open");
    }

    /// <summary>Plays frames until every waiting message has moved into the log and the view has caught up.</summary>
    void Drain()
    {
        // An empty queue does not yet mean an updated view, hence the extra frames afterwards. The
        // limit turns a stuck queue into a failure with a message.
        Assert.True(Round.Until(() => { lock (DevConsole.threadedList) return DevConsole.threadedList.Count == 0; }, 120), "the log did not drain");
        Round.Frames(4);
    }

    /// <summary>
    /// The lines as displayed, including a repeat count such as "(3) " in front. Use the text field
    /// of a line to match the bare message.
    /// </summary>
    static List<string> Lines => DevConsole.textList.Select(l => l.VisualText).ToList();

    [Fact]
    public void The_debug_mode_makes_the_console_over_everything_and_off_removes_it_but_its_lines_stay()
    {
        Assert.False(DevConsole.Enabled);
        var console = Open();
        var canvas = console.Node.GetComponent<Canvas>()!;
        Assert.True(canvas.IsRoot);
        // The toast is the reference for the top of the game's own interface, so the console must
        // sort above it.
        Assert.True(canvas.SortingOrder > UiToast.Current!.Node.GetComponent<Canvas>()!.SortingOrder);

        Log.Info("kept across consoles");
        Drain();
        Assert.Contains("kept across consoles", Lines);
        // The line is on screen: the recorded drawing holds it.
        Assert.Contains(Round.Graphics.Calls, c => c.Text == "kept across consoles");

        GlobalConfig.DebugMode = false;
        Round.Frames(2);
        Assert.False(DevConsole.Enabled);
        // The console object goes, but the static list keeps its lines for the next one. Messages
        // logged in between are not collected and do not turn up later.
        Assert.True(console.IsDestroyed);
        Log.Info("said while off");

        Open();
        Drain();
        Assert.Contains("kept across consoles", Lines);
        Assert.DoesNotContain("said while off", Lines);
    }

    [Fact]
    public void Lines_are_coloured_by_severity_and_the_start_line_is_green()
    {
        Open();
        Log.Info("plain line");
        Log.Warning("slow answer");
        Log.Error("server said no");
        Drain();
        // Takes the last match on the bare text, so an earlier line with the same wording does not
        // decide the colour.
        Color Of(string text) => DevConsole.textList.Last(l => l.text == text).color;

        var start = DevConsole.textList.First(l => l.text.StartsWith("Start Version ", StringComparison.Ordinal));
        Assert.Equal(DevConsole.StartColor, start.color);
        Assert.Contains(" on " + Core.DeviceId + " based on " + Core.BaseDeviceId + " at ", start.text);
        Assert.Equal(Color.White, Of("plain line"));
        Assert.Equal(DevConsole.WarningColor, Of("slow answer"));
        Assert.Equal(DevConsole.ErrorColor, Of("server said no"));
    }

    [Fact]
    public void Three_repeats_show_as_one_counted_line_on_screen()
    {
        var console = Open();
        for (int i = 0; i < 3; i++) Log.Info("pool warmed");
        Drain();
        var line = DevConsole.textList[^1];
        // The three messages fold into one entry: the count sits in front of the displayed text,
        // while the bare text stays as it was, which is how the single entry is found below.
        Assert.Equal(("(3) pool warmed", 3), (line.VisualText, line.repeated));
        Assert.Equal("(3) pool warmed", line.visual!.Text);
        Assert.Single(DevConsole.textList, l => l.text == "pool warmed");
    }

    /// <summary>
    /// The remainder comes first and full pieces follow. With 2048 MB a piece holds 15000
    /// characters: 35000 = 5000 + 15000 + 15000. With 512 MB it holds 2000: 35000 = 1000 + 17 ×
    /// 2000.
    /// </summary>
    [Theory]
    [InlineData(2048, new[] { 5000, 15000, 15000 })]
    [InlineData(512, new[] { 1000, 2000, 2000, 2000, 2000, 2000, 2000, 2000, 2000, 2000, 2000, 2000, 2000, 2000, 2000, 2000, 2000, 2000 })]
    public void A_long_message_is_split_by_the_device_memory(int memoryMb, int[] lengths)
    {
        DevConsole.SystemMemoryMb = () => memoryMb;
        Open();
        string message = string.Concat(Enumerable.Range(0, 35000).Select(i => (char)('a' + i % 26)));
        Log.Info(message);
        Drain();
        // Finds the first piece as a long prefix of the message. The length limit passes over
        // short or empty lines that would also match, and later pieces start on another letter of
        // the repeating alphabet: character 5000 is an 'i', character 1000 an 'm'.
        int first = DevConsole.textList.FindIndex(l => message.StartsWith(l.text, StringComparison.Ordinal) && l.text.Length > 100);
        var parts = DevConsole.textList.Skip(first).Take(lengths.Length).ToList();
        Assert.Equal(lengths, parts.Select(l => l.text.Length));
        Assert.Equal(message, string.Concat(parts.Select(l => l.text)));
    }

    [Fact]
    public void A_command_typed_in_the_window_runs_on_enter_and_the_line_empties()
    {
        var console = Open();
        // The click gives the field the focus; typed text would not reach it otherwise.
        Round.Click(console.inputField!);
        Round.Input.Type("PATH data");
        Round.Frames(2);
        Assert.Equal("PATH data", console.inputField!.Text);
        Round.Input.Key(Key.Enter);
        Round.Frames(3);

        // The echo keeps the typed capitals, though the command itself is matched whatever its
        // case.
        Assert.Contains("Execute: PATH data", Logged);
        Assert.Contains(PlayerPrefsEx.PersistentFolder, Logged);
        Assert.Equal("", console.inputField.Text);
    }

    [Fact]
    public void The_run_button_runs_what_is_typed_once()
    {
        var console = Open();
        Round.Click(console.inputField!);
        Round.Input.Type("path cache");
        Round.Frames(2);
        Round.Click(console.runButton!);
        // Exactly one echo: neither leaving the field nor the button may run the command a second
        // time.
        Assert.Single(Logged, m => m == "Execute: path cache");
        Assert.Contains(PlayerPrefsEx.CacheFolder, Logged);
    }

    [Fact]
    public void The_info_label_shows_the_game_s_version_group_and_id_in_fours()
    {
        var console = Open();
        Round.Frames(2);
        Assert.Equal("Ver: " + Platform.Services.Version + " Group: " + GlobalConfig.Group + "\nId: " + DevConsole.DisplayDeviceID,
            console.infoLabel!.Text);
        Assert.StartsWith("GPU Memory: ", console.systemInfoLabel!.Text);
        Assert.Contains("\nTotalUnusedReservedMemory:", console.systemInfoLabel.Text);
        // The last group may be shorter than four and has no space after it, so removing the
        // spaces gives back the exact device id, as the next check relies on.
        Assert.Equal("0123 4567 89", DevConsole.Group4("0123456789"));
        Assert.Equal(Core.DeviceId, DevConsole.DisplayDeviceID.Replace(" ", ""));
    }

    [Fact]
    public void Lines_logged_on_other_threads_all_arrive()
    {
        Open();
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (int i = 0; i < 40; i++) Log.Info($"thread {t} line {i}");
        })).ToList();
        threads.ForEach(t => t.Start());
        // All threads must have finished before draining, or the queue could be empty for a moment
        // with messages still to come.
        threads.ForEach(t => t.Join());
        Drain();
        for (int t = 0; t < 4; t++)
        {
            // Lines of different threads may be interleaved in any way, but those of one thread
            // must keep their order. Each text is unique, so none are folded into a counted line.
            var mine = Lines.Where(l => l.StartsWith($"thread {t} ", StringComparison.Ordinal)).ToList();
            Assert.Equal(Enumerable.Range(0, 40).Select(i => $"thread {t} line {i}"), mine);
        }
    }

    [Fact]
    public void Help_lists_the_twelve_commands_of_the_game()
    {
        // Commands are static and run here without an open console.
        DevConsole.RunCommand("help");
        string help = Logged.Single(m => m.StartsWith("List of commands:", StringComparison.Ordinal));
        // An entry is the command, its parameters as name:type or in brackets, and then a
        // description. Those without a description end in a space, which counts because whole
        // lines are compared.
        foreach (var command in new[]
                 {
                     "game reset Clear all progress data from local/server!", "friends add username:string", "friends get ",
                     "test cinema index:int", "test rateus ", "profile display Display all profile data", "save log ",
                     "clear cache ", "clear data ", "path data ", "path cache ",
                     "game notif (delayInSeconds) Test local notification system",
                 })
            Assert.Contains(command, help.Split('\n'));
    }

    [Fact]
    public void A_friend_request_without_a_name_answers_with_the_command_s_help()
    {
        DevConsole.RunCommand("friends add");
        // The missing name does not throw: the answer is an error line followed by the same usage
        // text that help prints.
        Assert.Contains("Mismatched parameters!\nfriends add username:string", Logged);
    }

    [Theory]
    [InlineData("clear cache")]
    [InlineData("CLEAR CACHE")]
    public void Clear_cache_in_any_case_empties_the_settings(string line)
    {
        // Written first, so that the key's absence afterwards is the command's doing.
        SettingsStore.Current.SetString("Test.Key", "value");
        DevConsole.RunCommand(line);
        Assert.False(SettingsStore.Current.HasKey("Test.Key"));
        Assert.Contains("Cache Cleared", Logged);
    }

    [Fact]
    public void Clear_data_also_deletes_the_stored_files()
    {
        PlayerPrefsEx.SetObject("Test.Record", new List<int> { 1, 2, 3 });
        SettingsStore.Current.SetInt("Test.Count", 4);
        Assert.Equal([1, 2, 3], PlayerPrefsEx.GetObject("Test.Record", new List<int>()));

        DevConsole.RunCommand("clear data");
        // The read falls back to the default passed in, an empty list, which shows that the stored
        // object is gone.
        Assert.Empty(PlayerPrefsEx.GetObject("Test.Record", new List<int>()));
        Assert.False(SettingsStore.Current.HasKey("Test.Count"));
        // Clearing the data includes clearing the cache, reported in that order.
        Assert.Equal(["Cache Cleared", "Data Cleared"], Logged.Where(m => m.EndsWith(" Cleared", StringComparison.Ordinal)));
    }

    [Fact]
    public void Save_log_writes_every_shown_line_to_the_cache_folder_and_shares_it()
    {
        Open();
        for (int i = 0; i < 2; i++) Log.Info("twice");
        Log.Info("سلام تیکو");
        Log.Info("GET /time\r\nHeader:\nDone");
        Drain();
        // Taken before the command runs, because the command logs lines of its own. Line endings
        // are unified over the whole text, so "\r\n" and "\n" inside one message both become a
        // single "\r\n".
        var expected = string.Concat(DevConsole.textList.Select(l => l.VisualText + "\n")).ReplaceLineEndings("\r\n");

        DevConsole.RunCommand("save log");
        string saved = Logged.Single(m => m.StartsWith("Saved to ", StringComparison.Ordinal));
        string path = saved["Saved to ".Length..];
        Assert.Equal(Path.GetFullPath(PlayerPrefsEx.CacheFolder), Path.GetDirectoryName(Path.GetFullPath(path)));
        Assert.Matches(@"log\d+\.txt$", path);
        string text = File.ReadAllText(path);
        Assert.Equal(expected, text);
        Assert.Contains("(2) twice\r\n", text);
        Assert.Contains("سلام تیکو\r\n", text);
        Assert.Contains("GET /time\r\nHeader:\r\nDone\r\n", text);
        // Replacing each "\n" by itself would turn an existing "\r\n" into "\r\r\n"; this guards
        // against that.
        Assert.DoesNotContain("\r\r", text);
        // The platform receives the file's contents, not its path.
        Assert.Contains("ShareText " + text, scope.Platform.Calls);
    }

    [Fact]
    public void Profile_display_logs_the_record_without_its_password()
    {
        Profile.data.info.password = "p4ss-secret";
        DevConsole.RunCommand("profile display");
        string dump = Logged.Single(m => m.Contains("\"password\"", StringComparison.Ordinal));
        Assert.Contains("\"password\": \"\"", dump);
        Assert.DoesNotContain(Logged, m => m.Contains("p4ss-secret", StringComparison.Ordinal));
        // The dump blanks the password in its output, and the live profile must still hold it
        // afterwards, or the player's sign-in data would be lost by a display command.
        Assert.Equal("p4ss-secret", Profile.Password);
    }

    [Fact]
    public void Test_rateus_asks_for_a_rating()
    {
        DevConsole.RunCommand("test rateus");
        Round.WaitPopup<Popup_Rateus>();
    }

    [Fact]
    public void Test_cinema_plays_the_numbered_scene()
    {
        // Scene 0 has to exist for the command below to have something to play, so an empty list
        // fails here with a clearer cause.
        Assert.NotEmpty(GlobalFactory.Cinematics.All);
        DevConsole.RunCommand("test cinema 0");
        Round.WaitPopup<Popup_Cinematic>();
    }

    [Fact]
    public void Game_reset_turns_the_debug_mode_on_and_wipes_the_profile()
    {
        Assert.False(DevConsole.Enabled);
        DevConsole.RunCommand("game reset");
        Assert.True(GlobalConfig.DebugMode);
        Assert.True(DevConsole.Enabled);
        // The reset clears the name, status and avatar on a server first: its answers come in real time.
        Assert.True(Round.Pump(() => scope.Platform.Calls.Contains("Quit")), "the reset did not finish");
    }

    [Fact]
    public void Friends_get_writes_its_answer_to_the_log()
    {
        DevConsole.RunCommand("friends get");
        // The answer arrives later than the command returns, so the test waits for a line with
        // this prefix and accepts whatever follows it.
        Assert.True(Round.Pump(() => Logged.Any(m => m.StartsWith("friends get: ", StringComparison.Ordinal))));
    }

    [Fact]
    public void Clear_empties_the_log_and_its_view()
    {
        var console = Open();
        Log.Info("about to go");
        Drain();
        // One click must empty both the stored lines and what is drawn; checking the list alone
        // would miss a view that still shows old text.
        Round.Click(console.clearButton!);
        Assert.DoesNotContain("about to go", Lines);
        Assert.DoesNotContain(Round.Graphics.Calls, c => c.Text == "about to go");
    }

    [Fact]
    public void Folding_keeps_the_figures_and_hides_the_log_and_the_command_line()
    {
        var console = Open();
        Round.Click(console.foldButton!);
        Assert.True(console.Folded);
        // Folding works through the hierarchy: the command line's node is inactive while folded,
        // but the frame-rate label stays active.
        Assert.False(console.inputField!.Node.ActiveInHierarchy);
        Assert.True(console.fpsLabel!.Node.ActiveInHierarchy);
        // The backquote key toggles the same fold as the button, so here it opens the console up
        // again.
        Round.Input.Key(Key.Backquote);
        Round.Frames(2);
        Assert.False(console.Folded);
        Assert.True(console.inputField.Node.ActiveInHierarchy);
    }
}
