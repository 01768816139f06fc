using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Engine.Core;

namespace Engine.Storage;

/// <summary>
/// The preferences store: string values by key, kept as one JSON file in the data folder. The file is
/// read once, when the store is made; <see cref="Save"/> writes every value at once and atomically.
/// A damaged file is moved aside, reported and replaced by the backup of the previous save when there
/// is one; it is never overwritten. The same holds for a single value that its owner cannot read
/// (<see cref="RegisterKey"/>): the backup's value stands in for it, and the file that held it is moved
/// aside, so it never becomes the backup of a later save. When the folder cannot be written the values
/// stay in memory and the game plays on.
/// </summary>
public sealed class PreferencesStore
{
    public const string FileName = "prefs.json";

    /// <summary>A few hundred times what the game stores; a bigger file is damaged, and is not read into memory.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>How the recoveries of the whole file describe what it holds.</summary>
    public const string FileDescription = "progress";

    private readonly EngineLog log;
    private readonly PreferencesFileSystem files;
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly List<PreferencesRecovery> recoveries = new();
    private readonly List<string> keptAsideAtStart = new();
    private readonly ArrayBufferWriter<byte> text = new();
    private readonly Utf8JsonWriter writer;
    private bool unsaved;
    private string? damagedFileInPlace;

    // Which file the values came from, where it was moved when a value of it could not be read, and the backup's
    // values, read when a value of the main file is damaged.
    private string? valuesFrom;
    private string? valuesFromAside;
    private Dictionary<string, string>? backupValues;

    /// <param name="readOnly">
    /// Another process saves into this folder: the file is read but never written, moved or tidied, and
    /// <see cref="Save"/> keeps the values in memory.
    /// </param>
    /// <param name="startAfresh">
    /// Start with no values: the file and its backup are moved out of the way first, as a damaged file is
    /// (<see cref="KeptAsideAtStart"/>), so nothing of them is lost. Not with <paramref name="readOnly"/>.
    /// </param>
    /// <exception cref="IOException">
    /// <paramref name="startAfresh"/>, and a file could not be moved; the message says which and where the other is.
    /// </exception>
    public PreferencesStore(string folder, EngineLog log, bool readOnly = false, bool startAfresh = false)
        : this(folder, log, new PreferencesFileSystem(), readOnly, startAfresh)
    {
    }

    internal PreferencesStore(string folder, EngineLog log, PreferencesFileSystem files, bool readOnly = false, bool startAfresh = false)
    {
        if (readOnly && startAfresh)
            throw new ArgumentException("A store that another process saves into cannot move its files aside to start afresh.", nameof(startAfresh));
        this.log = log;
        this.files = files;
        IsReadOnly = readOnly;
        FilePath = Path.Combine(Path.GetFullPath(folder), FileName);
        BackupPath = FilePath + ".bak";
        writer = new Utf8JsonWriter(text, PreferencesJson.WriterOptions);
        if (readOnly)
            SaveFailure = "another Shatterball is saving progress in this folder";
        else
            files.RemoveAbandonedTemporaries(FilePath);
        if (startAfresh)
            SetAsideToStartAfresh();
        Load();
    }

    /// <summary>Where the file and then its backup were moved when the store was made to start afresh; only those that were there.</summary>
    public IReadOnlyList<string> KeptAsideAtStart => keptAsideAtStart;

    /// <summary>True when another process saves into the folder, so this store never writes there.</summary>
    public bool IsReadOnly { get; }

    /// <summary>
    /// Every value, or the whole file, that could not be read since the store was made, in order: what the player is
    /// told about once. A read-only store records none; the process that writes the folder tells.
    /// </summary>
    public IReadOnlyList<PreferencesRecovery> Recoveries => recoveries;

    public string FilePath { get; }

    /// <summary>The file as it was before the last save, read when <see cref="FilePath"/> is damaged.</summary>
    public string BackupPath { get; }

    /// <summary>
    /// Why the last save could not write the file, as the log reported it; null while saves succeed. Hosts poll it to
    /// tell the player, once, that progress is not being kept.
    /// </summary>
    public string? SaveFailure { get; private set; }

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>
    /// Names the owner of <paramref name="key"/> and how it reads a stored value: <paramref name="read"/> throws an
    /// <see cref="InvalidDataException"/> saying what is wrong with a value it cannot read, and nothing else. A value that cannot be read gives way to the
    /// backup's, when that one can be read, or else is dropped so its owner starts from its defaults; either way the
    /// file that held it is moved aside before anything is saved, it is logged, and it is added to
    /// <see cref="Recoveries"/> with <paramref name="description"/> (what the value holds, for the player: "progress",
    /// "settings"). Register a key before the first save, so a damaged value never reaches the backup.
    /// </summary>
    public void RegisterKey(string key, string description, Action<string> read)
    {
        if (valuesFrom is null || !values.TryGetValue(key, out var value) || ProblemOf(read, value) is not { } problem)
            return;

        var fromMain = valuesFrom == FilePath;
        string? restored = null;
        if (fromMain && BackupValues().TryGetValue(key, out var backupValue) && ProblemOf(read, backupValue) is null)
            restored = backupValue;
        if (restored is null)
            values.Remove(key);
        else
            values[key] = restored;

        var found = $"The value of \"{key}\" in '{valuesFrom}' cannot be read: {problem.TrimEnd('.')}.";
        var outcome = restored is not null ? $"The backup's value from '{BackupPath}' is used instead." : "Its owner starts from its defaults.";
        if (IsReadOnly)
        {
            log.Warning($"{found} {outcome} The file is left as it is: another Shatterball saves in this folder.");
            return;
        }
        // Set aside at once, the file can never become the backup of the next save. A file already set aside for
        // another of its values, or one that could not be moved, stays where it is.
        var where = valuesFromAside is not null ? $"The file is kept as '{valuesFromAside}'."
            : damagedFileInPlace is not null ? "The file stays where it is, and nothing is saved over it."
            : SetAside(valuesFrom!, out valuesFromAside);
        unsaved = true;
        log.Warning($"{found} {where} {outcome}");
        recoveries.Add(new PreferencesRecovery(description, restored is not null, valuesFromAside));
    }

    private static string? ProblemOf(Action<string> read, string value)
    {
        try
        {
            read(value);
            return null;
        }
        catch (InvalidDataException e)
        {
            return e.Message;
        }
    }

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var value) ? value : defaultValue;

    /// <exception cref="ArgumentException">The key or the value holds an unpaired surrogate, which JSON cannot carry.</exception>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (values.TryGetValue(key, out var current) && current == value)
            return;
        PreferencesJson.RequireStorable(key, nameof(key));
        PreferencesJson.RequireStorable(value, nameof(value));
        values[key] = value;
        unsaved = true;
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
            unsaved = true;
    }

    /// <summary>
    /// Writes the values to disk, unless nothing changed since the last save. Returns false when they
    /// could not be written, or the store is read-only; the values stay in memory and the file on disk stays as it was. The first
    /// failure is logged; later ones are not, until a save succeeds again.
    /// </summary>
    public bool Save()
    {
        if (!unsaved)
            return true;
        if (IsReadOnly)
            return false;
        if (damagedFileInPlace is not null)
            return ReportSaveFailure($"the damaged file '{damagedFileInPlace}' could not be moved aside and is kept as it is");

        text.ResetWrittenCount();
        writer.Reset();
        PreferencesJson.Write(values, writer);
        try
        {
            files.Replace(FilePath, BackupPath, text.WrittenSpan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return ReportSaveFailure(e.Message.TrimEnd('.'));
        }

        unsaved = false;
        valuesFrom = FilePath;
        valuesFromAside = null;
        backupValues = null;
        if (SaveFailure is not null)
        {
            SaveFailure = null;
            log.Info($"Preferences are saved to '{FilePath}' again.");
        }
        return true;
    }

    private bool ReportSaveFailure(string reason)
    {
        if (SaveFailure is null)
        {
            SaveFailure = reason;
            log.Error($"Cannot save the preferences to '{FilePath}': {reason}. They are kept in memory and the file on disk is left as it was; later failures are not reported until a save succeeds.");
        }
        return false;
    }

    private void Load()
    {
        var main = Read(FilePath, values, out var mainProblem);
        if (main == ReadOutcome.Loaded)
        {
            valuesFrom = FilePath;
            return;
        }

        string? mainAside = null;
        var mainReport = main == ReadOutcome.Damaged
            ? $"{Unreadable(FilePath, mainProblem)} {SetAside(FilePath, out mainAside)}"
            : $"Preferences file '{FilePath}' is missing.";
        var backup = Read(BackupPath, values, out var backupProblem);
        switch (backup)
        {
            case ReadOutcome.Loaded:
                valuesFrom = BackupPath;
                // Writes the main file again at the next save, even if nothing changes before it.
                unsaved = true;
                log.Warning($"{mainReport} Loaded the backup '{BackupPath}' instead.");
                Recovered(new PreferencesRecovery(FileDescription, FromBackup: true, mainAside));
                break;
            case ReadOutcome.Damaged:
                log.Warning(mainReport);
                log.Warning($"{Unreadable(BackupPath, backupProblem)} {SetAside(BackupPath, out var backupAside)} Starting with empty preferences.");
                Recovered(new PreferencesRecovery(FileDescription, FromBackup: false, mainAside ?? backupAside));
                break;
            case ReadOutcome.Missing when main == ReadOutcome.Damaged:
                log.Warning($"{mainReport} There is no backup '{BackupPath}'; starting with empty preferences.");
                Recovered(new PreferencesRecovery(FileDescription, FromBackup: false, mainAside));
                break;
        }
    }

    private void Recovered(PreferencesRecovery recovery)
    {
        if (!IsReadOnly)
            recoveries.Add(recovery);
    }

    /// <summary>The values of the backup, read once; none when it is missing or damaged (it is then left as it is).</summary>
    private Dictionary<string, string> BackupValues()
    {
        if (backupValues is null)
        {
            backupValues = new Dictionary<string, string>(StringComparer.Ordinal);
            Read(BackupPath, backupValues, out _);
        }
        return backupValues;
    }

    private static ReadOutcome Read(string path, Dictionary<string, string> into, out string problem)
    {
        problem = "";
        byte[] content;
        try
        {
            content = RegularFile.ReadAll(path, MaxFileBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return ReadOutcome.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return ReadOutcome.Damaged;
        }

        try
        {
            PreferencesJson.Read(content, into);
            return ReadOutcome.Loaded;
        }
        catch (Exception e)
        {
            // Whatever the reader throws, the file is unusable; none of it is kept.
            into.Clear();
            problem = e.Message;
            return ReadOutcome.Damaged;
        }
    }

    private static string Unreadable(string path, string problem) =>
        $"Preferences file '{path}' cannot be read ({problem.TrimEnd('.')}); expected {PreferencesJson.ExpectedShape}.";

    /// <summary>
    /// Moves a damaged file (or a folder in its place) out of the way under a name with the time, unless the store is
    /// read-only; returns the sentence that reports it, with <paramref name="aside"/> the new name, or null when it stays.
    /// </summary>
    private string SetAside(string path, out string? aside)
    {
        aside = null;
        if (IsReadOnly)
            return "It is left as it is: another Shatterball saves in this folder.";
        var name = AsideName(path, "damaged");
        try
        {
            files.Move(path, name);
            aside = name;
            return $"Moved it to '{name}'.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            damagedFileInPlace = path;
            return $"It could not be moved aside ({e.Message.TrimEnd('.')}), so nothing is saved over it.";
        }
    }

    /// <summary>
    /// Moves the backup and then the file out of the way. In that order, a file that cannot be moved is still there
    /// for the next start with every value, the backup beside it under its new name.
    /// </summary>
    private void SetAsideToStartAfresh()
    {
        foreach (var path in new[] { BackupPath, FilePath })
        {
            if (!Path.Exists(path))
                continue;
            var aside = AsideName(path, "reset");
            try
            {
                files.Move(path, aside);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                var backup = keptAsideAtStart.Count > 0 ? $"; the backup is kept as '{keptAsideAtStart[0]}'" : "";
                throw new IOException($"The preferences file '{path}' could not be moved aside to start afresh ({e.Message.TrimEnd('.')}){backup}.", e);
            }
            keptAsideAtStart.Insert(0, aside);
        }
        log.Info(keptAsideAtStart.Count == 0
            ? $"Preferences start empty, as asked; there were none in '{Path.GetDirectoryName(FilePath)}'."
            : $"Preferences start empty, as asked; the earlier ones are kept as '{string.Join("' and '", keptAsideAtStart)}'.");
    }

    /// <summary>A free name beside <paramref name="path"/> that says why and when it was moved there.</summary>
    private static string AsideName(string path, string why)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var name = $"{path}.{why}-{stamp}";
        for (var attempt = 2; Path.Exists(name); attempt++)
            name = $"{path}.{why}-{stamp}-{attempt}";
        return name;
    }

    private enum ReadOutcome
    {
        Loaded,
        Missing,
        Damaged,
    }
}
