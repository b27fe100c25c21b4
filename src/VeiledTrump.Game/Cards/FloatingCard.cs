using System.Numerics;
using VeiledTrump.Engine.Audio;
using VeiledTrump.Engine.Core;
using VeiledTrump.Game.Single;

namespace VeiledTrump.Game.Cards;

/// <summary>A card that glides to a target place and, once within reach, hands itself to the place's receiver.</summary>
public sealed class FloatingCard : Card
{
    /// <summary>Distance in table units within which a card counts as arrived.</summary>
    public const float ArrivalRadius = 1.0f;

    public GameObject? target;
    public AudioSource? source;

    /// <summary>When this card's current flight began, counted by its pool: flights still under way land in this order.</summary>
    public long flight;

    /// <summary>Puts the card at a place on the table; its rotation stays as it was.</summary>
    public void SetStartPoint(GameObject start)
    {
        var p = start.transform.position;
        transform.position = new Vector3(p.X, p.Y, 0);
    }

    /// <summary>Sets the place to fly to; null stops the flight. A new target restarts the flight sound when sound is on.</summary>
    public void SetTarget(GameObject? newTarget)
    {
        target = newTarget;
        if (newTarget != null && FloaintCardManager._instance is { } pool) flight = pool.NextFlight();
        if (!IsSoundOn() || source == null) return;
        if (newTarget != null)
        {
            source.Stop();
            source.Play();
        }
        else source.Stop();
    }

    private bool IsSoundOn() => TablePort.Of(App) is { isSoundOn: true };

    protected override void Update()
    {
        if (target == null) return;
        var here = transform.position;
        var there = target.transform.position;
        var from = new Vector2(here.X, here.Y);
        var to = new Vector2(there.X, there.Y);
        if (Vector2.Distance(from, to) <= ArrivalRadius)
        {
            target.GetComponent<IFlloatingCardReceiver>()?.OnCardReceive(this);
            return;
        }
        float dt = App.Time.deltaTime;
        var next = from + (to - from) * (4f * dt);
        transform.position = new Vector3(next.X, next.Y, 0);
        transform.rotation = Quaternion.Lerp(transform.rotation, target.transform.rotation, 8f * dt);
    }

    /// <summary>
    /// Ends the flight now: the card stops where it would have come within reach of its target, along its line of flight
    /// (so cards on the trick area still lie towards the seats that played them), and hands itself to the receiver.
    /// </summary>
    public void Arrive()
    {
        if (target == null) return;
        var here = transform.position;
        var there = target.transform.position;
        var to = new Vector2(there.X, there.Y);
        var away = new Vector2(here.X, here.Y) - to;
        float d = away.Length();
        var stop = d > ArrivalRadius ? to + away * (0.99f * ArrivalRadius / d) : new Vector2(here.X, here.Y);
        transform.position = new Vector3(stop.X, stop.Y, 0);
        transform.rotation = target.transform.rotation;
        target.GetComponent<IFlloatingCardReceiver>()?.OnCardReceive(this);
    }
}
