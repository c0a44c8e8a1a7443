using Engine.UI;

namespace Tiko.League;

/// <summary>The watch button of a row or a card: shown for a run the server keeps, and it plays that run.</summary>
public static class WatchRun
{
    public static void Show(Button? button, long runId)
    {
        if (button == null) return;
        button.Node.SetActive(runId > 0);
        button.OnClick.RemoveAllListeners();
        if (runId > 0) button.OnClick.AddListener(() => RunWatch.Open(runId));
    }
}
