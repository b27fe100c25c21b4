using VeiledTrump.Engine.Core;

namespace VeiledTrump.Game.Screens.Ads;

/// <summary>
/// An advert of our own (there is no advertising network on the desktop): it loads after a short delay and
/// raises the usual events. <see cref="FailNextLoads"/> lets a test make loads fail.
/// </summary>
public class HouseAd
{
    public const float LoadDelay = 0.6f;

    private readonly Component _owner;

    public HouseAd(Component owner, string unitId)
    {
        _owner = owner;
        UnitId = unitId;
    }

    public string UnitId { get; }
    public bool IsLoaded { get; private set; }
    public bool IsDestroyed { get; private set; }
    public bool IsShown { get; protected set; }
    public AdRequest? Request { get; private set; }

    /// <summary>When set, loads fail with this message.</summary>
    public string? FailNextLoads { get; set; }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
    public event Action? OnAdLeavingApplication;

    public void LoadAd(AdRequest request)
    {
        Request = request;
        _owner.Invoke(() =>
        {
            if (IsDestroyed) return;
            if (FailNextLoads != null) { OnAdFailedToLoad?.Invoke(FailNextLoads); return; }
            IsLoaded = true;
            OnAdLoaded?.Invoke();
        }, LoadDelay);
    }

    public bool IsLoadedAd() => IsLoaded && !IsDestroyed;

    public virtual void Show()
    {
        if (IsDestroyed) return;
        IsShown = true;
        OnAdOpening?.Invoke();
    }

    public virtual void Hide() => IsShown = false;

    /// <summary>The player closed the advert.</summary>
    public void Close()
    {
        if (!IsShown) return;
        IsShown = false;
        OnAdClosed?.Invoke();
    }

    /// <summary>The player followed the advert out of the game.</summary>
    public void LeaveApplication() => OnAdLeavingApplication?.Invoke();

    public virtual void Destroy()
    {
        IsDestroyed = true;
        IsShown = false;
        IsLoaded = false;
    }
}
