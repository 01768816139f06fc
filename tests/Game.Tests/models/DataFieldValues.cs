using System.Globalization;

namespace Runtime.Models.Tests;

/// <summary>The six stored fields of a record, for comparing what was written with what was read.</summary>
internal readonly record struct DataFieldValues(int LastCompletedLevel, bool RulesAccepted, bool EnableVibro, bool Tutor1, bool Tutor2, bool Tutor3)
{
    public static DataFieldValues Of(DataModel record) => new(record.LastCompletedLevel, record.RulesAccepted, record.EnableVibro,
        record.level_1_tutor_required, record.level_2_tutor_required, record.level_3_tutor_required);

    /// <summary>The stored text of field <paramref name="index"/>, in declaration order.</summary>
    public string Text(int index) => index switch
    {
        0 => LastCompletedLevel.ToString(CultureInfo.InvariantCulture),
        1 => Bool(RulesAccepted),
        2 => Bool(EnableVibro),
        3 => Bool(Tutor1),
        4 => Bool(Tutor2),
        _ => Bool(Tutor3),
    };

    /// <summary>These values where <paramref name="present"/> is set, the others from <paramref name="otherwise"/>.</summary>
    public DataFieldValues Where(bool[] present, DataFieldValues otherwise) => new(
        present[0] ? LastCompletedLevel : otherwise.LastCompletedLevel,
        present[1] ? RulesAccepted : otherwise.RulesAccepted,
        present[2] ? EnableVibro : otherwise.EnableVibro,
        present[3] ? Tutor1 : otherwise.Tutor1,
        present[4] ? Tutor2 : otherwise.Tutor2,
        present[5] ? Tutor3 : otherwise.Tutor3);

    private static string Bool(bool value) => value ? "true" : "false";
}
