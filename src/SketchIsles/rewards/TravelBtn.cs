using System.Globalization;
using System.Text;
using SketchIsles.Engine;
using SketchIsles.Engine.UI;
using SketchIsles.Model;

namespace SketchIsles.Rewards;

/// <summary>One trip of the travel panel: its duration and the coins it brings back.</summary>
public class TravelBtn : Behaviour
{
    public Button? _button;
    public Text? _time;
    public Text? _rewardAmount;

    public Button.ButtonClickedEvent? onClick => _button?.onClick;

    /// <summary>"1h 30m ", "15m ", "45s ": each non-zero part with its unit, in order, each followed by a space.</summary>
    public static string TimeText(int hour, int minute, int second)
    {
        var sb = new StringBuilder();
        if (hour != 0) sb.Append(hour.ToString(CultureInfo.InvariantCulture)).Append("h ");
        if (minute != 0) sb.Append(minute.ToString(CultureInfo.InvariantCulture)).Append("m ");
        if (second != 0) sb.Append(second.ToString(CultureInfo.InvariantCulture)).Append("s ");
        return sb.ToString();
    }

    public void SetTime(int hour, int minute, int second)
    {
        if (_time != null) _time.text = TimeText(hour, minute, second);
    }

    public void SetRewardAmount(int amount)
    {
        if (_rewardAmount != null) _rewardAmount.text = AmountFormatter.LargeAmountString(amount).ToLowerInvariant();
    }
}
