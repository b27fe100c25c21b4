using System.Security.Cryptography;

namespace VeiledTrump.Net.Online;

/// <summary>
/// Room codes: 8 symbols of a 32-letter alphabet without 0, O, 1 and I (40 random bits from the system's cryptographic
/// generator), shown as two groups of four ("K7QM-X3TD") so that a code is easy to read out and type.
/// </summary>
public static class RoomCode
{
    public const string Alphabet = "23456789ABCDEFGHJKLMNPQRSTUVWXYZ";
    public const int Length = 8;

    /// <summary>A new code (no dash).</summary>
    public static string New()
    {
        Span<byte> bytes = stackalloc byte[Length];
        RandomNumberGenerator.Fill(bytes);
        Span<char> code = stackalloc char[Length];
        // 256 is a multiple of 32, so the low five bits of a random byte are uniform.
        for (int i = 0; i < Length; i++) code[i] = Alphabet[bytes[i] & 31];
        return new string(code);
    }

    /// <summary>The code as shown: "ABCD-EFGH".</summary>
    public static string Show(string code) => code.Length == Length ? code[..4] + "-" + code[4..] : code;

    /// <summary>
    /// The code in a typed text: case, spaces and dashes do not matter. Null when it is not a code (wrong length, or a
    /// symbol outside the alphabet).
    /// </summary>
    public static string? Parse(string? text)
    {
        if (text == null || text.Length > 32) return null;
        Span<char> code = stackalloc char[Length];
        int n = 0;
        foreach (char c in text)
        {
            if (c is ' ' or '-' or '\t') continue;
            char u = char.ToUpperInvariant(c);
            if (Alphabet.IndexOf(u, StringComparison.Ordinal) < 0 || n == Length) return null;
            code[n++] = u;
        }
        return n == Length ? new string(code) : null;
    }
}
