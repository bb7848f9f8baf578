namespace Nomlings.Engine;

/// <summary>
/// The desktop preference store: a JSON file (<see cref="FILE_NAME"/>) in a folder, rewritten
/// atomically on every change, so progress survives a crash without any save request.
/// Bad files never stop the game: what can be read is loaded, the file is kept beside under
/// another name, and one error line says so. If the folder can't be written, play goes on in
/// memory and each later change tries again.
/// </summary>
public sealed class JsonFilePreferenceStore : MemoryPreferenceStore
{
    public const string FILE_NAME = "preferences.json";

    private readonly PortLog _log;
    private readonly Action<string, byte[]>? _writeTemp;
    private bool _writeFailing;
    private bool _pendingWrite;

    // Set when the file exists but can't be read or kept aside: writing would destroy it.
    private bool _protectFile;

    /// <param name="folder">Where the file lives; the user's config folder when null.</param>
    /// <param name="log">The engine's logger; the current engine's when null.</param>
    public JsonFilePreferenceStore(string? folder = null, Logger? log = null)
        : this(folder, log, null)
    {
    }

    /// <param name="writeTemp">Writes the temporary file; tests swap it for one that fails part-way.</param>
    internal JsonFilePreferenceStore(string? folder, Logger? log, Action<string, byte[]>? writeTemp)
    {
        Folder = folder ?? DataFolders.Config();
        FilePath = Path.Combine(Folder, FILE_NAME);
        _log = new PortLog(log, "[PreferenceStore]: ");
        _writeTemp = writeTemp;
        LoadFile();
    }

    public string Folder { get; }

    public string FilePath { get; }

    /// <summary>False while the latest change could not be written (play goes on in memory).</summary>
    public bool IsPersisting => !_writeFailing && !_protectFile;

    protected override void OnChanged() => Write();

    protected override void OnSave()
    {
        if (_pendingWrite)
            Write();
    }

    private void LoadFile()
    {
        // A leftover from a write that was cut off; the file itself still holds the last complete write.
        AtomicFile.TryDelete(AtomicFile.TempPathFor(FilePath));

        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath))
                return;
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _protectFile = true;
            _log.Error($"couldn't read {FilePath} ({e.Message}); starting with empty preferences and leaving that file as it is, so changes are not saved.");
            return;
        }

        var result = PreferenceFile.Read(bytes);
        Load(result.Entries);
        if (result.IsClean)
            return;

        var what = result.FileProblem ?? $"has {result.EntryProblems.Count} unreadable {(result.EntryProblems.Count == 1 ? "entry" : "entries")} ({string.Join("; ", result.EntryProblems)})";
        var started = result.Entries.Count == 0 ? "started with empty preferences" : $"started with the {result.Entries.Count} {(result.Entries.Count == 1 ? "entry" : "entries")} it could read";
        if (!TryKeepAside(out var aside, out var reason))
        {
            _protectFile = true;
            _log.Error($"{FilePath} {what}; {started}, but couldn't keep a copy of it ({reason}), so it is left as it is and changes are not saved.");
            return;
        }

        _log.Error($"{FilePath} {what}; kept it as {aside} and {started}.");

        // Rewrite at once so that the next launch reads a clean file.
        Write();
    }

    private bool TryKeepAside(out string aside, out string reason)
    {
        var stem = Path.GetFileNameWithoutExtension(FILE_NAME);
        for (var n = 1; ; n++)
        {
            aside = Path.Combine(Folder, $"{stem}.bad-{n}.json");
            if (File.Exists(aside))
                continue;
            try
            {
                File.Copy(FilePath, aside, overwrite: false);
                reason = "";
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (File.Exists(aside))
                    continue; // another copy took the name meanwhile
                reason = e.Message;
                return false;
            }
        }
    }

    private void Write()
    {
        if (_protectFile)
            return;
        try
        {
            Directory.CreateDirectory(Folder);
            AtomicFile.Write(FilePath, PreferenceFile.Write(Entries), _writeTemp);
            _writeFailing = false;
            _pendingWrite = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _pendingWrite = true;
            if (_writeFailing)
                return;
            _writeFailing = true;
            _log.Error($"couldn't write {FilePath} ({e.Message}); play goes on with the preferences in memory.");
        }
    }
}
