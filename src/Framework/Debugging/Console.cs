using System.Collections;
using System.Globalization;
using System.Text;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Graphics;
using Engine.Input;
using Engine.Platform;
using Engine.Resources;
using Engine.Routines;
using Engine.Timing;
using Engine.UI;
using Nimbra.Helpers;
using Nimbra.Manager;
using Nimbra.Security;
using Nimbra.Storage;
using Nimbra.Text;

namespace Nimbra.Debugging;

/// <summary>
/// The developer overlay: every log line (coloured by severity, repeats folded), the frame rate, version, device and
/// memory, and a command line for the program's <see cref="ConsoleAttribute"/> operations. It exists only while the
/// debug mode is on. Log lines may come from any thread; they wait in <see cref="threadedList"/> under its lock and
/// move into the log on the main thread, one every third frame.
/// </summary>
public sealed class Console : Base
{
    public const string ResourcePath = "Nimbra/Console";

    // ---- parts set in the layout ----
    public Button? clearButton;
    public Button? saveLogButton;
    public Button? runButton;
    public Button? foldButton;
    public Label? infoLabel;
    public Label? systemInfoLabel;
    public Label? fpsLabel;
    public ScrollView? scrollView;
    public InputField? inputField;
    /// <summary>What folding hides: the log and the command line; the header with the figures stays.</summary>
    public Node? body;

    public static readonly Color InfoColor = Color.White;
    public static readonly Color WarningColor = new(1f, 0.86f, 0.3f);
    public static readonly Color ErrorColor = new(1f, 0.42f, 0.42f);
    public static readonly Color StartColor = new(0.45f, 0.95f, 0.55f);

    // ---- class-wide state: it outlives instances, so a console made again shows the lines collected before ----
    public static event Func<string, string>? OnDisplayInfo;
    static Console? instance;
    public static float fpsTimeCounter;
    public static int fpsFrameCounter;
    public static int threadCounter;
    public static readonly List<(string Text, Color Color)> threadedList = new();
    public static readonly ConsoleLog log = new();
    static List<MethodObject>? methods;

    /// <summary>The system memory in MB as the device reports it; small devices keep shorter lines.</summary>
    public static Func<long> SystemMemoryMb { get; set; } = TotalAvailableMb;

    static long TotalAvailableMb() => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);

    /// <summary>The graphics memory in MB when the backend can tell; null when it cannot.</summary>
    public static Func<long?> GraphicsMemoryMb { get; set; } = () => null;

    Label? textVisual;
    bool folded;

    public static List<LogText> textList => log.lines;

    public static IReadOnlyList<MethodObject> Methods => methods ??= ConsoleCommands.CollectLoaded();

    public static int maxTextLength
    {
        get => log.maxTextLength;
        set => log.maxTextLength = value;
    }

    /// <summary>The live console of the running game, or null.</summary>
    public static Console? Instance =>
        instance != null && !instance.IsDestroyed && instance.NodeOrNull?.Runtime == Runtime.Current ? instance : null;

    /// <summary>True while a console exists. False destroys it; true makes one from its prefab when there is none.</summary>
    public static new bool Enabled
    {
        get => Instance != null;
        set
        {
            if (!value)
            {
                if (Instance is { } live) live.Node.DestroyNow();
                instance = null;
                return;
            }
            if (Instance != null || Runtime.Current == null) return;
            ConsoleLayout.Register();
            var node = Assets.Spawn(ResourcePath);
            if (node == null)
            {
                Log.Error("framework could not find " + ResourcePath);
                return;
            }
            instance = node.GetComponent<Console>();
        }
    }

    /// <summary>The device id in groups of four, as testers read it out.</summary>
    public static string DisplayDeviceID => Group4(Core.DeviceId);

    public static string Group4(string id)
    {
        var sb = new StringBuilder(id.Length + id.Length / 4);
        for (int i = 0; i < id.Length; i++)
        {
            if (i > 0 && i % 4 == 0) sb.Append(' ');
            sb.Append(id[i]);
        }
        return sb.ToString();
    }

    // ---- lifecycle ----

    protected override void Awake()
    {
        // A console of an earlier run (a test's) that was never destroyed stops listening.
        if (instance != null && instance != this) Log.Written -= instance.OnLogWritten;
        instance = this;
        Node.KeepAcrossLoads();
        if (SystemMemoryMb() < 1000) maxTextLength = ConsoleLog.SmallDeviceMaxTextLength;
        EventSystem.Ensure(Runtime);
        Queue("Start Version " + Platform.Services.Version + " on " + Core.DeviceId + " based on " + Core.BaseDeviceId
              + " at " + DateTime.Now.ToString(CultureInfo.InvariantCulture), StartColor);
        Log.Written += OnLogWritten;

        if (scrollView?.Content is { } content && content.Node.ChildCount > 0)
        {
            textVisual = content.Node.Children[0].GetComponent<Label>();
            if (textVisual != null)
            {
                textVisual.Text = "";
                textVisual.Node.SetActive(false);
            }
        }
        log.measure = Measure;
        log.refolded = line => { if (line.visual != null) Show(line.visual, line.VisualText); };

        saveLogButton?.OnClick.AddListener(SaveLog);
        clearButton?.OnClick.AddListener(ClearLog);
        runButton?.OnClick.AddListener(() => Submit(inputField?.Text));
        inputField?.OnSubmit.AddListener(Submit);
        foldButton?.OnClick.AddListener(() => Fold(!folded));
        _ = Methods;
    }

    protected override void OnEnable() => StartRoutine(RefreshInfo());

    protected override void OnDestroy()
    {
        Log.Written -= OnLogWritten;
        // The lines stay for the next console; their labels went with this one.
        foreach (var line in log.lines) line.visual = null;
        if (instance == this) instance = null;
    }

    IEnumerator RefreshInfo()
    {
        while (true)
        {
            ShowInfo();
            yield return Wait.RealSeconds(0.5f);
        }
    }

    void ShowInfo()
    {
        string info = "Ver: " + Platform.Services.Version + "\nId: " + DisplayDeviceID;
        if (OnDisplayInfo is { } handlers)
            foreach (Func<string, string> handler in handlers.GetInvocationList()) info = handler(info);
        if (infoLabel != null) infoLabel.Text = info;
        if (systemInfoLabel != null) systemInfoLabel.Text = SystemInfo();
    }

    /// <summary>The memory lines: graphics and system memory, then the managed heap's allocated, reserved and unused bytes.</summary>
    public static string SystemInfo()
    {
        var gc = GC.GetGCMemoryInfo();
        long allocated = GC.GetTotalMemory(false);
        long reserved = Math.Max(gc.TotalCommittedBytes, allocated);
        string gpu = GraphicsMemoryMb() is { } mb ? mb.ToString(CultureInfo.InvariantCulture) : "unknown";
        return "GPU Memory: " + gpu + " - System Memory: " + SystemMemoryMb().ToString(CultureInfo.InvariantCulture)
               + "\nTotalAllocatedMemory: " + allocated.ToString(CultureInfo.InvariantCulture)
               + "\nTotalReservedMemory: " + reserved.ToString(CultureInfo.InvariantCulture)
               + "\nTotalUnusedReservedMemory:" + (reserved - allocated).ToString(CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        CountFrame(Time.UnscaledDeltaTime);
        if (Runtime.Input.WasPressed(Key.Backquote) && EventSystem.Current?.IsEditingText != true) Fold(!folded);
        if (++threadCounter % 3 == 0) MoveWaitingLine();
    }

    void CountFrame(float unscaledDelta)
    {
        fpsFrameCounter++;
        fpsTimeCounter += unscaledDelta;
        if (fpsTimeCounter <= 0.5f) return;
        float v = fpsTimeCounter * fpsFrameCounter * 4;
        if (fpsLabel != null)
        {
            fpsLabel.Text = "FPS:\n" + v.ToString("F1", CultureInfo.InvariantCulture);
            fpsLabel.Color = FrameRateColor(v);
        }
        fpsFrameCounter = 0;
        fpsTimeCounter = 0;
    }

    public static Color FrameRateColor(float fps) => fps >= 30 ? StartColor : fps < 10 ? ErrorColor : WarningColor;

    void MoveWaitingLine()
    {
        var content = scrollView?.Content;
        if (content == null) return;
        lock (threadedList)
        {
            if (threadedList.Count > 0)
            {
                var (text, color) = threadedList[0];
                threadedList.RemoveAt(0);
                AddToLog(text, color);
            }
        }
        float oldHeight = content.SizeDelta.Y;
        float height = log.Layout();
        content.SizeDelta = content.SizeDelta with { Y = height };
        float viewport = ViewportHeight;
        float y = content.AnchoredPosition.Y;
        if (viewport >= oldHeight - y - 10)
        {
            y = MathF.Max(0, height - viewport);
            content.AnchoredPosition = content.AnchoredPosition with { Y = y };
            scrollView!.StopMovement();
        }
        foreach (var line in log.lines)
        {
            if (ConsoleLog.InView(line, y, viewport))
            {
                if (line.visual == null) line.visual = MakeVisual(line, content);
            }
            else if (line.visual != null)
            {
                line.visual.Node.DestroyNow();
                line.visual = null;
            }
        }
    }

    float ViewportHeight => (scrollView?.Viewport ?? scrollView?.Node.GetComponent<LayoutRect>())?.Height ?? 0;

    Label? MakeVisual(LogText line, LayoutRect content)
    {
        if (textVisual == null) return null;
        var node = Assets.Instantiate(textVisual.Node, content.Node);
        node.SetActive(true);
        var rect = node.GetComponent<LayoutRect>()!;
        rect.AnchoredPosition = rect.AnchoredPosition with { Y = line.top };
        rect.SizeDelta = rect.SizeDelta with { Y = line.height };
        var label = node.GetComponent<Label>()!;
        label.Color = line.color;
        Show(label, line.VisualText);
        return label;
    }

    /// <summary>Latin lines in the fixed-width face; Persian ones in the UI face, wrapped in reading order, then shaped.</summary>
    void Show(Label label, string text)
    {
        bool rtl = CommonEx.HasRtl(text);
        label.Font = rtl ? Fonts.Regular : ConsoleLayout.Mono ?? Fonts.Regular;
        label.Alignment = TextAnchor.UpperLeft;
        label.SetTextAndWrap(text, autoRtl: true);
    }

    float Measure(string text)
    {
        if (textVisual == null) return 0;
        Show(textVisual, text);
        float height = textVisual.PreferredHeight;
        textVisual.Text = "";
        return height;
    }

    void AddToLog(string text, Color color) => log.Add(text, color);

    void Submit(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        RunCommand(text);
        if (inputField == null) return;
        inputField.Text = "";
        EventSystem.Current?.SetSelected(inputField.Node);
    }

    void ClearLog()
    {
        foreach (var line in log.lines)
            if (line.visual != null) line.visual.Node.DestroyNow();
        log.Clear();
        if (scrollView?.Content is { } content)
        {
            content.SizeDelta = content.SizeDelta with { Y = 10 };
            content.AnchoredPosition = content.AnchoredPosition with { Y = 0 };
        }
    }

    public bool Folded => folded;

    /// <summary>Folded, only the figures stay on screen and the game beneath can be played.</summary>
    public void Fold(bool fold)
    {
        folded = fold;
        body?.SetActive(!fold);
        ConsoleLayout.SetFolded(this, fold);
    }

    // ---- the log ----

    void OnLogWritten(LogLine line) => HandleLog(line.Message, "", line.Level);

    /// <summary>Takes one log message (any thread). Errors come red and warnings yellow with their stack trace; the rest white.</summary>
    public static void HandleLog(string message, string stackTrace, LogLevel type)
    {
        if (instance == null || string.IsNullOrEmpty(message)) return;
        // Our log has no stack traces for plain errors; an empty one adds no blank line.
        string withTrace = string.IsNullOrEmpty(stackTrace) ? message : message + "\n" + stackTrace;
        switch (type)
        {
            case LogLevel.Error: Queue(withTrace, ErrorColor); break;
            case LogLevel.Warning: Queue(withTrace, WarningColor); break;
            default: Queue(message, InfoColor); break;
        }
    }

    static void Queue(string text, Color color)
    {
        lock (threadedList) threadedList.Add((text, color));
    }

    // ---- commands ----

    public static void RunCommand(string? text) => ConsoleCommands.Run(text, Methods);

    /// <summary>Writes the log to the cache folder and shares it as text.</summary>
    [Console("save", "log")]
    public static void SaveLog()
    {
        var sb = new StringBuilder();
        foreach (var line in log.lines) sb.Append(line.VisualText).Append('\n');
        // Lines may hold their own breaks (a request log with its headers): every break, whatever it was, becomes CR LF.
        string text = sb.ToString().ReplaceLineEndings("\r\n");
        string path = PlayerPrefsEx.CacheFolder + "/log" + DateTime.Now.Ticks.ToString(CultureInfo.InvariantCulture) + ".txt";
        try
        {
            File.WriteAllText(path, text);
            Log.Info("Saved to " + path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("the log could not be saved: " + ex.Message);
        }
        try
        {
            Platform.Services.ShareText(text, Platform.Services.ProductName + " " + Platform.Services.Version);
        }
        catch (Exception ex)
        {
            // Sharing is a convenience; a platform that cannot must not take the console down.
            Log.Warning("the log could not be shared: " + ex.Message);
        }
    }

    /// <summary>Every setting and every built or loaded resource goes.</summary>
    [Console("clear", "cache")]
    public static void ClearCache()
    {
        Engine.Storage.SettingsStore.Current.DeleteAll();
        Engine.Storage.SettingsStore.Current.Save();
        Assets.ClearCache();
        Log.Info("Cache Cleared");
    }

    /// <summary>The cache, then the stored object files.</summary>
    [Console("clear", "data")]
    public static void ClearData()
    {
        ClearCache();
        PlayerPrefsEx.ClearData();
        Log.Info("Data Cleared");
    }

    [Console("path", "data")]
    public static void PathData() => Log.Info(PlayerPrefsEx.PersistentFolder);

    [Console("path", "cache")]
    public static void PathCache() => Log.Info(PlayerPrefsEx.CacheFolder);

    /// <summary>Forgets the collected lines, the commands and the hooks of the host.</summary>
    [ProcessReset]
    static void ResetState()
    {
        // A console of the run before stops listening; its node went with that run.
        if (instance != null) Log.Written -= instance.OnLogWritten;
        instance = null;
        OnDisplayInfo = null;
        SystemMemoryMb = TotalAvailableMb;
        GraphicsMemoryMb = () => null;
        lock (threadedList) threadedList.Clear();
        log.Clear();
        log.maxTextLength = ConsoleLog.DefaultMaxTextLength;
        fpsTimeCounter = 0;
        fpsFrameCounter = 0;
        threadCounter = 0;
        methods = null;
    }
}
