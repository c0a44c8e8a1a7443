using Engine.Core;
using Engine.Diagnostics;
using Engine.UI;
using Nimbra.Localization;
using Nimbra.Manager;
using Nimbra.UI;
using Tiko.Content;
using Tiko.Gameplay;
using Tiko.League;
using Tiko.Replay;

namespace Tiko.Modes;

/// <summary>
/// "Save replay" on the cards at a round's end: the round's journal goes to the player's replays folder, and a toast
/// says where. Shown only when there is a journal of a round played (not one being watched).
/// </summary>
public sealed class UiSaveReplay : Base
{
    public const int Caption = 112508, SavedTitle = 112509, FailedText = 112510;

    public Button? button;

    /// <summary>Where the last save went (tests read it).</summary>
    public static string? LastPath { get; private set; }

    [ProcessReset]
    static void ResetState() => LastPath = null;

    protected override void Awake() => button?.OnClick.AddListener(Save);

    protected override void OnEnable() => Node.SetActive(RoundJournal.Current != null && RunWatch.Current == null);

    public void Save()
    {
        if (RoundJournal.Current is not { } journal) return;
        try
        {
            LastPath = ReplayFiles.Save(journal, PlayModel.GetScore(), DateTime.Now);
            Log.Info("the replay was saved to " + LastPath);
            UiToast.Current?.Show(LastPath, SavedTitle);
            if (button != null) button.Interactable = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("the replay could not be saved: " + ex.Message);
            UiToast.Current?.Show(LocalizationService.Get(FailedText), SavedTitle);
        }
    }
}
