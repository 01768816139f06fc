using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Engine.Core;

namespace Engine.Storage;

/// <summary>
/// The preferences store: string values by key, kept as one JSON file in the data folder. The file is
/// read once, when the store is made; <see cref="Save"/> writes every value at once and atomically.
/// A damaged file is moved aside, reported and replaced by the backup of the previous save when there
/// is one; it is never overwritten. When the folder cannot be written the values stay in memory and
/// the game plays on.
/// </summary>
public sealed class PreferencesStore
{
    public const string FileName = "prefs.json";

    private readonly EngineLog log;
    private readonly PreferencesFileSystem files;
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly ArrayBufferWriter<byte> text = new();
    private readonly Utf8JsonWriter writer;
    private bool unsaved;
    private string? damagedFileInPlace;

    public PreferencesStore(string folder, EngineLog log)
        : this(folder, log, new PreferencesFileSystem())
    {
    }

    internal PreferencesStore(string folder, EngineLog log, PreferencesFileSystem files)
    {
        this.log = log;
        this.files = files;
        FilePath = Path.Combine(Path.GetFullPath(folder), FileName);
        BackupPath = FilePath + ".bak";
        writer = new Utf8JsonWriter(text, PreferencesJson.WriterOptions);
        files.RemoveAbandonedTemporaries(FilePath);
        Load();
    }

    public string FilePath { get; }

    /// <summary>The file as it was before the last save, read when <see cref="FilePath"/> is damaged.</summary>
    public string BackupPath { get; }

    /// <summary>
    /// Why the last save could not write the file, as the log reported it; null while saves succeed. Hosts poll it to
    /// tell the player, once, that progress is not being kept.
    /// </summary>
    public string? SaveFailure { get; private set; }

    public bool HasKey(string key) => values.ContainsKey(key);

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
    /// could not be written; the values stay in memory and the file on disk stays as it was. The first
    /// failure is logged; later ones are not, until a save succeeds again.
    /// </summary>
    public bool Save()
    {
        if (!unsaved)
            return true;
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
        var main = Read(FilePath, out var mainProblem);
        if (main == ReadOutcome.Loaded)
            return;

        var mainReport = main == ReadOutcome.Damaged ? SetAside(FilePath, mainProblem) : $"Preferences file '{FilePath}' is missing.";
        var backup = Read(BackupPath, out var backupProblem);
        switch (backup)
        {
            case ReadOutcome.Loaded:
                // Writes the main file again at the next save, even if nothing changes before it.
                unsaved = true;
                log.Warning($"{mainReport} Loaded the backup '{BackupPath}' instead.");
                break;
            case ReadOutcome.Damaged:
                log.Warning(mainReport);
                log.Warning($"{SetAside(BackupPath, backupProblem)} Starting with empty preferences.");
                break;
            case ReadOutcome.Missing when main == ReadOutcome.Damaged:
                log.Warning($"{mainReport} There is no backup '{BackupPath}'; starting with empty preferences.");
                break;
        }
    }

    private ReadOutcome Read(string path, out string problem)
    {
        problem = "";
        byte[] content;
        try
        {
            content = File.ReadAllBytes(path);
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
            PreferencesJson.Read(content, values);
            return ReadOutcome.Loaded;
        }
        catch (Exception e)
        {
            // Whatever the reader throws, the file is unusable; none of it is kept.
            values.Clear();
            problem = content.Length == 0 ? "the file is empty" : e.Message;
            return ReadOutcome.Damaged;
        }
    }

    /// <summary>Moves a damaged file out of the way under a name with the time; returns the line that reports it.</summary>
    private string SetAside(string path, string problem)
    {
        var report = $"Preferences file '{path}' cannot be read ({problem.TrimEnd('.')}); expected {PreferencesJson.ExpectedShape}.";
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (var attempt = 2; File.Exists(aside) || Directory.Exists(aside); attempt++)
            aside = $"{path}.damaged-{stamp}-{attempt}";
        try
        {
            files.Move(path, aside);
            return $"{report} Moved it to '{aside}'.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            damagedFileInPlace = path;
            return $"{report} It could not be moved aside ({e.Message}), so nothing is saved over it.";
        }
    }

    private enum ReadOutcome
    {
        Loaded,
        Missing,
        Damaged,
    }
}
