using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.Timing;
using Engine.UI;
using Nimbra.Localization;
using Nimbra.Manager;
using Nimbra.Text;

namespace Nimbra.UI;

/// <summary>
/// A short message that slides up at the bottom of the canvas over every screen, stays a moment and slides away;
/// messages raised meanwhile wait their turn. It shows what the platform raises (on the desktop: the text that
/// sharing put on the clipboard) and never catches the pointer.
/// </summary>
public sealed class UiToast : Base
{
    /// <summary>The sliding panel, anchored at the bottom of its parent.</summary>
    public LayoutRect? panel;
    public Label? message;
    /// <summary>The heading above the message; each message may name its own, else <see cref="defaultTitle"/> shows.</summary>
    public LocalText? title;
    public int defaultTitle;
    public CanvasGroup? group;
    public float shownY = 80;
    public float hiddenY = -220;
    public float slideSeconds = 0.3f;
    public float holdSeconds = 2.6f;

    readonly Queue<(string Text, int Title)> waiting = new();
    string? shown;
    float age;

    static UiToast? current;

    /// <summary>The toast of the running game, or null.</summary>
    public static UiToast? Current =>
        current != null && !current.IsDestroyed && current.NodeOrNull?.Runtime == Runtime.Current ? current : null;

    // The toast's listener stays wired: it shows on the live runtime's toast only.
    [Engine.Core.ProcessReset]
    static void ResetState() => current = null;

    static UiToast()
    {
        Platform.Toast += text => Current?.Show(text);
    }

    /// <summary>The message on screen now (sliding in, held or sliding out), or null.</summary>
    public string? Shown => shown;

    public int Waiting => waiting.Count;

    /// <summary>The total seconds one message is on screen.</summary>
    public float Lifetime => slideSeconds * 2 + holdSeconds;

    protected override void Awake()
    {
        current = this;
        if (group != null)
        {
            group.BlocksRaycasts = false;
            group.Interactable = false;
            group.Alpha = 0;
        }
        Place(0);
    }

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }

    /// <summary>Queues a message under the heading <paramref name="titleId"/> (0: the default heading).</summary>
    public void Show(string? text, int titleId = 0)
    {
        if (string.IsNullOrEmpty(text)) return;
        // The same message raised again while it shows (a second tap on share) keeps it up rather than repeating it.
        if (text == shown)
        {
            age = MathF.Min(age, slideSeconds);
            return;
        }
        waiting.Enqueue((text, titleId));
    }

    protected override void Update()
    {
        if (shown == null)
        {
            if (waiting.Count == 0) return;
            (shown, int heading) = waiting.Dequeue();
            age = 0;
            if (title != null && (heading != 0 ? heading : defaultTitle) is var id and not 0 && title.stringId != id)
            {
                title.stringId = id;
                title.OnLanguageChanged();
            }
            message?.SetTextAndWrap(shown, autoRtl: false, forcePersian: LocalizationService.IsPersian);
        }
        age += Time.UnscaledDeltaTime;
        if (age >= Lifetime)
        {
            shown = null;
            Place(0);
            return;
        }
        float slide = slideSeconds > 0 ? slideSeconds : 1e-3f;
        float t = age < slideSeconds ? age / slide : age > slideSeconds + holdSeconds ? (Lifetime - age) / slide : 1;
        Place(1 - MathF.Pow(1 - Math.Clamp(t, 0, 1), 3));
    }

    void Place(float shownPart)
    {
        if (panel != null) panel.AnchoredPosition = new Vector2(panel.AnchoredPosition.X, hiddenY + (shownY - hiddenY) * shownPart);
        if (group != null) group.Alpha = shownPart;
    }
}
