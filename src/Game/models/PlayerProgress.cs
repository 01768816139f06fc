using System.Buffers;
using System.Text;
using System.Text.Json;
using Engine.Reactive;

namespace Runtime.Models;

/// <summary>
/// The player's progress through the levels, beside the player record and never inside it: for each level scene the
/// best stars, whether it was completed or skipped, and how many attempts were started and failed; and whether the
/// player has finished the last level. Nothing here is ever lowered by play: a completion keeps the better of its
/// stars and the best so far, and replaying a level or the wrap to the first after the last leaves the rest as it is.
/// </summary>
public sealed class PlayerProgress
{
    /// <summary>What a stored text must be, for the messages about one that is not.</summary>
    public const string ExpectedShape =
        "an object with the keys Finished (true or false) and Levels (an object whose keys are level scenes, such as " +
        "\"level_01\", each with some of Stars (0 to 3), Completed and Skipped (true or false), Attempts and Failures " +
        "(whole numbers of 0 or more)), each at most once; other keys are ignored";

    private const int MostStars = 3;

    private readonly Dictionary<string, LevelProgress> levels = new(StringComparer.Ordinal);
    private readonly Signal changed = new();

    /// <summary>The last level has been completed, which opens every level.</summary>
    public bool Finished { get; private set; }

    /// <summary>Notifies after every change, once the change is whole; not at subscription.</summary>
    public Signal Changed => changed;

    /// <summary>The progress of a level scene; null while nothing has happened on it.</summary>
    public LevelProgress? Of(string scene) => levels.GetValueOrDefault(scene);

    /// <summary>Counts an attempt started on the level.</summary>
    public void CountAttempt(string scene)
    {
        var level = Entry(scene);
        level.Attempts = Incremented(level.Attempts);
        changed.Execute();
    }

    /// <summary>Counts a failed attempt on the level.</summary>
    public void CountFailure(string scene)
    {
        var level = Entry(scene);
        level.Failures = Incremented(level.Failures);
        changed.Execute();
    }

    /// <summary>Records a completion with <paramref name="stars"/>, keeping the best of it and any before.</summary>
    public void Complete(string scene, int stars)
    {
        var level = Entry(scene);
        level.Completed = true;
        level.Stars = Math.Max(level.Stars ?? 0, Math.Clamp(stars, 0, MostStars));
        changed.Execute();
    }

    /// <summary>Records a completion of which the stars are not known: a level completed before stars were kept.</summary>
    public void CompleteWithoutStars(string scene)
    {
        Entry(scene).Completed = true;
        changed.Execute();
    }

    public void Skip(string scene)
    {
        Entry(scene).Skipped = true;
        changed.Execute();
    }

    public void Finish()
    {
        Finished = true;
        changed.Execute();
    }

    /// <summary>The stored form, on one line without spaces: each level with only what differs from nothing done.</summary>
    public string ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteBoolean(nameof(Finished), Finished);
            writer.WriteStartObject("Levels");
            foreach (var (scene, level) in levels)
            {
                if (level.IsEmpty)
                    continue;
                writer.WriteStartObject(scene);
                if (level.Stars is { } stars)
                    writer.WriteNumber(nameof(LevelProgress.Stars), stars);
                if (level.Completed)
                    writer.WriteBoolean(nameof(LevelProgress.Completed), true);
                if (level.Skipped)
                    writer.WriteBoolean(nameof(LevelProgress.Skipped), true);
                if (level.Attempts > 0)
                    writer.WriteNumber(nameof(LevelProgress.Attempts), level.Attempts);
                if (level.Failures > 0)
                    writer.WriteNumber(nameof(LevelProgress.Failures), level.Failures);
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Reads a stored text into this progress, replacing what it held. A text that is not <see cref="ExpectedShape"/>
    /// changes nothing and throws <see cref="InvalidDataException"/> naming the key or the place at fault.
    /// </summary>
    public void FromJson(string text)
    {
        var (finished, read) = StoredJson.Read(text, ExpectedShape, ReadRoot);
        Finished = finished;
        levels.Clear();
        foreach (var (scene, level) in read)
            levels.Add(scene, level);
        changed.Execute();
    }

    private LevelProgress Entry(string scene)
    {
        if (!levels.TryGetValue(scene, out var level))
            levels.Add(scene, level = new LevelProgress());
        return level;
    }

    // A count that has reached the top of its range stays there rather than turning negative, which no reader takes.
    private static int Incremented(int count) => count == int.MaxValue ? count : count + 1;

    private static (bool Finished, Dictionary<string, LevelProgress> Levels) ReadRoot(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw Unexpected($"it is {Describe(root.ValueKind)}");
        var finished = false;
        var read = new Dictionary<string, LevelProgress>(StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in root.EnumerateObject())
        {
            if (property.Name is not (nameof(Finished) or "Levels"))
                continue;
            if (!seen.Add(property.Name))
                throw Unexpected($"the key \"{property.Name}\" appears twice");
            if (property.Name == nameof(Finished))
                finished = Boolean(property, $"\"{property.Name}\"");
            else
                ReadLevels(property.Value, read);
        }
        return (finished, read);
    }

    private static void ReadLevels(JsonElement value, Dictionary<string, LevelProgress> into)
    {
        if (value.ValueKind != JsonValueKind.Object)
            throw Unexpected($"the value of \"Levels\" is {Describe(value.ValueKind)}, not an object of level scenes");
        foreach (var scene in value.EnumerateObject())
        {
            if (scene.Name.Length == 0)
                throw Unexpected("a level under \"Levels\" has an empty name");
            if (into.ContainsKey(scene.Name))
                throw Unexpected($"the level \"{scene.Name}\" appears twice");
            into.Add(scene.Name, ReadLevel(scene));
        }
    }

    private static LevelProgress ReadLevel(JsonProperty scene)
    {
        if (scene.Value.ValueKind != JsonValueKind.Object)
            throw Unexpected($"the level \"{scene.Name}\" is {Describe(scene.Value.ValueKind)}, not an object");
        var level = new LevelProgress();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in scene.Value.EnumerateObject())
        {
            var where = $"\"{property.Name}\" of the level \"{scene.Name}\"";
            var known = property.Name is nameof(LevelProgress.Stars) or nameof(LevelProgress.Completed) or nameof(LevelProgress.Skipped)
                or nameof(LevelProgress.Attempts) or nameof(LevelProgress.Failures);
            if (!known)
                continue;
            if (!seen.Add(property.Name))
                throw Unexpected($"{where} appears twice");
            switch (property.Name)
            {
                case nameof(LevelProgress.Stars):
                    level.Stars = WholeNumber(property, where, MostStars, "a whole number from 0 to 3");
                    break;
                case nameof(LevelProgress.Completed):
                    level.Completed = Boolean(property, where);
                    break;
                case nameof(LevelProgress.Skipped):
                    level.Skipped = Boolean(property, where);
                    break;
                case nameof(LevelProgress.Attempts):
                    level.Attempts = WholeNumber(property, where, int.MaxValue, "a whole number of 0 or more");
                    break;
                default:
                    level.Failures = WholeNumber(property, where, int.MaxValue, "a whole number of 0 or more");
                    break;
            }
        }
        return level;
    }

    private static bool Boolean(JsonProperty property, string where) => property.Value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        var kind => throw Unexpected($"the value of {where} is {Describe(kind)}, not true or false"),
    };

    private static int WholeNumber(JsonProperty property, string where, int most, string expected)
    {
        var value = property.Value;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) && number >= 0 && number <= most)
            return number;
        var found = value.ValueKind == JsonValueKind.Number ? value.GetRawText() : Describe(value.ValueKind);
        throw Unexpected($"the value of {where} is {found}, not {expected}");
    }

    private static InvalidDataException Unexpected(string found) => StoredJson.Unexpected(found, ExpectedShape);

    private static string Describe(JsonValueKind kind) => StoredJson.Describe(kind);
}
