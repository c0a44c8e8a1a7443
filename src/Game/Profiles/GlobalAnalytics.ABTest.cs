using System.Globalization;
using Engine.Diagnostics;

namespace Tiko.Profiles;

public sealed partial class GlobalAnalytics
{
    /// <summary>The remote configuration of the server: the player's A/B group ("group") and any value the operator sets.</summary>
    public static class ABTest
    {
        public const string GroupKey = "group";

        static Dictionary<string, string>? values;

        /// <summary>Called whenever new remote values have arrived.</summary>
        public static Action? OnRecieved;

        public static bool IsReady => values != null;

        /// <summary>The remote value of key, or defaultValue until the remote configuration has arrived.</summary>
        public static string Get(string key, string defaultValue)
        {
            if (values == null) return defaultValue;
            string value = values.TryGetValue(key, out var remote) && remote != null ? remote : defaultValue;
            Log.Debug($"{key} = {defaultValue} ~> {value}");
            return value;
        }

        /// <summary>The remote value parsed as a decimal integer; defaultValue when it is missing or not a number.</summary>
        public static int Get(string key, int defaultValue)
        {
            string text = Get(key, defaultValue.ToString(CultureInfo.InvariantCulture));
            return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : defaultValue;
        }

        /// <summary>The player's group (unclamped); the analytics dimension is set from it.</summary>
        public static int GetGroup(int defaultValue)
        {
            int group = Get(GroupKey, defaultValue);
            SetGroup(group);
            return group;
        }

        internal static void Receive(Dictionary<string, string> received)
        {
            values = new Dictionary<string, string>(received, StringComparer.Ordinal);
            OnRecieved?.Invoke();
            string content = string.Join(", ", values.Select(p => p.Key + "=" + p.Value));
            if (content.Length >= 5) Log.Debug("remote configuration received: " + content);
        }

        internal static void ResetForTests()
        {
            values = null;
            OnRecieved = null;
        }
    }
}
