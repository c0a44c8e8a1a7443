using Engine.Core;
using Nimbra;
using Tiko.Layouts;

namespace Tiko;

/// <summary>
/// The game's own manager, kept across scene loads: starts the application (loading cover, then the main menu)
/// and carries the screen manager.
/// </summary>
public class Game : GameManager
{
    static Game? instance;

    /// <summary>The stored manager, else one in the scene, else a new node "Game" kept across loads.</summary>
    public static Game Instance
    {
        get
        {
            if (instance != null && !instance.IsDestroyed && instance.NodeOrNull?.Runtime == Runtime.Current) return instance;
            instance = Runtime.Current?.Scene.FindComponent<Game>(includeInactive: true);
            if (instance != null) return instance;
            var node = Node.Create("Game");
            node.KeepAcrossLoads();
            return instance = node.AddComponent<Game>();
        }
    }

    protected override void Awake()
    {
        base.Awake();
        // The desktop reports a single pointer, so there is no multi-touch to switch off here.
        instance ??= this;
    }

    protected override void Start()
    {
        Popup_Loading.Show();
        // Behind the cover: the pictures and fonts every screen needs, then the profile synchronisation once it exists.
        StartRoutine(ContentPreload.Run(() => StartUpFinished(false)));
    }

    void StartUpFinished(bool _)
    {
        Popup_Loading.Hide();
        OpenState<State_Main>(resetStack: false);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (instance == this) instance = null;
    }
}
