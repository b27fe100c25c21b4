using System.Collections;
using VeiledTrump.Engine.Scheduling;

namespace VeiledTrump.Engine.Core;

/// <summary>
/// A behaviour attached to an object. Override <see cref="Awake"/> (once, when first active),
/// <see cref="Start"/> (before its first frame) and <see cref="Update"/> (every frame while enabled and active).
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;
    private bool _enabled = true;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");
    public Transform transform => gameObject.transform;
    public App App => gameObject.App;
    public bool IsDestroyed { get; private set; }
    internal bool Awoken { get; private set; }
    internal bool Started { get; private set; }
    internal bool StartQueued { get; set; }

    /// <summary>Whether per-frame handlers run.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (value && gameObject.activeInHierarchy) QueueStartIfNeeded();
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => !IsDestroyed && _enabled && gameObject.activeInHierarchy;

    internal void Attach(GameObject go) => _gameObject = go;

    protected virtual void Awake() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void RunAwake()
    {
        if (Awoken) return;
        Awoken = true;
        Awake();
        if (IsDestroyed) return;
        OnEnable();
        QueueStartIfNeeded();
    }

    private void QueueStartIfNeeded()
    {
        if (Started || StartQueued || !Awoken) return;
        StartQueued = true;
        App.QueueStart(this);
    }

    internal void RunStart()
    {
        Started = true;
        Start();
    }

    internal void InvokeUpdate() => Update();

    internal void OnBecameActive()
    {
        if (!Awoken) { App.OnComponentActivated(this); return; }
        OnEnable();
        QueueStartIfNeeded();
    }

    internal void OnBecameInactive()
    {
        // Routines stop with their object, as they would on an engine that owns them per object.
        App.Scheduler.StopRoutines(this);
        if (Awoken) OnDisable();
    }

    internal void RunDestroy()
    {
        if (IsDestroyed) return;
        if (Awoken) OnDestroy();
        IsDestroyed = true;
        App.OnComponentDestroyed(this);
    }

    /// <summary>Calls the parameterless operation named <paramref name="methodName"/> after <paramref name="delay"/> seconds.</summary>
    public void Invoke(string methodName, float delay) => App.Scheduler.Invoke(this, methodName, delay);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds, owned by this component.</summary>
    public void Invoke(Action action, float delay) => App.Scheduler.Invoke(this, action, delay);

    /// <summary>Cancels every pending deferred call of this component.</summary>
    public void CancelInvoke() => App.Scheduler.CancelInvokes(this, null);

    /// <summary>Cancels pending deferred calls of this component to the named operation.</summary>
    public void CancelInvoke(string methodName) => App.Scheduler.CancelInvokes(this, methodName);

    /// <summary>Whether a deferred call to the named operation is pending.</summary>
    public bool IsInvoking(string methodName) => App.Scheduler.IsInvoking(this, methodName);

    /// <summary>Starts a step-wise routine; its first step runs at once.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => App.Scheduler.StartRoutine(this, routine);

    public void StopCoroutine(Coroutine? routine) { if (routine != null) App.Scheduler.StopRoutine(routine); }

    public void StopAllCoroutines() => App.Scheduler.StopRoutines(this);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public T? FindObjectOfType<T>() where T : class => App.FindObjectOfType<T>();

    public override string ToString() => $"{GetType().Name}@{_gameObject?.name}";
}
