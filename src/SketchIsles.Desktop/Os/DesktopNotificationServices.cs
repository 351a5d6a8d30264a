/*
 * Shows desktop notifications and registers systemd timers that start the game again when a
 * scheduled one is due. Both go over one session bus connection, which the constructor begins to
 * open and each call awaits before sending. Small builder methods write the messages, and their
 * writes must follow the signature string in the header exactly, in type and order. Showing,
 * closing and cancelling run in the background and handle their own exceptions, while handing over
 * a timer waits for the reply. Ids of shown notifications are collected so that they can be closed
 * later.
 */
using System.Globalization;
using SketchIsles.Engine;
using SketchIsles.Services;
using Tmds.DBus.Protocol;

namespace SketchIsles.Desktop.Os;

/// <summary>
/// The freedesktop notification service and the systemd user manager, both on the session bus. Calls never block a
/// frame (the exit hand-over waits a little); the first failure of each is logged once, and the game goes on.
/// </summary>
internal sealed class DesktopNotificationServices : INotificationDesktopServices, IDisposable
{
    const string NotifyName = "org.freedesktop.Notifications", NotifyPath = "/org/freedesktop/Notifications";
    const string SystemdName = "org.freedesktop.systemd1", SystemdPath = "/org/freedesktop/systemd1", SystemdManager = "org.freedesktop.systemd1.Manager";
    const string AppName = "Sketch Isles";

    readonly DBusConnection _connection;
    /// <summary>
    /// Started in the constructor and shared by all calls. A connection that fails later therefore
    /// surfaces where this is awaited, not in TryOpen.
    /// </summary>
    readonly Task _connected;
    readonly string _iconPath;
    /// <summary>
    /// Program path first, then its arguments; the entry id is appended as the last one. It may be
    /// empty when only ShowAsync is used, but TimerMessage needs at least the path.
    /// </summary>
    readonly string[] _showCommand;
    /// <summary>
    /// Guarded by _lock, because ShowAsync may add an id on a pool thread while CloseShown empties
    /// the list.
    /// </summary>
    readonly List<uint> _shown = new();
    readonly object _lock = new();
    /// <summary>
    /// The first flag only silences repeated warnings, and sending is still tried. The second also
    /// makes HandToTimer give up at once.
    /// </summary>
    bool _notifyFailed, _timerFailed;

    DesktopNotificationServices(string address, string iconPath, string[] showCommand)
    {
        _iconPath = iconPath;
        _showCommand = showCommand;
        _connection = new DBusConnection(address);
        _connected = _connection.ConnectAsync().AsTask();
    }

    /// <summary>The services of this session, or null (and one log line) without a session bus.</summary>
    public static DesktopNotificationServices? TryOpen(string iconPath, string[] showCommand)
    {
        var address = DBusAddress.Session;
        if (string.IsNullOrEmpty(address))
        {
            Log.Info("Notifications: no session bus; the schedule is only kept in notifications.json");
            return null;
        }
        try
        {
            // The catch below covers only what fails while the connection is being set up, such as
            // a malformed address. A non-null result does not yet mean that the bus answered.
            return new DesktopNotificationServices(address, iconPath, showCommand);
        }
        catch (Exception e)
        {
            Log.Warning($"Notifications: the session bus could not be used ({e.Message}); the schedule is only kept in notifications.json");
            return null;
        }
    }

    /// <summary>
    /// The task can be dropped because ShowAsync turns its failures into a logged warning and
    /// false.
    /// </summary>
    public void Show(LocalNotification n) => _ = ShowAsync(n.Title, n.Text);

    /// <summary>Sends one notification; true when the service took it.</summary>
    public async Task<bool> ShowAsync(string title, string body)
    {
        try
        {
            await _connected.ConfigureAwait(false);
            // The reply body is a single unsigned number, the id that CloseNotification later
            // needs.
            var id = await _connection.CallMethodAsync(NotifyMessage(title, body), (Message m, object? _) => m.GetBodyReader().ReadUInt32()).ConfigureAwait(false);
            lock (_lock) _shown.Add(id);
            return true;
        }
        catch (Exception e)
        {
            NotifyFailedOnce(e);
            return false;
        }
    }

    MessageBuffer NotifyMessage(string title, string body)
    {
        using var w = _connection.GetMessageWriter();
        w.WriteMethodCallHeader(destination: NotifyName, path: NotifyPath, @interface: NotifyName, signature: "susssasa{sv}i", member: "Notify");
        w.WriteString(AppName);
        // Zero replaces no earlier notification, so each call shows a new one.
        w.WriteUInt32(0);
        w.WriteString(_iconPath);
        w.WriteString(title);
        w.WriteString(body);
        w.WriteArray(System.Array.Empty<string>());
        // The a{sv} part of the signature: each entry is a string key followed by a variant value.
        var hints = w.WriteDictionaryStart();
        w.WriteDictionaryEntryStart();
        w.WriteString("desktop-entry");
        w.WriteVariantString("sketch-isles");
        w.WriteDictionaryEntryStart();
        w.WriteString("image-path");
        w.WriteVariantString(_iconPath);
        w.WriteDictionaryEnd(hints);
        // Minus one leaves the display time to the notification service.
        w.WriteInt32(-1);
        return w.CreateMessage();
    }

    /// <summary>
    /// Takes the ids and clears the list in one locked step, so a second call does not close them
    /// again. A notification whose id has not arrived yet is not included.
    /// </summary>
    public void CloseShown()
    {
        uint[] ids;
        lock (_lock)
        {
            ids = _shown.ToArray();
            _shown.Clear();
        }
        foreach (var id in ids) _ = CloseAsync(id);
    }

    async Task CloseAsync(uint id)
    {
        try
        {
            await _connected.ConfigureAwait(false);
            await _connection.CallMethodAsync(CloseMessage(id)).ConfigureAwait(false);
        }
        catch (Exception e) { NotifyFailedOnce(e); }
    }

    MessageBuffer CloseMessage(uint id)
    {
        using var w = _connection.GetMessageWriter();
        w.WriteMethodCallHeader(destination: NotifyName, path: NotifyPath, @interface: NotifyName, signature: "u", member: "CloseNotification");
        w.WriteUInt32(id);
        return w.CreateMessage();
    }

    void NotifyFailedOnce(Exception e)
    {
        if (_notifyFailed) return;
        _notifyFailed = true;
        Log.Warning($"Notifications: the desktop's notification service did not answer ({Reason(e)})");
    }

    // ---- timers ----

    public string? HandToTimer(ScheduledEntry entry)
    {
        // After one failure further entries return null immediately, so an exit with many pending
        // entries does not wait two seconds for each.
        if (_timerFailed) return null;
        var unit = ScheduledEntry.TimerUnitBase(entry.Id);
        try
        {
            var call = StartTimerAsync(unit, entry);
            // Blocking here is possible because the awaits in StartTimerAsync do not need the
            // calling thread to continue. A failed call makes Wait throw an AggregateException,
            // which Reason unwraps.
            if (!call.Wait(TimeSpan.FromSeconds(2))) throw new TimeoutException("no answer within 2 s");
            return unit + ".timer";
        }
        catch (Exception e)
        {
            _timerFailed = true;
            Log.Warning($"Notifications: no timer service in this session ({Reason(e)}); the schedule is only kept in notifications.json");
            return null;
        }
    }

    async Task StartTimerAsync(string unit, ScheduledEntry entry)
    {
        await _connected.ConfigureAwait(false);
        await _connection.CallMethodAsync(TimerMessage(unit, entry)).ConfigureAwait(false);
    }

    /// <summary>
    /// The body is the unit name, the job mode, the timer's properties and a list of further units
    /// created with it. A structure has only a start call, while each array must be closed with the
    /// value its start returned, innermost first.
    /// </summary>
    MessageBuffer TimerMessage(string unit, ScheduledEntry entry)
    {
        using var w = _connection.GetMessageWriter();
        w.WriteMethodCallHeader(destination: SystemdName, path: SystemdPath, @interface: SystemdManager, signature: "ssa(sv)a(sa(sv))", member: "StartTransientUnit");
        w.WriteString(unit + ".timer");
        w.WriteString("replace");
        var props = w.WriteArrayStart(DBusType.Struct);
        w.WriteStructureStart();
        w.WriteString("Description");
        w.WriteVariantString("Sketch Isles notification");
        w.WriteStructureStart();
        w.WriteString("TimersCalendar");
        // This property's value is an array, so its variant is written by hand: first the type
        // signature, then the matching content.
        w.WriteSignature("a(ss)");
        var cal = w.WriteArrayStart(DBusType.Struct);
        w.WriteStructureStart();
        w.WriteString("OnCalendar");
        // The suffix keeps systemd from reading the time as local. A fire time of 07:05:09.8 is
        // written as 07:05:09 UTC, without the fraction.
        w.WriteString(entry.FireTimeUtc.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC");
        w.WriteArrayEnd(cal);
        w.WriteStructureStart();
        w.WriteString("RemainAfterElapse");
        // Lets systemd unload the timer once it has fired, which is why StopAsync accepts an
        // unknown unit.
        w.WriteVariantBool(false);
        w.WriteArrayEnd(props);

        // The service the timer starts: this game, asked to show the one kept entry. Arguments go as a list, no shell.
        var aux = w.WriteArrayStart(DBusType.Struct);
        w.WriteStructureStart();
        // A timer starts the service of the same base name by default, so both names must come
        // from the same unit value.
        w.WriteString(unit + ".service");
        var sprops = w.WriteArrayStart(DBusType.Struct);
        w.WriteStructureStart();
        w.WriteString("Description");
        w.WriteVariantString("Sketch Isles notification");
        w.WriteStructureStart();
        w.WriteString("ExecStart");
        w.WriteSignature("a(sasb)");
        var exec = w.WriteArrayStart(DBusType.Struct);
        w.WriteStructureStart();
        // The path to execute comes first, then the full argument list, which repeats the path as
        // argument zero. For entry 7 the list ends in "7". The closing false means that a failing
        // exit is not ignored.
        w.WriteString(_showCommand[0]);
        w.WriteArray(_showCommand.Concat([entry.Id.ToString(CultureInfo.InvariantCulture)]).ToArray());
        w.WriteBool(false);
        w.WriteArrayEnd(exec);
        w.WriteArrayEnd(sprops);
        w.WriteArrayEnd(aux);
        return w.CreateMessage();
    }

    public void CancelTimer(string unit)
    {
        // The scheduler only passes its own timers; this is the last door before the session's unit manager.
        if (!ScheduledEntry.IsOwnTimerUnit(unit)) return;
        // Not awaited: StopAsync deals with its own failures, and the caller gets no result.
        _ = StopAsync(unit);
    }

    async Task StopAsync(string unit)
    {
        try
        {
            await _connected.ConfigureAwait(false);
            await _connection.CallMethodAsync(StopMessage(unit)).ConfigureAwait(false);
        }
        catch (DBusErrorReplyException e) when (e.ErrorName.EndsWith("NoSuchUnit", StringComparison.Ordinal))
        {
            // It fired already and is gone.
        }
        catch (Exception e)
        {
            // Shares the flag with HandToTimer, so a failed cancel also ends later attempts to
            // hand over timers.
            if (_timerFailed) return;
            _timerFailed = true;
            Log.Warning($"Notifications: a timer could not be cancelled ({Reason(e)})");
        }
    }

    MessageBuffer StopMessage(string unit)
    {
        using var w = _connection.GetMessageWriter();
        w.WriteMethodCallHeader(destination: SystemdName, path: SystemdPath, @interface: SystemdManager, signature: "ss", member: "StopUnit");
        w.WriteString(unit);
        w.WriteString("replace");
        return w.CreateMessage();
    }

    /// <summary>
    /// Waiting on a task wraps its error, so the inner exception is used where there is one. Bus
    /// errors show their error name as well as the message.
    /// </summary>
    static string Reason(Exception e) => (e is AggregateException a ? a.InnerException ?? e : e) switch
    {
        DBusErrorReplyException r => $"{r.ErrorName}: {r.ErrorMessage}",
        var x => x.Message,
    };

    /// <summary>
    /// Closes only the connection; notifications on screen are left to CloseShown, which has to run
    /// before this.
    /// </summary>
    public void Dispose() => _connection.Dispose();
}
