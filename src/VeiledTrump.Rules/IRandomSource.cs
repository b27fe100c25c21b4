namespace VeiledTrump.Rules;

/// <summary>Uniform random integers.</summary>
public interface IRandomSource
{
    /// <summary>A uniformly random integer with min ≤ r &lt; max.</summary>
    int Range(int min, int max);
}
