using System.Buffers;
using System.Text;
using System.Text.Json;
using Runtime.Managers.Interfaces;

namespace Runtime.Models;

/// <summary>
/// The player's saved record. Other parts read the fields and change them only through the setters, each of
/// which saves the whole record at once, also when the value does not change.
/// </summary>
[Serializable]
public class DataModel
{
    private readonly IDataManager dataManager;

    public int LastCompletedLevel;
    public bool RulesAccepted;
    public bool EnableVibro;
    public bool level_1_tutor_required;
    public bool level_2_tutor_required;
    public bool level_3_tutor_required;

    public DataModel(IDataManager dataManager)
    {
        this.dataManager = dataManager;
        LastCompletedLevel = -1;
        RulesAccepted = false;
        EnableVibro = true;
        level_1_tutor_required = true;
        level_2_tutor_required = true;
        level_3_tutor_required = true;
    }

    /// <summary>What a stored record must be, for the messages about one that is not.</summary>
    public const string ExpectedShape =
        "an object with the keys LastCompletedLevel (a whole number, -1 or more), RulesAccepted, EnableVibro, " +
        "level_1_tutor_required, level_2_tutor_required and level_3_tutor_required (each true or false), each at most once; other keys are ignored";

    private static readonly string[] KeyNames =
        [nameof(LastCompletedLevel), nameof(RulesAccepted), nameof(EnableVibro), nameof(level_1_tutor_required), nameof(level_2_tutor_required), nameof(level_3_tutor_required)];

    public void Set_LastCompletedLevel(int value)
    {
        LastCompletedLevel = value;
        dataManager.SaveData();
    }

    public void Set_RulesAccepted(bool value)
    {
        RulesAccepted = value;
        dataManager.SaveData();
    }

    public void Set_VibroState(bool value)
    {
        EnableVibro = value;
        dataManager.SaveData();
    }

    // The three tutorial setters record that the hint has been shown, whatever they are passed.
    public void Set_Level_1_Tutor_Required(bool value)
    {
        level_1_tutor_required = false;
        dataManager.SaveData();
    }

    public void Set_Level_2_Tutor_Required(bool value)
    {
        level_2_tutor_required = false;
        dataManager.SaveData();
    }

    public void Set_Level_3_Tutor_Required(bool value)
    {
        level_3_tutor_required = false;
        dataManager.SaveData();
    }

    /// <summary>The stored form: the six fields in declaration order, on one line, without spaces.</summary>
    public string ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteNumber(nameof(LastCompletedLevel), LastCompletedLevel);
            writer.WriteBoolean(nameof(RulesAccepted), RulesAccepted);
            writer.WriteBoolean(nameof(EnableVibro), EnableVibro);
            writer.WriteBoolean(nameof(level_1_tutor_required), level_1_tutor_required);
            writer.WriteBoolean(nameof(level_2_tutor_required), level_2_tutor_required);
            writer.WriteBoolean(nameof(level_3_tutor_required), level_3_tutor_required);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Reads a stored record into a new one and copies its six fields into this one, so keys that are missing take
    /// the defaults; keys of other versions are ignored. A text that is not <see cref="ExpectedShape"/> changes nothing
    /// and throws <see cref="InvalidDataException"/> saying what was found where.
    /// </summary>
    public void FromJson(string dataJson)
    {
        var read = new DataModel(dataManager);
        var json = Encoding.UTF8.GetBytes(dataJson);
        try
        {
            read.ReadObject(json);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"it is not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}): expected {ExpectedShape}", e);
        }
        catch (InvalidOperationException e)
        {
            // The reader decodes a key or a string only when asked, and a lone surrogate escape such as "\udc00" fails then.
            throw new InvalidDataException($"it holds a key or a string that is not valid text ({e.Message.TrimEnd('.')}): expected {ExpectedShape}", e);
        }
        CopyFrom(read);
    }

    private void ReadObject(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json);
        reader.Read();
        if (reader.TokenType != JsonTokenType.StartObject)
            throw Unexpected(json, reader, "found " + Describe(reader.TokenType));

        var seen = 0;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            // Compared without decoding: a key of another version is skipped whatever it holds.
            var known = KnownKey(ref reader);
            reader.Read();
            if (known < 0)
            {
                reader.Skip();
                continue;
            }
            var key = KeyNames[known];
            if ((seen & (1 << known)) != 0)
                throw Unexpected(json, reader, $"the key \"{key}\" appears twice");
            seen |= 1 << known;
            switch (key)
            {
                case nameof(LastCompletedLevel):
                    if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out var level) || level < -1)
                    {
                        var found = reader.TokenType == JsonTokenType.Number ? Encoding.UTF8.GetString(reader.ValueSpan) : Describe(reader.TokenType);
                        throw Unexpected(json, reader, $"the value of \"{key}\" is {found}, not a level index of -1 or more");
                    }
                    LastCompletedLevel = level;
                    break;
                case nameof(RulesAccepted):
                    RulesAccepted = ReadBoolean(json, ref reader, key);
                    break;
                case nameof(EnableVibro):
                    EnableVibro = ReadBoolean(json, ref reader, key);
                    break;
                case nameof(level_1_tutor_required):
                    level_1_tutor_required = ReadBoolean(json, ref reader, key);
                    break;
                case nameof(level_2_tutor_required):
                    level_2_tutor_required = ReadBoolean(json, ref reader, key);
                    break;
                case nameof(level_3_tutor_required):
                    level_3_tutor_required = ReadBoolean(json, ref reader, key);
                    break;
            }
        }
        if (reader.TokenType != JsonTokenType.EndObject)
            throw Unexpected(json, reader, "found " + Describe(reader.TokenType) + " where the object should end");
        // Anything but white space after the object makes the reader throw.
        reader.Read();
    }

    /// <summary>The position of the key in <see cref="KeyNames"/>, or -1.</summary>
    private static int KnownKey(ref Utf8JsonReader reader)
    {
        for (var i = 0; i < KeyNames.Length; i++)
        {
            if (reader.ValueTextEquals(KeyNames[i]))
                return i;
        }
        return -1;
    }

    private static bool ReadBoolean(ReadOnlySpan<byte> json, ref Utf8JsonReader reader, string key) => reader.TokenType switch
    {
        JsonTokenType.True => true,
        JsonTokenType.False => false,
        _ => throw Unexpected(json, reader, $"the value of \"{key}\" is {Describe(reader.TokenType)}, not true or false"),
    };

    private void CopyFrom(DataModel other)
    {
        LastCompletedLevel = other.LastCompletedLevel;
        RulesAccepted = other.RulesAccepted;
        EnableVibro = other.EnableVibro;
        level_1_tutor_required = other.level_1_tutor_required;
        level_2_tutor_required = other.level_2_tutor_required;
        level_3_tutor_required = other.level_3_tutor_required;
    }

    private static InvalidDataException Unexpected(ReadOnlySpan<byte> json, Utf8JsonReader reader, string found)
    {
        var before = json[..(int)reader.TokenStartIndex];
        var line = before.Count((byte)'\n') + 1;
        var column = before.Length - (before.LastIndexOf((byte)'\n') + 1) + 1;
        return new InvalidDataException($"{found} at line {line}, byte {column}: expected {ExpectedShape}");
    }

    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => "a string",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.Null => "null",
        JsonTokenType.None => "nothing",
        _ => token.ToString(),
    };
}
