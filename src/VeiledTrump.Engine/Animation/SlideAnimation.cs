/*
 * Each Update polls the trigger, advances one clock, and derives position and alpha from where
 * that clock falls in the in, hold and out spans. All positions are relative to the local position
 * captured in Awake. A negative clock means idle; a trigger during a slide restarts it.
 */
using System.Numerics;
using VeiledTrump.Engine.Core;

namespace VeiledTrump.Engine.Animation;

/// <summary>On a trigger parameter: slides the object in from an offset, holds it, slides it out, then calls <see cref="onComplete"/>.</summary>
public sealed class SlideAnimation : Component
{
    private Animator? _animator;
    private Vector3 _home;
    private float _t = -1f;

    public string parameter { get; set; } = "slide";
    public Vector3 fromOffset { get; set; } = new(-6f, 0, 0);
    public float inTime { get; set; } = 0.45f;
    public float holdTime { get; set; } = 1.6f;
    public float outTime { get; set; } = 0.4f;
    public Action? onComplete { get; set; }
    public bool isPlaying => _t >= 0;

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        _home = transform.localPosition;
    }

    protected override void Update()
    {
        if (_animator != null && _animator.ConsumeTrigger(parameter)) _t = 0;
        if (_t < 0) return;
        _t += App.Time.deltaTime;
        float total = inTime + holdTime + outTime;
        // A zero inTime or outTime skips its branch, so neither division sees zero.
        if (_t < inTime)
        {
            float e = Easing.OutCubic(_t / inTime);
            transform.localPosition = _home + fromOffset * (1 - e);
            gameObject.alpha = e;
        }
        else if (_t < inTime + holdTime)
        {
            transform.localPosition = _home;
            gameObject.alpha = 1;
        }
        else if (_t < total)
        {
            float e = Easing.InOutCubic((_t - inTime - holdTime) / outTime);
            // Subtracting the offset makes it leave on the opposite side: by default it enters
            // from x - 6 and exits towards x + 6.
            transform.localPosition = _home - fromOffset * e;
            gameObject.alpha = 1 - e;
        }
        else
        {
            // Goes idle before the callback, so onComplete sees isPlaying false and the object
            // home at full alpha.
            _t = -1;
            transform.localPosition = _home;
            gameObject.alpha = 1;
            onComplete?.Invoke();
        }
    }
}
