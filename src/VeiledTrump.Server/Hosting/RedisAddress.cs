using System.Globalization;

namespace VeiledTrump.Server.Hosting;

/// <summary>
/// A Redis server as `--cluster` names it: redis://[[USER]:PASSWORD@]HOST[:PORT][/DB]. The password never appears in
/// <see cref="ToString"/>, so that logs do not carry it.
/// </summary>
public sealed record RedisAddress(string Host, int Port, string? User, string? Password, int Database)
{
    public const int DefaultPort = 6379;

    /// <summary>Parses the form above; null with a reason the operator can act on when it is not one.</summary>
    public static RedisAddress? Parse(string text, out string? error)
    {
        error = null;
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri) || uri.Scheme != "redis" || uri.Host.Length == 0)
        {
            error = $"--cluster takes redis://HOST:PORT, not '{text}'.";
            return null;
        }
        int db = 0;
        var path = uri.AbsolutePath.Trim('/');
        if (path.Length > 0 && !int.TryParse(path, NumberStyles.None, CultureInfo.InvariantCulture, out db))
        {
            error = $"The Redis database after the slash must be a number, not '{path}'.";
            return null;
        }
        string? user = null, password = null;
        if (uri.UserInfo.Length > 0)
        {
            var info = Uri.UnescapeDataString(uri.UserInfo);
            int colon = info.IndexOf(':', StringComparison.Ordinal);
            if (colon < 0) password = info;
            else
            {
                user = colon > 0 ? info[..colon] : null;
                password = info[(colon + 1)..];
            }
        }
        return new RedisAddress(uri.Host.Trim('[', ']'), uri.IsDefaultPort ? DefaultPort : uri.Port, user, password, db);
    }

    /// <summary>The StackExchange.Redis options of this server.</summary>
    public StackExchange.Redis.ConfigurationOptions Options()
    {
        var o = new StackExchange.Redis.ConfigurationOptions
        {
            AbortOnConnectFail = false,
            DefaultDatabase = Database,
            User = User,
            Password = Password,
            ConnectTimeout = 5000,
            SyncTimeout = 5000,
            AsyncTimeout = 5000,
        };
        o.EndPoints.Add(Host, Port);
        return o;
    }

    public override string ToString() => $"redis://{Host}:{Port.ToString(CultureInfo.InvariantCulture)}" + (Database != 0 ? "/" + Database.ToString(CultureInfo.InvariantCulture) : "");
}
