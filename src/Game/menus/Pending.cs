using Engine.Diagnostics;
using Nimbra;

namespace Tiko;

// Stand-ins for pieces that later issues build, so the round's calls can stay in their final shape.
// Each declaration goes when the real one lands (the compiler reports the duplicate); none of them pretends
// to succeed: the screens have no prefab, so the manager logs "game could not find …" when one is opened.

/// <summary>Stand-in until the shop lands.</summary>
public class Popup_Shop : GameState
{
    public Action? onCloseFunc;

    public Popup_Shop SetOnClose(Action? callback)
    {
        onCloseFunc = callback;
        return this;
    }
}

/// <summary>Stand-in until the special offer popup lands.</summary>
public class Popup_Offer : GameState
{
    public Action<bool>? onCloseFunc;

    public Popup_Offer Setup(GlobalConfig.Data.Package? pack, Action<bool>? onClose)
    {
        onCloseFunc = onClose;
        return this;
    }
}

/// <summary>Stand-in until the heart purchase popup lands.</summary>
public class Popup_BuyHearts : GameState { }
