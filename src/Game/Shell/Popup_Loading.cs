using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Nimbra.Manager;
using Nimbra.UI;
using Tiko.Content;

namespace Tiko.Shell;

/// <summary>
/// The loading cover shown while start-up and other long waits run; also the forced-update notice.
/// Nested waits share one cover: it leaves only when every Show has been matched by a Hide.
/// </summary>
public class Popup_Loading : GameState
{
    public Node? defaultObject;
    public Node? updateObject;
    public Button? updateButton;

    public static Popup_Loading? instance;
    public static int count;

    public static void Show()
    {
        count++;
        if (instance == null || instance.IsDestroyed)
            instance = Game.Instance.OpenPopup<Popup_Loading>();
    }

    public static void Hide()
    {
        if (instance == null || instance.IsDestroyed) return;
        if (GlobalConfig.Update.mode == GlobalConfig.Data.Update.Mode.Force) return;
        count--;
        if (count > 0) return;
        var closing = instance;
        instance = null;
        Game.Instance.Back(closing);
    }

    protected override void Start()
    {
        updateButton?.OnClick.AddListener(() =>
        {
            Platform.Services.OpenUrl(GlobalConfig.Market.storeUrl);
            Platform.Services.Quit();
        });
        // A cover hidden again before its first frame stays invisible.
        if (instance == this) UiShowHide.ShowAll(Node);
    }

    protected override void Update()
    {
        bool force = GlobalConfig.Update.mode == GlobalConfig.Data.Update.Mode.Force;
        updateObject?.SetActive(force);
        defaultObject?.SetActive(!force);
        Node.SetAsLastSibling();
    }

    /// <summary>The back key is ignored while the cover is up.</summary>
    public override void Back() { }

    /// <summary>Forgets the cover and its count (a fresh process in tests).</summary>
    internal static void ResetForTests()
    {
        instance = null;
        count = 0;
    }
}

/// <summary>The loading cover's two operations, as most screens call them.</summary>
public static class Loading
{
    public static void Show() => Popup_Loading.Show();
    public static void Hide() => Popup_Loading.Hide();
}
