using Engine.Core;
using Engine.Diagnostics;
using Engine.Graphics;
using Engine.Resources;
using Engine.UI;

namespace Nimbra.Manager;

/// <summary>
/// Opens, stacks and closes the screens: one state at a time with its history of classes, and a stack of popups
/// above it. Each screen is the prefab under <see cref="resourceFolder"/> named after its class, copied live.
/// </summary>
public class GameManager : Base
{
    public string resourceFolder = "Menus/";

    /// <summary>The root canvas; new screens are parented under it.</summary>
    public Canvas? canvas;

    /// <summary>History of state classes; index 0 is the class of the current state.</summary>
    public readonly List<Type> typeStack = new();

    /// <summary>Open popups; index 0 is the top-most.</summary>
    public readonly List<GameState> stateStack = new();

    public event Action<GameState?> OnBackButton = _ => { };
    public event Action<GameState> OnOpenState = _ => { };
    public event Action<GameState> OnClosePopup = _ => { };

    static GameManager? game;

    public GameState? CurrentState { get; private set; }

    public GameState? CurrentPopup => stateStack.Count > 0 ? stateStack[0] : null;

    public Canvas? Canvas => canvas;

    public bool IsEmpty => CurrentState == null && stateStack.Count == 0 && typeStack.Count == 0;

    /// <summary>
    /// The manager: the stored one, else one found in the scene, else a new node "Game" kept across loads.
    /// </summary>
    public static GameManager Game
    {
        get
        {
            if (Existing is { } found) return found;
            var node = Node.Create("Game");
            node.KeepAcrossLoads();
            return game = node.AddComponent<GameManager>();
        }
    }

    /// <summary>The live manager if there is one, without creating it.</summary>
    internal static GameManager? Existing
    {
        get
        {
            if (game != null && !game.IsDestroyed && game.NodeOrNull?.Runtime == Runtime.Current) return game;
            game = Runtime.Current?.Scene.FindComponent<GameManager>(includeInactive: true);
            return game;
        }
    }

    protected override void Awake()
    {
        if (game == null || game.IsDestroyed || game.NodeOrNull?.Runtime != Runtime) game = this;
    }

    protected override void OnDestroy()
    {
        if (game == this) game = null;
    }

    // ---- states -----------------------------------------------------------------------------

    public T? OpenState<T>(bool resetStack = false) where T : GameState => (T?)OpenState(typeof(T), resetStack);

    public GameState? OpenState(Type type, bool resetStack = false)
    {
        var resource = LoadScreen(type);
        if (resource == null) return null;

        if (CurrentState != null) Close(CurrentState);
        if (resetStack) typeStack.Clear();
        if (typeStack.Count == 0 || typeStack[0] != type) typeStack.Insert(0, type);

        var state = MakeCopy(resource);
        CurrentState = state;
        AttachState(state);
        OnOpenState(state);
        return state;
    }

    /// <summary>
    /// Opens a state by its class name, for screens this build may not have yet: without a resource the manager
    /// logs "game could not find" and nothing changes.
    /// </summary>
    public GameState? OpenState(string className, bool resetStack = false) =>
        LoadScreen(className) is { } resource ? OpenState(resource.GetType(), resetStack) : null;

    /// <summary>Returns to the previous state class of the history, rebuilt from its resource.</summary>
    public GameState? CloseCurrentState()
    {
        if (typeStack.Count <= 1) return CurrentState;
        typeStack.RemoveAt(0);
        if (CurrentState != null) Close(CurrentState);

        var resource = LoadScreen(typeStack[0]);
        if (resource == null)
        {
            CurrentState = null;
            return null;
        }
        var state = MakeCopy(resource);
        CurrentState = state;
        AttachState(state);
        OnOpenState(state);
        return state;
    }

    // ---- popups -----------------------------------------------------------------------------

    public T? OpenPopup<T>() where T : GameState
    {
        var resource = LoadScreen(typeof(T));
        return resource == null ? null : OpenPopup((T)resource);
    }

    /// <summary>Opens a popup by its class name; without a resource the manager logs "game could not find".</summary>
    public GameState? OpenPopup(string className) => OpenPopup(LoadScreen(className));

    /// <summary>Opens a popup from a resource already in hand (a template or any screen to copy).</summary>
    public T? OpenPopup<T>(T? resource) where T : GameState
    {
        if (resource == null) return null;
        var popup = (T)MakeCopy(resource);
        stateStack.Insert(0, popup);
        Assets.ReleaseUnused();
        AttachState(popup);
        OnOpenState(popup);
        return popup;
    }

    public bool ClosePopup(GameState? popup)
    {
        if (popup == null || !stateStack.Remove(popup)) return false;
        Close(popup);
        OnClosePopup(popup);
        return true;
    }

    /// <summary>Closes the top popup (returning how many stay open) or, with <paramref name="closeAll"/>, all of them.</summary>
    public int ClosePopup(bool closeAll)
    {
        while (stateStack.Count > 0)
        {
            ClosePopup(stateStack[0]);
            if (!closeAll) return stateStack.Count;
        }
        return 0;
    }

    /// <summary>The common back action: close the popup, or step back from the current state.</summary>
    public GameManager Back(GameState gameState)
    {
        if (!ClosePopup(gameState))
        {
            if (gameState != CurrentState) return this;
            CloseCurrentState();
        }
        OnBackButton((GameState?)CurrentPopup ?? CurrentState);
        return this;
    }

    // ---- frame ------------------------------------------------------------------------------

    /// <summary>The back key, after every update of the frame: only one screen receives each press.</summary>
    protected override void LateUpdate()
    {
        if (!Runtime.Input.BackPressed) return;
        // Escape that ended editing a text field is spent.
        if (EventSystem.Current?.BackKeyUsed == true) return;
        if (CurrentPopup != null) CurrentPopup.Back();
        else CurrentState?.Back();
    }

    // ---- helpers ----------------------------------------------------------------------------

    GameState? LoadScreen(Type type) => LoadScreen(type.Name, type);

    GameState? LoadScreen(string className, Type? type = null)
    {
        if (Assets.Load(resourceFolder + className, type ?? typeof(GameState)) is GameState screen) return screen;
        Log.Error("game could not find " + className);
        return null;
    }

    static GameState MakeCopy(GameState resource)
    {
        var (copy, map) = NodeCloner.CloneWithMap(resource.Node);
        copy.Name = resource.Node.Name;
        return (GameState)map[resource];
    }

    static void Close(GameState screen)
    {
        float delay = screen.NodeOrNull == null ? 0 : screen.PreClose();
        screen.NodeOrNull?.Destroy(delay);
    }

    void AttachState(GameState? screen)
    {
        if (screen == null) return;
        var node = screen.Node;
        var root = RootCanvas();
        if (root != null) root.RenderCamera ??= Camera.Main;
        if (node.GetComponent<LayoutRect>() != null && root != null)
        {
            var own = node.GetComponent<Canvas>();
            if (own == null)
            {
                node.SetParent(root.Node, keepWorld: false);
                return;
            }
            own.RenderCamera ??= root.RenderCamera;
        }
        // Not a node of the interface, or a screen with its own canvas: it stays a root of the scene.
        if (!node.IsLive) Runtime.Scene.Add(node);
    }

    Canvas? RootCanvas()
    {
        if (canvas == null || canvas.IsDestroyed)
            canvas = Runtime.Scene.Roots.Select(r => r.GetComponent<Canvas>()).FirstOrDefault(c => c != null);
        return canvas;
    }
}
