namespace VeiledTrump.Net.Codec;

/// <summary>Encoded types of message arguments and replicated variables.</summary>
public enum ArgType
{
    Int,
    Bool,
    String,
    IntArray,
}
