using System.Text.Json;
using System.Text.Json.Serialization;
using SketchIsles.Engine;

namespace SketchIsles.Services;

/// <summary>One entry of the kept schedule: the notification and, once handed to a timer service, its unit.</summary>
public sealed class ScheduledEntry
{
    [JsonPropertyName("id")] public int Id { get; set; }
    [JsonPropertyName("channel")] public string ChannelId { get; set; } = "";
    [JsonPropertyName("title")] public string Title { get; set; } = "";
    [JsonPropertyName("text")] public string Text { get; set; } = "";
    [JsonPropertyName("smallIcon")] public string SmallIcon { get; set; } = "";
    [JsonPropertyName("largeIcon")] public string LargeIcon { get; set; } = "";
    [JsonPropertyName("badge")] public int BadgeNumber { get; set; }
    [JsonPropertyName("fireLocal")] public DateTime FireTimeLocal { get; set; }
    [JsonPropertyName("fireUtc")] public DateTime FireTimeUtc { get; set; }
    /// <summary>The timer unit that fires it while the game is closed; empty when none was made.</summary>
    [JsonPropertyName("timer")] public string TimerUnit { get; set; } = "";

    const string TimerPrefix = "sketch-isles-notify-", TimerSuffix = ".timer";

    /// <summary>The name of the timer unit (without ".timer") that fires the entry with this id.</summary>
    public static string TimerUnitBase(int id) => TimerPrefix + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// True only for a timer name this game makes. The kept file can be edited by hand, and whatever it names is
    /// stopped at the next start: any other unit of the session must stay out of reach.
    /// </summary>
    public static bool IsOwnTimerUnit(string unit)
    {
        if (!unit.StartsWith(TimerPrefix, StringComparison.Ordinal) || !unit.EndsWith(TimerSuffix, StringComparison.Ordinal)) return false;
        var number = unit.AsSpan(TimerPrefix.Length, unit.Length - TimerPrefix.Length - TimerSuffix.Length);
        return number.Length is > 0 and <= 10 && !number.ContainsAnyExceptInRange('0', '9');
    }

    public static ScheduledEntry From(int id, LocalNotification n) => new()
    {
        Id = id, ChannelId = n.ChannelId, Title = n.Title, Text = n.Text, SmallIcon = n.SmallIcon, LargeIcon = n.LargeIcon,
        BadgeNumber = n.BadgeNumber, FireTimeLocal = n.FireTimeLocal, FireTimeUtc = n.FireTimeUtc,
    };
}

/// <summary>The pending schedule kept in the data directory (notifications.json), written whole on every change.</summary>
public sealed partial class NotificationScheduleFile(string path)
{
    public const string FileName = "notifications.json";

    // Reader and writer generated at build time: every start reads and rewrites the file, without reflection.
    [JsonSourceGenerationOptions(WriteIndented = true)]
    [JsonSerializable(typeof(Document))]
    sealed partial class DocumentJson : JsonSerializerContext;

    public string Path { get; } = path;

    sealed class Document
    {
        [JsonPropertyName("version")] public int Version { get; set; } = 1;
        [JsonPropertyName("pending")] public List<ScheduledEntry> Pending { get; set; } = new();
    }

    /// <summary>The kept entries; a file that cannot be read is moved aside, logged, and read as empty.</summary>
    public List<ScheduledEntry> Read()
    {
        if (!File.Exists(Path)) return new();
        try
        {
            var doc = JsonSerializer.Deserialize(File.ReadAllText(Path), DocumentJson.Default.Document);
            if (doc?.Pending is { } list && list.All(e => e != null)) return list;
            throw new JsonException("no pending list");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"Notifications: the kept schedule {Path} could not be read ({e.Message}); it is replaced");
            try { File.Move(Path, Path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss"), overwrite: true); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { }
            return new();
        }
    }

    /// <summary>Writes the entries through a temporary file, so a crash leaves the old schedule or the new one.</summary>
    public void Write(IReadOnlyList<ScheduledEntry> entries)
    {
        try
        {
            var tmp = Path + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(new Document { Pending = entries.ToList() }, DocumentJson.Default.Document));
            File.Move(tmp, Path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Notifications: the schedule could not be kept in {Path}: {e.Message}");
        }
    }
}

/// <summary>What the desktop's notification and timer services do for the kept schedule.</summary>
public interface INotificationDesktopServices
{
    /// <summary>Shows a notification now.</summary>
    void Show(LocalNotification notification);

    /// <summary>Closes the notifications this run showed.</summary>
    void CloseShown();

    /// <summary>Hands an entry to the session's timer service; the timer unit's name, or null when there is none.</summary>
    string? HandToTimer(ScheduledEntry entry);

    /// <summary>Cancels a timer handed over before.</summary>
    void CancelTimer(string unit);
}

/// <summary>
/// Notifications kept in the data directory. While the game runs, one that falls due is shown through the desktop's
/// services; at exit the pending ones are handed to the session's timer service; the next start cancels those.
/// Without desktop services (none found, or turned off) only the file is kept.
/// </summary>
public sealed class PersistentNotificationScheduler : InMemoryNotificationScheduler
{
    readonly NotificationScheduleFile _file;
    readonly Func<INotificationDesktopServices?> _services;
    readonly List<ScheduledEntry> _handedOver;
    readonly Dictionary<LocalNotification, int> _ids = new(ReferenceEqualityComparer.Instance);
    int _nextId;

    /// <param name="services">The desktop's services, asked at each use (null: off or not there).</param>
    public PersistentNotificationScheduler(NotificationScheduleFile file, Func<INotificationDesktopServices?> services)
    {
        _file = file;
        _services = services;
        // What the last run handed over stays listed until a cancel removes it.
        var kept = _file.Read();
        _handedOver = kept.Where(e => e.TimerUnit.Length > 0 && OwnTimer(e)).ToList();
        _nextId = kept.Select(e => e.Id).DefaultIfEmpty(0).Max() + 1;
    }

    static bool OwnTimer(ScheduledEntry e)
    {
        if (ScheduledEntry.IsOwnTimerUnit(e.TimerUnit)) return true;
        Log.Warning($"Notifications: the kept schedule names the unit \"{e.TimerUnit}\", which is not one of this game's timers; it is left alone");
        return false;
    }

    public IReadOnlyList<ScheduledEntry> Kept => _file.Read();

    public override void Schedule(LocalNotification notification)
    {
        _ids[notification] = _nextId++;
        base.Schedule(notification);
        Save();
    }

    public override void CancelAll()
    {
        base.CancelAll();
        var services = _services();
        services?.CloseShown();
        foreach (var e in _handedOver)
            services?.CancelTimer(e.TimerUnit);
        _handedOver.Clear();
        Save();
    }

    protected override void Show(LocalNotification notification) => _services()?.Show(notification);

    protected override void OnPendingChanged() => Save();

    /// <summary>At exit: each pending notification goes to the timer service, so it fires while the game is closed.</summary>
    public void HandOverAtExit()
    {
        var services = _services();
        var entries = Entries();
        if (services != null)
            foreach (var e in entries)
                e.TimerUnit = services.HandToTimer(e) ?? "";
        _file.Write(entries);
    }

    List<ScheduledEntry> Entries()
    {
        var list = _handedOver.ToList();
        foreach (var n in Pending) list.Add(ScheduledEntry.From(_ids.GetValueOrDefault(n), n));
        return list;
    }

    void Save() => _file.Write(Entries());
}
