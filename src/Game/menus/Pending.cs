using Engine.Diagnostics;
using Nimbra;

namespace Tiko;

// Stand-ins for pieces that later issues build, so the round's calls can stay in their final shape.
// Each declaration goes when the real one lands (the compiler reports the duplicate); none of them pretends
// to succeed: the screens have no prefab, so the manager logs "game could not find …" when one is opened.

/// <summary>Stand-in until the settings popup lands.</summary>
public class Popup_Settings : GameState { }
