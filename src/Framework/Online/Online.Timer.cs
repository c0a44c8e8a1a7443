using System.Collections;
using Engine.Core;
using Engine.Routines;
using Nimbra.Security;
using Nimbra.Storage;

namespace Nimbra.Online;

public static partial class Online
{
    /// <summary>Starts the timer component; the game calls it once its first scene is up.</summary>
    public static void InitializeTimer() => Timer.Init();

    /// <summary>
    /// Countdowns by id that survive restarts, read from the device clock corrected by the offset to the server's clock.
    /// The synced clock counts seconds of UTC since year 1: the scale of league start times, so "time left" is the same
    /// for every player whatever the time zone and across daylight-saving changes.
    /// </summary>
    public sealed class Timer : Component
    {
        public const string StorageKey = "Nimbra.Online.Timer";
        public const float SyncSeconds = 120f;
        public const float RetrySeconds = 5f;

        static readonly DateTime UnixEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

        public sealed class TimeData
        {
            public int id;
            /// <summary>When the timer was set, in <see cref="CurrentSeconds"/>.</summary>
            public long startTime;
            public float duration;
        }

        /// <summary>Every timer; at most one per id when set through <see cref="Set"/>.</summary>
        public static List<TimeData> data = new();

        /// <summary>Server time minus device time, from the last successful sync.</summary>
        public static TimeSpan deltaTime;

        public static Timer? instance;

        static bool loaded;

        /// <summary>The synced clock as a date-time of the device's time zone.</summary>
        public static DateTime CurrentTime => TimeZoneInfo.ConvertTimeFromUtc(SyncedUtc, Clock.LocalTimeZone);

        /// <summary>Whole seconds of UTC since the start of year 1 on the synced clock.</summary>
        public static long CurrentSeconds => SyncedUtc.Ticks / TimeSpan.TicksPerSecond;

        static DateTime SyncedUtc => Clock.GetUtcNow().UtcDateTime + deltaTime;

        /// <summary>1970-01-01 UTC plus seconds, in the device's time zone.</summary>
        public static DateTime UnixTimeToLocalTime(long seconds) =>
            TimeZoneInfo.ConvertTimeFromUtc(UnixEpoch.AddSeconds(seconds), Clock.LocalTimeZone);

        public static void Init()
        {
            if (!OnlineHost.IsUsable(instance)) OnlineHost.Get<Timer>();
        }

        /// <summary>Starts (or restarts) a timer: startTime 0 means now. Saved at once.</summary>
        public static void Set(int timerId, float duration, long startTime = 0)
        {
            EnsureLoaded();
            var timer = data.Find(t => t.id == timerId);
            if (timer == null) data.Add(timer = new TimeData { id = timerId });
            timer.duration = duration;
            timer.startTime = startTime == 0 ? CurrentSeconds : startTime;
            Save();
        }

        /// <summary>Seconds left, negative once run out; a missing timer is started with the given duration first.</summary>
        public static int GetRemainSeconds(int timerId, float duration)
        {
            EnsureLoaded();
            var timer = data.Find(t => t.id == timerId);
            if (timer == null)
            {
                Set(timerId, duration);
                timer = data.Find(t => t.id == timerId)!;
            }
            return (int)MathF.Floor(timer.duration + (float)(timer.startTime - CurrentSeconds));
        }

        public static bool Exist(int timerId)
        {
            EnsureLoaded();
            return data.Exists(t => t.id == timerId);
        }

        /// <summary>Removes every timer with the id; written at the next save.</summary>
        public static void Remove(int timerId)
        {
            EnsureLoaded();
            data.RemoveAll(t => t.id == timerId);
        }

        public static void Save()
        {
            EnsureLoaded();
            PlayerPrefsEx.SetObject(StorageKey, data);
        }

        public static void Load()
        {
            data = PlayerPrefsEx.GetObject(StorageKey, data) ?? data;
            loaded = true;
        }

        // Read before the first change, so a timer set before the component woke cannot overwrite the stored ones.
        static void EnsureLoaded()
        {
            if (!loaded) Load();
        }

        /// <summary>Back to the state of a fresh process (tests).</summary>
        internal static void Reset()
        {
            data = new List<TimeData>();
            deltaTime = TimeSpan.Zero;
            loaded = false;
            instance = null;
        }

        protected override void Awake()
        {
            instance = this;
            Load();
        }

        protected override void Start()
        {
            if (Core.GameId <= 0) return;
            StartRoutine(Sync());
        }

        protected override void OnApplicationPause(bool paused) => Save();

        protected override void OnApplicationQuit() => Save();

        protected override void OnDestroy()
        {
            if (instance == this) instance = null;
        }

        IEnumerator Sync()
        {
            while (true)
            {
                bool answered = false, success = false;
                long serverSeconds = 0;
                GetTime((ok, seconds) =>
                {
                    answered = true;
                    success = ok;
                    serverSeconds = seconds;
                });
                yield return Wait.Until(() => answered);

                if (success && serverSeconds > 0)
                {
                    deltaTime = UnixEpoch.AddSeconds(serverSeconds) - Clock.GetUtcNow().UtcDateTime;
                    yield return Wait.WallSeconds(SyncSeconds);
                }
                else
                {
                    yield return Wait.WallSeconds(RetrySeconds);
                }
            }
        }
    }
}
