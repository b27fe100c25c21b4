namespace VeiledTrump.Net.Objects;

/// <summary>The host's limits on what one machine may send: the size of a message and how many a second.</summary>
internal sealed class ConnectionGuard
{
    private readonly NetworkSettings _settings;
    private readonly Func<double> _now;

    public ConnectionGuard(NetworkSettings settings, Func<double> now)
    {
        _settings = settings;
        _now = now;
    }

    /// <summary>Fills a new connection's bucket.</summary>
    public void Open(NetworkConnection c)
    {
        c.OpenedAt = _now();
        c.Tokens = _settings.MessageBurst;
        c.TokensAt = c.OpenedAt;
    }

    /// <summary>The link has had its time to say hello and has not.</summary>
    public bool HelloOverdue(NetworkConnection c) => !c.IsAccepted && !c.Closing && _now() - c.OpenedAt > _settings.HelloTimeoutSeconds;

    /// <summary>Null if a message of this size may pass, else why not.</summary>
    public string? CheckSize(int bytes)
        => bytes > _settings.MaxMessageBytesFromClient ? $"a message of {bytes} bytes, over the limit of {_settings.MaxMessageBytesFromClient}" : null;

    /// <summary>Takes one message from the machine's allowance; false drops it. <paramref name="flood"/> says the machine should go.</summary>
    public bool TakeToken(NetworkConnection c, out bool flood, out bool firstDrop)
    {
        flood = false;
        firstDrop = false;
        double now = _now();
        c.Tokens = Math.Min(_settings.MessageBurst, c.Tokens + Math.Max(0, now - c.TokensAt) * _settings.MessagesPerSecond);
        c.TokensAt = now;
        if (c.Tokens >= 1)
        {
            c.Tokens -= 1;
            return true;
        }
        c.RateDrops++;
        firstDrop = c.RateDrops == 1;
        flood = c.RateDrops > _settings.MaxRateDrops;
        return false;
    }
}
