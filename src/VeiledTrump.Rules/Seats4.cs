using System.Runtime.CompilerServices;

namespace VeiledTrump.Rules;

/// <summary>One value per seat, stored inline so that a state copies without touching the heap.</summary>
[InlineArray(4)]
public struct Seats4<T> where T : unmanaged
{
    private T _first;
}
