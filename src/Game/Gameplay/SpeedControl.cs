using Engine.Graphics;
using Engine.Input;
using Engine.Storage;
using Engine.UI;
using Nimbra.Manager;
using Nimbra.Text;
using Tiko.Art;

namespace Tiko.Gameplay;

/// <summary>
/// Fast-forward for a running turn: the button (or the F key, or a gamepad's shoulder button) steps through 1x, 2x, 4x and 8x ticks per displayed
/// frame, and a turn that drags on speeds up by itself. Only the pace changes, never the round: every tick is the
/// same tick at any speed. Each new turn starts again at 1x.
/// </summary>
public sealed class SpeedControl : Base
{
    public const Key Shortcut = Key.F;
    /// <summary>Stored setting: game seconds a turn runs before it speeds up by itself; 0 never.</summary>
    public const string AutoAfterKey = "fastForwardAfter";
    public const int AutoAfterDefault = 8;

    public Button? button;
    public Label? caption;
    public Image? face;
    float turnSeconds;
    bool chosen;
    bool turnRunning;

    public static int AutoAfterSeconds
    {
        get => SettingsStore.Current.GetInt(AutoAfterKey, AutoAfterDefault);
        set => SettingsStore.Current.SetInt(AutoAfterKey, Math.Max(0, value));
    }

    protected override void Awake() => button?.OnClick.AddListener(Cycle);

    /// <summary>The next speed up, after 8x back to 1x.</summary>
    public void Cycle()
    {
        chosen = true;
        Set(Runtime.Speed >= 8 ? 1 : Runtime.Speed * 2);
    }

    /// <summary>A turn began or ended: back to 1x, and the wait for the automatic speed-up starts over.</summary>
    public void NewTurn(bool running)
    {
        turnRunning = running;
        turnSeconds = 0;
        chosen = false;
        Set(1);
        Node.SetActive(running);
    }

    protected override void Update()
    {
        if (!turnRunning) return;
        // A letter typed into a text field (the developer console's command line) is not the shortcut.
        var input = Runtime.Input;
        bool asked = input.WasPressed(Shortcut) || input.WasPressed(Key.PadRightShoulder) || input.WasPressed(Key.PadLeftShoulder);
        if (asked && Engine.UI.EventSystem.Current?.IsEditingText != true) Cycle();
        turnSeconds += Runtime.Clock.DeltaTime;
        int after = AutoAfterSeconds;
        // The player's own choice stands for the rest of the turn.
        if (after <= 0 || chosen) return;
        int wanted = turnSeconds >= after * 2 ? 4 : turnSeconds >= after ? 2 : 1;
        if (wanted > Runtime.Speed) Set(wanted);
    }

    void Set(int speed)
    {
        Runtime.Speed = speed;
        caption?.SetTextAndWrap("×" + Digits.Of(Runtime.Speed), false, Nimbra.Localization.LocalizationService.IsPersian);
        if (face != null) face.Color = Runtime.Speed > 1 ? Palette.Primary : Color.White.WithAlpha(0.14f);
    }

    protected override void OnDestroy()
    {
        // The speed belongs to the runtime: a menu after the round runs at 1x.
        if (NodeOrNull?.Runtime is { } runtime) runtime.Speed = 1;
    }
}
