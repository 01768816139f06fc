using System.Buffers;
using System.Text;
using System.Text.Json;
using Engine.Reactive;
using R3;
using Runtime.Types;

namespace Runtime.Models;

/// <summary>
/// The player's settings: the three volumes, full screen, the longer aiming line and the live solver's badge. Each
/// is an observable value, so whatever a setting governs subscribes to it and follows a change at once; the
/// settings manager saves every change. Screen shake is not here: it is the player record's vibration switch.
/// </summary>
public sealed class PlayerSettings
{
    /// <summary>The volume buttons change a volume by a tenth, so a volume is one of eleven steps.</summary>
    public const int VolumeSteps = 10;

    /// <summary>What a stored text must be, for the messages about one that is not.</summary>
    public const string ExpectedShape =
        "an object with some of the keys MasterVolume, EffectsVolume and MusicVolume (each a number from 0 to 1), " +
        "FullScreen, AimAssist and SolverBadge (each true or false), each at most once; other keys are ignored";

    public ObservableValue<float> MasterVolume { get; } = new(1f);

    public ObservableValue<float> EffectsVolume { get; } = new(1f);

    public ObservableValue<float> MusicVolume { get; } = new(0.7f);

    public ObservableValue<bool> FullScreen { get; } = new(false);

    /// <summary>The cannon's dotted preview drawn further along the flight.</summary>
    public ObservableValue<bool> AimAssist { get; } = new(false);

    /// <summary>The live solver's badge, which says whether the level can still be won.</summary>
    public ObservableValue<bool> SolverBadge { get; } = new(true);

    public ObservableValue<float> Volume(VolumeChannel channel) => channel switch
    {
        VolumeChannel.Master => MasterVolume,
        VolumeChannel.Effects => EffectsVolume,
        VolumeChannel.Music => MusicVolume,
        _ => throw new ArgumentOutOfRangeException(nameof(channel), channel, "not a volume"),
    };

    /// <summary>The setting that is on or off; screen shake is the player record's, not one of these.</summary>
    public ObservableValue<bool> Switch(SwitchSetting setting) => setting switch
    {
        SwitchSetting.FullScreen => FullScreen,
        SwitchSetting.AimAssist => AimAssist,
        SwitchSetting.SolverBadge => SolverBadge,
        _ => throw new ArgumentOutOfRangeException(nameof(setting), setting, "not one of the player's settings"),
    };

    /// <summary>Notifies after any setting has changed; not at subscription.</summary>
    public Observable<Unit> Changed => Observable.Merge(
        MasterVolume.Skip(1).AsUnitObservable(), EffectsVolume.Skip(1).AsUnitObservable(), MusicVolume.Skip(1).AsUnitObservable(),
        FullScreen.Skip(1).AsUnitObservable(), AimAssist.Skip(1).AsUnitObservable(), SolverBadge.Skip(1).AsUnitObservable());

    /// <summary>A volume moved by a number of steps, kept within 0 to 1 and on a step (so stored as "0.7", not "0.70000005").</summary>
    public static float StepVolume(float volume, int steps) =>
        Math.Clamp(MathF.Round(volume * VolumeSteps) + steps, 0f, VolumeSteps) / VolumeSteps;

    /// <summary>The stored form: every setting, on one line, without spaces.</summary>
    public string ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>(192);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteNumber(nameof(MasterVolume), MasterVolume.Value);
            writer.WriteNumber(nameof(EffectsVolume), EffectsVolume.Value);
            writer.WriteNumber(nameof(MusicVolume), MusicVolume.Value);
            writer.WriteBoolean(nameof(FullScreen), FullScreen.Value);
            writer.WriteBoolean(nameof(AimAssist), AimAssist.Value);
            writer.WriteBoolean(nameof(SolverBadge), SolverBadge.Value);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Reads a stored text into these settings; keys that are missing keep their values, and keys of other versions
    /// are ignored. A text that is not
    /// <see cref="ExpectedShape"/> changes nothing and throws <see cref="InvalidDataException"/> naming the key or the
    /// place at fault.
    /// </summary>
    public void FromJson(string text)
    {
        var read = StoredJson.Read(text, ExpectedShape, ReadAll);
        // Nothing changes until the whole text has been found good, so subscribers never see half a stored text.
        foreach (var apply in read)
            apply();
    }

    private List<Action> ReadAll(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"it is {Describe(root.ValueKind)}: expected {ExpectedShape}");
        var read = new List<Action>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in root.EnumerateObject())
        {
            if (Reader(property) is not { } reader)
                continue;
            if (!seen.Add(property.Name))
                throw Unexpected($"the key \"{property.Name}\" appears twice");
            read.Add(reader);
        }
        return read;
    }

    private Action? Reader(JsonProperty property) => property.Name switch
    {
        nameof(MasterVolume) => Volume(property, MasterVolume),
        nameof(EffectsVolume) => Volume(property, EffectsVolume),
        nameof(MusicVolume) => Volume(property, MusicVolume),
        nameof(FullScreen) => Switch(property, FullScreen),
        nameof(AimAssist) => Switch(property, AimAssist),
        nameof(SolverBadge) => Switch(property, SolverBadge),
        _ => null,
    };

    private static Action Volume(JsonProperty property, ObservableValue<float> into)
    {
        var value = property.Value;
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out var volume) || !(volume is >= 0f and <= 1f))
        {
            var found = value.ValueKind == JsonValueKind.Number ? value.GetRawText() : Describe(value.ValueKind);
            throw Unexpected($"the value of \"{property.Name}\" is {found}, not a number from 0 to 1");
        }
        return () => into.Value = volume;
    }

    private static Action Switch(JsonProperty property, ObservableValue<bool> into) => property.Value.ValueKind switch
    {
        JsonValueKind.True => () => into.Value = true,
        JsonValueKind.False => () => into.Value = false,
        var kind => throw Unexpected($"the value of \"{property.Name}\" is {Describe(kind)}, not true or false"),
    };

    private static InvalidDataException Unexpected(string found) => StoredJson.Unexpected(found, ExpectedShape);

    private static string Describe(JsonValueKind kind) => StoredJson.Describe(kind);
}
