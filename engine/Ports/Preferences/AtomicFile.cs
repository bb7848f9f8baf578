namespace Nomlings.Engine;

/// <summary>
/// Replaces a file so that a crash at any moment leaves either the old or the new content, never
/// a mix: the bytes go to a temporary file in the same folder, are flushed to the disk, and the
/// temporary file is then renamed over the target (an atomic replace on one file system).
/// </summary>
internal static class AtomicFile
{
    public static string TempPathFor(string path) => path + ".tmp";

    /// <summary>Throws what the file system throws; the target is untouched then.</summary>
    public static void Write(string path, byte[] bytes, Action<string, byte[]>? writeTemp = null)
    {
        var temp = TempPathFor(path);
        try
        {
            (writeTemp ?? WriteFlushed)(temp, bytes);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static void WriteFlushed(string temp, byte[] bytes)
    {
        using var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }
}
