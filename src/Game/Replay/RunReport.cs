using System.Globalization;

namespace Tiko.Replay;

/// <summary>
/// The figures of one finished run, as the headless modes print them: one JSON line with the mode, turns, balls,
/// blocks, score, outcome, frames and milliseconds (and a story's or a continue's extras).
/// </summary>
public readonly record struct RunReport(string Mode, int Turns, int Balls, int Blocks, int Score, string Outcome, int Frames, long Ms,
    StoryFigures? Story = null, int? ResumedFromTurn = null, string? Extra = null)
{
    public string ToJson()
    {
        string story = Story is { } s ? string.Create(CultureInfo.InvariantCulture, $",\"levels\":{s.Levels},\"won\":{s.Won},\"stars\":{s.Stars}") : "";
        if (ResumedFromTurn is { } from) story += string.Create(CultureInfo.InvariantCulture, $",\"resumedFromTurn\":{from}");
        story += Extra;
        return string.Create(CultureInfo.InvariantCulture,
            $"{{\"mode\":\"{Mode}\",\"turns\":{Turns},\"balls\":{Balls},\"blocks\":{Blocks},\"score\":{Score},\"outcome\":\"{Outcome}\",\"frames\":{Frames},\"ms\":{Ms}{story}}}");
    }
}

/// <summary>A story run's figures: story levels played (each attempt counts), won, and the stars of the wins.</summary>
public readonly record struct StoryFigures(int Levels, int Won, int Stars);
