using System.Globalization;

namespace SketchIsles.Rewards;

public partial class TravelBoatManager
{
    /// <summary>One kind of boat trip: its duration and the coins it earns per minute and island rank.</summary>
    public class TravelPatternData
    {
        public int Hour;
        public int Minute;
        public int Second;
        public int RewardBase;

        public TravelPatternData(int hou, int min, int sec, int rew)
        {
            Hour = hou;
            Minute = min;
            Second = sec;
            RewardBase = rew;
        }

        /// <summary>
        /// Reads "hours, minutes, seconds" (each part trimmed; further parts ignored). The reward base
        /// stays 0: the remote configuration fills it in. Throws <see cref="FormatException"/> on bad text.
        /// </summary>
        public TravelPatternData(string text)
        {
            if (!TryParseParts(text, out Hour, out Minute, out Second))
                throw new FormatException($"not a travel pattern: \"{text}\"");
        }

        public int TotalSeconds => Hour * 3600 + Minute * 60 + Second;

        public int GetMinute() => Hour * 60 + Minute;

        public int Reward(int islandLv) => islandLv * (Hour * 60 + Minute) * RewardBase;

        /// <summary>
        /// Like the text constructor, but also refuses patterns a trip cannot use: negative parts,
        /// a zero duration, or one too long to count in seconds.
        /// </summary>
        public static bool TryParse(string? text, out TravelPatternData? pattern)
        {
            pattern = null;
            if (text is null || !TryParseParts(text, out var h, out var m, out var s)) return false;
            if (h < 0 || m < 0 || s < 0) return false;
            var total = h * 3600L + m * 60L + s;
            if (total <= 0 || total > int.MaxValue) return false;
            pattern = new TravelPatternData(h, m, s, 0);
            return true;
        }

        /// <summary>The text form the remote configuration keeps: "hours,minutes,seconds".</summary>
        public override string ToString() =>
            string.Create(CultureInfo.InvariantCulture, $"{Hour},{Minute},{Second}");

        private static bool TryParseParts(string text, out int hour, out int minute, out int second)
        {
            hour = minute = second = 0;
            var parts = text.Split(',');
            return parts.Length >= 3
                && int.TryParse(parts[0].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out hour)
                && int.TryParse(parts[1].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out minute)
                && int.TryParse(parts[2].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out second);
        }
    }
}
