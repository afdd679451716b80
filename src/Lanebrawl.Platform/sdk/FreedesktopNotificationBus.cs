/*
 * Talks D-Bus to the desktop's notification service: it finds out whether the service can be used,
 * shows a notification and closes one by its id. ProbeAsync has to come first, since it opens the
 * connection that the other two calls fetch through Connected. Each call writes a header with a
 * type signature, then its arguments in exactly that order. DesktopNotifications drives this
 * through its queue, probing once and running the calls one after another.
 */
using Tmds.DBus.Protocol;

namespace Lanebrawl.Platform.Sdk;

/// <summary>The desktop's notification service (org.freedesktop.Notifications) on the session bus.</summary>
public sealed class FreedesktopNotificationBus : INotificationBus
{
    /// <summary>
    /// Serves as both the destination and the interface of the calls, as the service uses one name
    /// for both.
    /// </summary>
    public const string ServiceName = "org.freedesktop.Notifications";
    private const string ObjectPath = "/org/freedesktop/Notifications";

    // The server's own default for how long a reminder stays up.
    private const int ServerDefaultTimeout = -1;

    private readonly string? _address;
    private DBusConnection? _connection;

    /// <summary>The session bus of the desktop the game runs on.</summary>
    public FreedesktopNotificationBus() : this(DBusAddress.Session) { }

    /// <summary>The bus at a given address; none means the desktop has no session bus.</summary>
    public FreedesktopNotificationBus(string? address) => _address = address;

    /// <summary>
    /// Null means the service can be used; otherwise the text says what is missing. Connection
    /// failures become such a text, while exceptions from the later bus queries reach the caller,
    /// where DesktopNotifications.ProbeOnce turns them into one.
    /// </summary>
    public async Task<string?> ProbeAsync()
    {
        if (string.IsNullOrEmpty(_address)) return "no session bus";
        var connection = new DBusConnection(_address);
        try
        {
            await connection.ConnectAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is DBusConnectionException or DBusConnectFailedException or IOException or System.Net.Sockets.SocketException or ArgumentException)
        {
            connection.Dispose();
            return $"the session bus could not be reached: {e.Message}";
        }
        // Stored before the name checks, so Dispose closes the connection even when the service
        // turns out to be missing.
        _connection = connection;
        // A service started on demand owns the name only once it is first called.
        if (await NameHasOwnerAsync(connection).ConfigureAwait(false)) return null;
        var startable = await connection.ListActivatableServicesAsync().ConfigureAwait(false);
        return startable.Contains(ServiceName) ? null : $"nothing on the session bus owns {ServiceName}";
    }

    /// <summary>
    /// Returns the id the service assigns, which CloseNotificationAsync needs later. The body is
    /// sent as given; DesktopNotifications.Show escapes markup beforehand.
    /// </summary>
    public Task<uint> NotifyAsync(string appName, string summary, string body)
    {
        var connection = Connected();
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: ServiceName, path: ObjectPath, @interface: ServiceName, member: "Notify", signature: "susssasa{sv}i");
        writer.WriteString(appName);
        // The id of a notification to replace; 0 asks for a new one.
        writer.WriteUInt32(0);
        writer.WriteString("");
        writer.WriteString(summary);
        writer.WriteString(body);
        writer.WriteArray(Array.Empty<string>());
        // The hints dictionary is empty but still has to be written, because the signature
        // promises an a{sv} before the final integer.
        writer.WriteDictionaryEnd(writer.WriteDictionaryStart());
        writer.WriteInt32(ServerDefaultTimeout);
        return connection.CallMethodAsync(writer.CreateMessage(), static (Message m, object? _) => m.GetBodyReader().ReadUInt32());
    }

    public Task CloseNotificationAsync(uint id)
    {
        var connection = Connected();
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: ServiceName, path: ObjectPath, @interface: ServiceName, member: "CloseNotification", signature: "u");
        writer.WriteUInt32(id);
        return connection.CallMethodAsync(writer.CreateMessage());
    }

    private static Task<bool> NameHasOwnerAsync(DBusConnection connection)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: "org.freedesktop.DBus", path: "/org/freedesktop/DBus", @interface: "org.freedesktop.DBus", member: "NameHasOwner", signature: "s");
        writer.WriteString(ServiceName);
        return connection.CallMethodAsync(writer.CreateMessage(), static (Message m, object? _) => m.GetBodyReader().ReadBool());
    }

    /// <summary>
    /// Throws before a successful connect and again after Dispose. The callers are not async, so
    /// the exception comes from the call itself and not from its task.
    /// </summary>
    private DBusConnection Connected() => _connection ?? throw new InvalidOperationException("the session bus was not probed");

    public void Dispose()
    {
        _connection?.Dispose();
        _connection = null;
    }
}
