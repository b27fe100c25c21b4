/*
 * Replaces a file's contents in one step; the grain storage uses it for state files and for
 * emptying, rewriting or trimming journals, while new moves are appended without it.
 */
namespace VeiledTrump.Server.Storage;

/// <summary>Writes a file whole or not at all: a temporary file beside it, flushed, then renamed over it.</summary>
public static class AtomicFile
{
    public static void Write(string path, ReadOnlySpan<byte> bytes, bool fsync)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Sharing the target's folder keeps the rename on one volume, and the .tmp ending lets the
        // sweep delete leftovers of a kill once they are over a minute old.
        var temp = path + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
        try
        {
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                f.Write(bytes);
                // Must come before the rename, or a power cut could leave the final name on data
                // that never reached the disk.
                if (fsync) f.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { }
            throw;
        }
    }
}
