using System.Numerics;
using VeiledTrump.Engine.Core;

namespace VeiledTrump.Engine.Animation;

/// <summary>Follows a bool parameter of the object's animator: fades and eases the object in while true, out while false.</summary>
public sealed class ShowAnimation : Component
{
    private Animator? _animator;
    private Vector3 _home;
    private float _t;

    public string parameter { get; set; } = "show";
    public float duration { get; set; } = 0.35f;

    /// <summary>Offset in table units from which the object slides in.</summary>
    public Vector3 hiddenOffset { get; set; } = new(0, -0.4f, 0);

    /// <summary>Progress of the animation: 0 hidden, 1 shown.</summary>
    public float progress => _t;

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        _home = transform.localPosition;
        Apply();
    }

    protected override void Update()
    {
        if (_animator == null) return;
        float target = _animator.GetBool(parameter) ? 1f : 0f;
        if (_t == target) return;
        float step = App.Time.deltaTime / Math.Max(0.001f, duration);
        _t = target > _t ? Math.Min(target, _t + step) : Math.Max(target, _t - step);
        Apply();
    }

    private void Apply()
    {
        float e = Easing.OutCubic(_t);
        gameObject.alpha = e;
        transform.localPosition = _home + hiddenOffset * (1 - e);
    }
}
