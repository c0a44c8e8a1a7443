using System.Collections;
using Engine.Routines;
using Engine.Storage;
using Engine.UI;
using Nimbra.Localization;
using Nimbra.Manager;
using Tiko.Content;

namespace Tiko.Story;

/// <summary>
/// The tutorial balloon: a speech bubble with an optional figure, shown after a delay, closed by a tap anywhere.
/// Hints can be shown once per installation (remembered by id), and a ready joke can be told in up to four parts.
/// The balloon hides by fading its group out rather than deactivating, so its delays keep running while hidden.
/// </summary>
public class UiTutorial : Base
{
    public LocalText? label;
    public Button? backButton;
    public UiCharacter? character;
    public Action? onCloseFunc;
    bool visible;
    CanvasGroup? group;
    Engine.Routines.Routine? pending;

    /// <summary>Whether a text is showing (or about to, after its delay).</summary>
    public override bool Visible
    {
        get => visible;
        set => visible = value;
    }

    /// <summary>The settings key remembering that a hint of this balloon was shown.</summary>
    public string OnceKey(int stringId) => Name + ".Totorial." + stringId;

    protected override void Awake()
    {
        group = Node.GetOrAddComponent<CanvasGroup>();
        SetShown(false);
        backButton?.OnClick.AddListener(() => Hide());
    }

    public bool Display(float delay, bool displayOnce, int stringId, Action? onClose = null)
    {
        string key = OnceKey(stringId);
        if (displayOnce && SettingsStore.Current.GetInt(key) > 0) return false;
        if (displayOnce) SettingsStore.Current.SetInt(key, 1);
        return Show(delay, stringId, "", onClose);
    }

    public bool Display(float delay, string str, Action? onClose = null) => Show(delay, 0, str, onClose);

    bool Show(float delay, int stringId, string str, Action? onClose)
    {
        visible = true;
        if (label != null)
        {
            // A text of the tables follows a language change while it shows; a told joke is the configuration's own.
            label.stringId = stringId;
            label.localargs = null;
            if (stringId > 0) label.OnLanguageChanged();
            else label.SetText(str);
        }
        onCloseFunc = onClose;
        Schedule(delay, () => SetShown(true));
        return true;
    }

    public bool DisplayJoke(float delay)
    {
        if (!GlobalFactory.Jokes.Exist) return false;
        Schedule(delay, TellJoke);
        return true;
    }

    public bool Hide()
    {
        StopRoutine(pending);
        pending = null;
        if (!visible) return false;
        visible = false;
        SetShown(false);
        // Taken first: the close action may show the next text, with a close action of its own.
        var close = onCloseFunc;
        onCloseFunc = null;
        close?.Invoke();
        return true;
    }

    void TellJoke()
    {
        var parts = GlobalFactory.Jokes.Pick();
        if (parts == null || parts.Length == 0) return;
        TellPart(parts, 0);
    }

    void TellPart(string[] parts, int index)
    {
        int last = Math.Min(parts.Length, 4) - 1;
        Display(0, parts[index], () =>
        {
            if (index < last)
            {
                if (index == 0) character?.SetBody(UiCharacter.BodyHandup).SetFace(UiCharacter.FaceHappy);
                TellPart(parts, index + 1);
            }
            else character?.SetBody(UiCharacter.BodyNormal).SetFace(UiCharacter.FaceNormal);
        });
    }

    void Schedule(float delay, Action action)
    {
        StopRoutine(pending);
        pending = null;
        if (delay <= 0.001f) action();
        else pending = StartRoutine(After(delay, action));
    }

    IEnumerator After(float delay, Action action)
    {
        yield return Wait.Seconds(delay);
        pending = null;
        action();
    }

    void SetShown(bool shown)
    {
        if (group == null) return;
        group.Alpha = shown ? 1 : 0;
        group.BlocksRaycasts = shown;
        group.Interactable = shown;
    }
}
