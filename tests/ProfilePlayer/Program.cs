using Engine.Core;
using Engine.Diagnostics;
using Engine.Storage;
using Nimbra.Online;
using Nimbra.Security;
using Tiko.Content;
using Tiko.ProfilePlayer;
using Tiko.Profiles;

// Plays on a profile until killed: random purchases, rewards, levels and friends, pauses, the game's periodic syncs with
// the server at DOMAIN, all on clocks that run fast so that syncs and uploads come every few seconds.
// Prints "state C S" for every state of the record it may save (C the change counter, S the state; a join with the
// server's copy counts as a change, and is followed by "merged"), "ack C" once an explicit save of C has returned, and
// "net N" when the number of web requests in flight changes.
if (args.Length < 4)
{
    Console.Error.WriteLine("usage: Tiko.ProfilePlayer DATA_DIR DOMAIN SEED RUN");
    return 2;
}

Log.EchoToConsole = false;
DataFolders.Override(args[0]);
Log.OpenFile(Path.Combine(args[0], "player.log"));
SettingsStore.Current = SettingsStore.Open(Path.Combine(DataFolders.Data, SettingsStore.FileName));
Core.Instance.onlineOptions.onlineDomain = args[1];
var random = new Random(int.Parse(args[2]));
int run = int.Parse(args[3]);
Online.Clock = new FastClock(60);

var output = Console.Out;
void Say(string line)
{
    output.WriteLine(line);
    output.Flush();
}

var runtime = new Runtime();
Profile.Init();
GlobalAnalytics.Init();
Online.InitializeTimer();
int changes = 0;
int counter = Profile.MaxClassicScore;
Say($"state {counter} {PlayerState.Of(Profile.data)}");
// The server's copy taking the place of a fresh install's record is reported before it is stored, like any change.
Profile.Restored += () =>
{
    counter = Profile.MaxClassicScore;
    Say($"state {counter} {PlayerState.Of(Profile.data)}");
};
// A join with another device's copy is a change like any other: a new counter, reported before the joined record is stored.
Profile.Merged += () =>
{
    counter = run * 1_000_000 + ++changes;
    Profile.MaxClassicScore = counter;
    Say($"state {counter} {PlayerState.Of(Profile.data)}");
    Say("merged");
};
Profile.Sync(false, _ => { });

int requests = -1;
while (true)
{
    runtime.Step(0.25f);
    if (Profile.MaxClassicScore != counter)
    {
        // The start-up sync restored the server's copy.
        counter = Profile.MaxClassicScore;
        Say($"state {counter} {PlayerState.Of(Profile.data)}");
    }
    if (Http.requests.Count != requests)
    {
        requests = Http.requests.Count;
        Say($"net {requests}");
    }
    Play();
    Thread.Sleep(random.Next(0, 3));
}

// One thing a player might do this frame. States are reported before any operation that saves.
void Play()
{
    int roll = random.Next(100);
    if (roll >= 40) return;
    counter = run * 1_000_000 + ++changes;
    Profile.MaxClassicScore = counter;
    switch (roll)
    {
        case < 10:
            Profile.EarnGems(random.Next(1, 60));
            break;
        case < 16:
            Profile.SpendGems(random.Next(1, 40));
            break;
        case < 20:
            // Never below the refill maximum, so the heart timer never changes the record behind the player's back.
            Profile.Hearts = GlobalConfig.ProfilePreset.hearts + random.Next(0, 6);
            break;
        case < 24:
            Profile.Bombs = random.Next(0, 9);
            Profile.Missiles = random.Next(0, 9);
            Profile.Hammers = random.Next(0, 9);
            break;
        case < 27:
            Profile.AddBall(random.Next(1, 30));
            break;
        case < 31:
        {
            int season = random.Next(0, 3);
            Profile.CanOpenLevel(season, 0);
            int stars = random.Next(1, 4);
            int passed = Profile.GetSeasonProgress(season);
            Say($"state {counter} {Predict(stars, 1, 0)}");
            Profile.SetLevelStars(season, passed, stars);
            return;
        }
        case < 33:
        {
            int friend = random.Next(1, 40);
            bool known = Profile.data.privateData.friends.Exists(f => f.id == friend);
            Say($"state {counter} {Predict(0, 0, known ? 0 : 1)}");
            Profile.SetFriendRewarded(friend, 50);
            return;
        }
        case < 37:
            Say($"state {counter} {PlayerState.Of(Profile.data)}");
            Profile.SaveLocal();
            Say($"ack {counter}");
            return;
        default:
            Say($"state {counter} {PlayerState.Of(Profile.data)}");
            runtime.SetPaused(true);
            runtime.SetPaused(false);
            return;
    }
    Say($"state {counter} {PlayerState.Of(Profile.data)}");
}

// The state after adding a level with these stars or a friend, before the operation that does it (and saves).
string Predict(int stars, int levels, int friends)
{
    var parts = PlayerState.Of(Profile.data).Split(',').Select(int.Parse).ToArray();
    parts[6] += stars;
    parts[7] += levels;
    parts[8] += friends;
    return string.Join(",", parts);
}

/// <summary>The device clock running the given number of times faster than real time.</summary>
sealed class FastClock(double factor) : TimeProvider
{
    readonly DateTimeOffset start = DateTimeOffset.UtcNow;
    readonly global::System.Diagnostics.Stopwatch watch = global::System.Diagnostics.Stopwatch.StartNew();

    public override DateTimeOffset GetUtcNow() => start + TimeSpan.FromTicks((long)(watch.Elapsed.Ticks * factor));
}
