using VeiledTrump.Engine.Core;

namespace VeiledTrump.Engine.Animation;

/// <summary>Named animation parameters (bools, ints, triggers) that animation behaviours on the object follow.</summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> _bools = new();
    private readonly Dictionary<string, int> _ints = new();
    private readonly HashSet<string> _triggers = new();

    /// <summary>Raised with the parameter's name whenever a parameter is set.</summary>
    public event Action<string>? ParameterChanged;

    public void SetBool(string name, bool value)
    {
        _bools[name] = value;
        ParameterChanged?.Invoke(name);
    }

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public void SetInteger(string name, int value)
    {
        _ints[name] = value;
        ParameterChanged?.Invoke(name);
    }

    public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v : 0;

    public void SetTrigger(string name)
    {
        _triggers.Add(name);
        ParameterChanged?.Invoke(name);
    }

    /// <summary>Takes a fired trigger: true once per firing.</summary>
    public bool ConsumeTrigger(string name) => _triggers.Remove(name);

    public void ResetTrigger(string name) => _triggers.Remove(name);
}
