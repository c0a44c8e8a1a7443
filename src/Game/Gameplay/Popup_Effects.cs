using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Routines;
using Engine.UI;
using Nimbra.Helpers;
using Nimbra.Manager;
using Nimbra.UI;
using Tiko.Content;
using Tiko.Shell;
using Tiko.Sound;

namespace Tiko.Gameplay;

/// <summary>
/// The short full-screen show of a booster in use: the booster appears, the device shakes, the booster takes
/// effect on the field, and a second later the popup closes. The missile crosses the screen from right to left.
/// </summary>
public class Popup_Effects : GameState
{
    public Node? bomb;
    public Node? hammer;
    public Node? scissor;
    public float timer;
    public Action? onCloseFunc;
    public Action? onActionFunc;
    public AbilityType type;

    protected override void Awake()
    {
        bomb?.SetActive(false);
        hammer?.SetActive(false);
        scissor?.SetActive(false);
    }

    public Popup_Effects Setup(int ability, Action? onAction, Action? onClose)
    {
        type = (AbilityType)ability;
        onActionFunc = onAction;
        onCloseFunc = onClose;
        return this;
    }

    /// <summary>How long each booster shows before it acts, and how long the device vibrates.</summary>
    public static (float Wait, int Vibration) Timing(AbilityType type) => type switch
    {
        AbilityType.Bomb => (0.85f, 200),
        AbilityType.Missle => (0.75f, 50),
        AbilityType.Hammer => (1.0f, 100),
        _ => (0, 0),
    };

    protected override void Start()
    {
        UiShowHide.ShowAll(Node);
        StartRoutine(Run());
    }

    IEnumerator Run()
    {
        yield return Wait.Seconds(0.1f);
        var picture = type switch
        {
            AbilityType.Bomb => bomb,
            AbilityType.Missle => scissor,
            AbilityType.Hammer => hammer,
            _ => null,
        };
        picture?.SetActive(true);
        var (wait, vibration) = Timing(type);
        if (wait > 0) yield return Wait.Seconds(wait);
        // The desktop's vibration is a shake of the field, which reduced motion leaves out.
        if (vibration > 0 && !Tiko.Shell.Comfort.ReducedMotion) Vibration.Vibrate(vibration);
        GameSounds.PlayBooster(type);
        onActionFunc?.Invoke();
        yield return Wait.Seconds(1f);
        onCloseFunc?.Invoke();
        Game.Instance.Back(this);
    }

    protected override void Update()
    {
        timer += Runtime.Clock.DeltaTime * 0.5f;
        if (scissor?.GetComponent<LayoutRect>() is { } rect)
        {
            // The crossing runs in playfield units, from well off the right edge to well off the left.
            float x = 9.5f + (-9.5f - 9.5f) * Math.Clamp(timer, 0, 1);
            rect.AnchoredPosition = new Vector2(x * PlayingLayout.CanvasPerUnit, rect.AnchoredPosition.Y);
        }
    }

    /// <summary>The back key does nothing while a booster plays.</summary>
    public override void Back() { }
}
