using System.Runtime.InteropServices;

namespace VeiledTrump.Engine.Raylib.Text;

/// <summary>
/// fontconfig's own library, asked in-process what fc-match would print: the same configuration, substitutions and
/// match, without starting a process per look-up (each one loads fontconfig's cache anew, and their exits signal the
/// process while the window connects to the display).
/// </summary>
internal static partial class Fontconfig
{
    private const string Library = "libfontconfig.so.1";

    private static readonly Lock Gate = new();
    private static IntPtr _config;
    private static bool _tried;

    /// <summary>Whether the library is there and its configuration loaded (once, on the first call).</summary>
    public static bool Available
    {
        get
        {
            lock (Gate)
            {
                if (_tried) return _config != IntPtr.Zero;
                _tried = true;
                if (!OperatingSystem.IsLinux()) return false;
                try
                {
                    _config = FcInitLoadConfigAndFonts();
                }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
                {
                    _config = IntPtr.Zero;
                }
                return _config != IntPtr.Zero;
            }
        }
    }

    /// <summary>The best match for a pattern ("DejaVu Sans:bold") in an fc-match format ("%{file}"), or null.</summary>
    public static string? Match(string pattern, string format)
    {
        if (!Available) return null;
        IntPtr pat = FcNameParse(pattern);
        if (pat == IntPtr.Zero) return null;
        try
        {
            // Matching reads the shared configuration; fontconfig allows it from several threads at once.
            if (FcConfigSubstitute(_config, pat, MatchPattern) == 0) return null;
            FcDefaultSubstitute(pat);
            IntPtr match = FcFontMatch(_config, pat, out _);
            if (match == IntPtr.Zero) return null;
            try
            {
                IntPtr text = FcPatternFormat(match, format);
                if (text == IntPtr.Zero) return null;
                try { return Marshal.PtrToStringUTF8(text); }
                finally { FcStrFree(text); }
            }
            finally
            {
                FcPatternDestroy(match);
            }
        }
        finally
        {
            FcPatternDestroy(pat);
        }
    }

    private const int MatchPattern = 0;

    [LibraryImport(Library)]
    private static partial IntPtr FcInitLoadConfigAndFonts();

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr FcNameParse(string name);

    [LibraryImport(Library)]
    private static partial int FcConfigSubstitute(IntPtr config, IntPtr pattern, int kind);

    [LibraryImport(Library)]
    private static partial void FcDefaultSubstitute(IntPtr pattern);

    [LibraryImport(Library)]
    private static partial IntPtr FcFontMatch(IntPtr config, IntPtr pattern, out int result);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr FcPatternFormat(IntPtr pattern, string format);

    [LibraryImport(Library)]
    private static partial void FcStrFree(IntPtr text);

    [LibraryImport(Library)]
    private static partial void FcPatternDestroy(IntPtr pattern);
}
