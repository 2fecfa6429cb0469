using System.Globalization;
using Sandtable.Engine.Ui;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;
using Loc = Sandtable.Engine.Localization.Localization;

namespace Sandtable.Game.Ui.Rewards;

/// <summary>
/// One daily item's button and label: "Limit:1/2" while some are left, else the button is off
/// and the label counts down to local midnight. The text is rebuilt only when what it shows changes.
/// </summary>
public sealed class DailySlot(DailyShopType type, Button button, Text label)
{
    private int m_shownCount = int.MinValue;
    private long m_shownSeconds = -1;
    private string? m_shownCulture;

    public DailyShopType Type { get; } = type;

    public Button Button { get; } = button;

    public Text Label { get; } = label;

    /// <summary>The button's label: free for a VIP player, else a video to watch.</summary>
    public static string ButtonKey(bool vip) => vip ? "ui.free" : "ui.watchAd";

    public void Refresh(IUserDataService userData, LocalClock clock)
    {
        string key = ButtonKey(userData.GetVIP());
        if (Button.Label.Key != key)
            Button.Label.SetKey(key);
        int count = DailyShopItems.Count(userData, Type);
        if (count <= 0)
        {
            Button.Interactable = false;
            TimeSpan left = clock.UntilMidnight();
            long seconds = (long)left.TotalSeconds;
            if (count == m_shownCount && seconds == m_shownSeconds)
                return;
            m_shownCount = count;
            m_shownSeconds = seconds;
            Label.SetText(LevelBoxOpenView.Remaining(seconds * TimeSpan.TicksPerSecond));
            return;
        }
        Button.Interactable = true;
        // A new language rewrites the label too.
        string culture = Loc.Current.Culture.Name;
        if (count == m_shownCount && culture == m_shownCulture)
            return;
        m_shownCount = count;
        m_shownCulture = culture;
        m_shownSeconds = -1;
        Label.SetText(string.Format(CultureInfo.InvariantCulture, DailyShopItems.CountFormat,
            Loc.Current.GetText(DailyShopItems.LimitKey), count, DailyShopItems.Limit(Type)));
    }
}
