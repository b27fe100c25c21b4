namespace VeiledTrump.Engine.Scheduling;

/// <summary>Yielded by a routine to wait a fixed time of virtual seconds. Immutable, so one instance can be reused.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}
