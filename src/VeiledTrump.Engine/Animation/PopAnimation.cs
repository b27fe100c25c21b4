using VeiledTrump.Engine.Core;

namespace VeiledTrump.Engine.Animation;

/// <summary>Follows an int parameter: each change makes the object swell and settle back, so the new value catches the eye.</summary>
public sealed class PopAnimation : Component
{
    private Animator? _animator;
    private float _t = 1f;
    private int _last;

    public string parameter { get; set; } = "point";
    public float duration { get; set; } = 0.45f;
    public float amount { get; set; } = 0.25f;

    /// <summary>The value the animation shows now, counting towards the parameter.</summary>
    public int shownValue { get; private set; }

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        if (_animator != null) _animator.ParameterChanged += OnChanged;
    }

    private void OnChanged(string name)
    {
        if (name != parameter || _animator == null) return;
        int v = _animator.GetInteger(parameter);
        if (v == _last) return;
        _last = v;
        _t = 0;
    }

    protected override void Update()
    {
        if (_t >= 1f) { shownValue = _last; return; }
        _t = Math.Min(1f, _t + App.Time.deltaTime / duration);
        float bump = MathF.Sin(_t * MathF.PI);
        transform.localScale = 1f + amount * bump;
        if (_t >= 0.5f) shownValue = _last;
        if (_t >= 1f) transform.localScale = 1f;
    }
}
