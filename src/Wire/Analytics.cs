namespace Tiko.Wire;

/// <summary>One analytics event as the game sends it and the server stores it; members a category does not use stay empty.</summary>
public sealed class AnalyticsEvent
{
    /// <summary>Unique per event, so that a batch sent again after a lost reply counts once.</summary>
    public string id = "";
    /// <summary>Unix seconds on the device clock.</summary>
    public long time;
    /// <summary>"progression", "resource", "ad" or "design"; the server drops any other.</summary>
    public string category = "";
    /// <summary>progression: start, complete, fail; resource: source, sink; ad: request, failed_show, show.</summary>
    public string action = "";
    /// <summary>progression: the levels joined by ":", such as "Levels:1:4".</summary>
    public string progression = "";
    public int score;
    public string currency = "";
    public int amount;
    public string itemType = "";
    public string itemId = "";
    public string adType = "";
    public string adNetwork = "";
    public string placement = "";
    /// <summary>The first custom dimension when the event happened ("group_N").</summary>
    public string dimension = "";
}

public sealed class AnalyticsBatch
{
    public List<AnalyticsEvent> events = [];
}
