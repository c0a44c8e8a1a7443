using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Storage;
using Engine.UI;
using Nimbra.Localization;
using Nimbra.Manager;

namespace Tiko.Gameplay;

/// <summary>
/// Teaches aiming in a player's first seconds: a touch presses on the field, drags across it with the dotted aim
/// line following from the launch point, and lets go, over and over, under a line of text. Nothing of it catches
/// the pointer, so the player's own first drag aims and shoots. It steps aside while the player holds the pointer,
/// and after the first shot the line says what the round is about for a few seconds, then everything fades.
/// </summary>
public sealed class AimHint : Base
{
    /// <summary>Set once the player has shot for the first time (plain settings: it only steers a hint).</summary>
    public const string ShotKey = "State_Playing.FirstShot";
    /// <summary>Seconds of one drag and release, and how long the line after the first shot stays.</summary>
    public const float Cycle = 2.6f, AfterShotSeconds = 4.5f;

    public Node? touch;
    public LineRenderer? line;
    public CanvasGroup? captionGroup;
    public LocalText? caption;
    public PlayerController? controller;
    /// <summary>Where the touch starts and ends its drag, in field units.</summary>
    public Vector2 from = new(-1.6f, -0.2f), to = new(1.3f, 1.6f);

    /// <summary>The lesson's line for the keyboard and for a gamepad; the pointer's is the one shown first.</summary>
    public const int KeyboardTextId = 112600, GamepadTextId = 112601;

    bool teaching;
    int pointerTextId;
    Engine.Input.InputDevice saidFor;
    float time;
    float afterShot = -1;
    float captionAlpha;

    /// <summary>True until the player's first shot on this device.</summary>
    public static bool IsFirstRound => SettingsStore.Current.GetInt(ShotKey) == 0;

    /// <summary>The drag is being shown (or waits for the player to let go of the pointer).</summary>
    public bool Teaching => teaching;

    protected override void Awake() => Apply(0, 0);

    public void Show(int textId)
    {
        teaching = true;
        time = 0;
        afterShot = -1;
        pointerTextId = textId;
        saidFor = Runtime.Input.LastDevice;
        Say(TextFor(saidFor));
    }

    /// <summary>The first shot has left: the drag goes, and a line about the round may stay a little.</summary>
    public void Shot(int afterShotTextId)
    {
        if (!teaching) return;
        teaching = false;
        SettingsStore.Current.SetInt(ShotKey, 1);
        if (afterShotTextId <= 0) return;
        Say(afterShotTextId);
        afterShot = AfterShotSeconds;
    }

    /// <summary>The round is over: the lesson goes without counting as learned, so the next round teaches again.</summary>
    public void Stop()
    {
        teaching = false;
        afterShot = -1;
    }

    /// <summary>The lesson's words follow the device the player used last.</summary>
    int TextFor(Engine.Input.InputDevice device) => device switch
    {
        Engine.Input.InputDevice.Keyboard => KeyboardTextId,
        Engine.Input.InputDevice.Gamepad => GamepadTextId,
        _ => pointerTextId,
    };

    // By id, so a change of language rewrites the line.
    void Say(int textId)
    {
        if (caption == null) return;
        caption.stringId = textId;
        caption.localargs = null;
        caption.OnLanguageChanged();
    }

    protected override void Update()
    {
        float dt = Runtime.Clock.UnscaledDeltaTime;
        var device = Runtime.Input.LastDevice;
        if (teaching && device != saidFor)
        {
            saidFor = device;
            Say(TextFor(device));
        }
        bool held = controller is { isDown: true } or { isHold: true } or { keyAiming: true };
        if (afterShot > 0) afterShot -= dt;
        bool captionShown = (teaching && !held) || afterShot > 0;
        captionAlpha = Math.Clamp(captionAlpha + (captionShown ? dt : -dt) * 4, 0, 1);
        if (captionGroup != null) captionGroup.Alpha = captionAlpha;

        if (!teaching || held)
        {
            // Restarts from the press when the player lets go without shooting.
            time = 0;
            Apply(0, 0);
            return;
        }
        time += dt;
        float phase = time % Cycle;
        // Appear (0.35 s), drag (1.2 s), let go (0.35 s), rest.
        float press = Math.Clamp(phase / 0.35f, 0, 1);
        float drag = Smooth(Math.Clamp((phase - 0.35f) / 1.2f, 0, 1));
        float release = Math.Clamp((phase - 1.55f) / 0.35f, 0, 1);
        float alpha = press * (1 - release);
        Apply(alpha, drag);
    }

    static float Smooth(float t) => t * t * (3 - 2 * t);

    void Apply(float alpha, float drag)
    {
        var at = Vector2.Lerp(from, to, drag);
        if (touch != null)
        {
            if (Runtime.Input.LastDevice != Engine.Input.InputDevice.Pointer) alpha = 0;
            touch.LocalPosition = new Vector3(at, 0);
            float s = 0.8f + 0.2f * alpha;
            touch.LocalScale = new Vector2(s, s);
            foreach (var sprite in touch.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
                sprite.Color = sprite.Color.WithAlpha(alpha * (sprite.Node == touch ? 0.45f : 0.95f));
        }
        if (line != null)
        {
            var start = BallManager.SpawnPoint;
            line.From = new Vector2(start.X, start.Y);
            line.To = at;
            line.Color = Color.White.WithAlpha(0.85f * alpha);
            line.EndColor = Color.White.WithAlpha(0.4f * alpha);
        }
    }
}
