namespace Engine.Platform;

/// <summary>
/// What the command line asked for, as the game reads it. The desktop executable fills <see cref="Current"/>
/// before it starts the game; tests and headless hosts may set their own.
/// </summary>
public sealed record LaunchOptions
{
    public static LaunchOptions Current { get; set; } = new();

    [Core.ProcessReset]
    static void ResetState() => Current = new();

    /// <summary>Folder for profile, settings and logs; null for the platform's own.</summary>
    public string? DataDir { get; init; }

    /// <summary>"fa" or "en"; null lets the game choose (its stored setting, else Persian).</summary>
    public string? Language { get; init; }

    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;

    /// <summary>Where to save a PNG of the window after <see cref="After"/> seconds.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Seconds of frames to run before the screenshot, or before a headless run ends.</summary>
    public float? After { get; init; }

    /// <summary>A shared game server to join ("host:port" or a URL); null starts one inside the game.</summary>
    public string? ServerUrl { get; init; }

    /// <summary>Play without any game server: every online call fails at once and the game plays on.</summary>
    public bool Offline { get; init; }

    /// <summary>No window: the same frames with the null drawing, sound and platform.</summary>
    public bool Headless { get; init; }

    /// <summary>The built-in player's mode ("classic"); null plays by hand.</summary>
    public string? Autoplay { get; init; }

    /// <summary>Turns after which the built-in player stops; null plays until the run ends.</summary>
    public int? Turns { get; init; }

    /// <summary>Seed of the built-in player's run; null picks 1.</summary>
    public int? Seed { get; init; }

    /// <summary>A user name the built-in player adds as a friend on its way to a league run.</summary>
    public string? Friend { get; init; }

    /// <summary>The built-in player buys the next ball skin in the profile popup on its way to a league run.</summary>
    public bool BuyBall { get; init; }

    /// <summary>The device the built-in player plays with alone (--input).</summary>
    public Engine.Input.InputDevice AutoplayDevice { get; init; } = Engine.Input.InputDevice.Pointer;

    /// <summary>Also write each round's journal to this file.</summary>
    public string? RecordPath { get; init; }

    /// <summary>Play this journal back instead of a new round.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>The least level the log writes to stderr and its file.</summary>
    public Engine.Diagnostics.LogLevel LogLevel { get; init; } = Engine.Diagnostics.LogLevel.Info;

    /// <summary>Continue the data folder's interrupted round without asking (headless, with the built-in player).</summary>
    public bool Continue { get; init; }
}
