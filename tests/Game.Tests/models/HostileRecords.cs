using System.Globalization;
using System.Text;
using System.Text.Json;
using CsCheck;

namespace Runtime.Models.Tests;

/// <summary>
/// Generated texts where a stored player record belongs: objects with wrong, unknown, repeated and oddly escaped
/// keys, values of the wrong type, huge numbers and deep nesting, cut short or followed by garbage, random bytes,
/// random text. Every text can be stored (no unpaired surrogate outside JSON escapes).
/// </summary>
internal static class HostileRecords
{
    public static readonly string[] FieldNames =
        ["LastCompletedLevel", "RulesAccepted", "EnableVibro", "level_1_tutor_required", "level_2_tutor_required", "level_3_tutor_required"];

    /// <summary>Keys as raw JSON: the real ones, escaped spellings of them, near misses and keys that cannot be decoded.</summary>
    private static readonly string[] OddKeys =
    [
        "\"\\u004castCompletedLevel\"", "\"lastcompletedlevel\"", "\"LastCompletedLevel \"", "\"\"", "\"\\u0000\"", "\"\\ud800\"",
        "\"\\udc00x\"", "\"\\ud83d\\ude00\"", "\"dataManager\"", "\"$type\"", "\"__proto__\"", "\"level_4_tutor_required\"",
    ];

    private static readonly string[] OddValues =
    [
        "true", "false", "null", "0", "-1", "-2", "1.5", "-1.0", "1e2", "2147483647", "2147483648", "-2147483649",
        "1e309", "-0", "\"\"", "\"3\"", "\"true\"", "[]", "{}", "[1]", "{\"a\":1}", "\"\\ud800\"", "NaN", "Infinity",
        "tru", "01", "+1", ".5", "0x10",
    ];

    private static readonly string[] WholeTexts =
    [
        "", " ", "null", "true", "[]", "{}", "{", "}", "\"GAME_PLAYER_DATA\"", "{\"LastCompletedLevel\":1,}", "{,}",
        "{\"LastCompletedLevel\":1}//", "/*x*/{}", "\uFEFF{}", "{}{}", "{} x",
    ];

    private static readonly Gen<string> Key = Gen.Frequency(
        (8, Gen.OneOf(FieldNames).Select(name => $"\"{name}\"")),
        (2, Gen.OneOf(OddKeys)),
        (1, StorableString(12).Select(text => JsonSerializer.Serialize(text))));

    private static readonly Gen<string> Value = Gen.Frequency(
        (4, Gen.Bool.Select(b => b ? "true" : "false")),
        (3, Gen.Int[-3, 30].Select(i => i.ToString(CultureInfo.InvariantCulture))),
        (1, Gen.Int.Select(i => i.ToString(CultureInfo.InvariantCulture))),
        (3, Gen.OneOf(OddValues)),
        (1, Gen.Int[20, 4000].Select(digits => "9" + new string('0', digits))),
        (1, Gen.Select(Gen.Int[1, 5000], Gen.Bool).Select(p => Nest(p.Item1, p.Item2))),
        (1, StorableString(20).Select(text => JsonSerializer.Serialize(text))));

    private static readonly Gen<string> Gap = Gen.OneOf("", "", " ", "\n", "\t", "\r\n  ");

    /// <summary>An object of zero to nine members, any keys, any values, any white space.</summary>
    private static readonly Gen<string> RecordObject =
        Gen.Select(Gen.Select(Key, Gap, Value, Gap).Array[0, 9], Gap)
            .Select(p => "{" + p.Item2 + string.Join(",", p.Item1.Select(m => $"{m.Item1}{m.Item2}:{m.Item4}{m.Item3}")) + p.Item2 + "}");

    public static readonly Gen<string> Texts = Gen.Frequency(
        (6, RecordObject),
        (2, Gen.Select(RecordObject, Gen.Double[0, 1]).Select(p => p.Item1[..(int)(p.Item2 * p.Item1.Length)])),
        (1, Gen.Select(RecordObject, Gen.OneOf(WholeTexts)).Select(p => p.Item1 + p.Item2)),
        (1, Gen.OneOf(WholeTexts)),
        (1, Gen.Select(Gen.Int[1, 100_000], Gen.Bool).Select(p => Nest(p.Item1, p.Item2))),
        (1, Gen.Byte.Array[0, 200].Select(bytes => Storable(Encoding.UTF8.GetString(bytes)))),
        (1, StorableString(200)));

    /// <summary>Records the game could have written: any values, the keys in any order, some left out, any white space.</summary>
    public static readonly Gen<(string Text, DataFieldValues Values, bool[] Present)> ValidRecords =
        Gen.Select(Gen.Int[-1, int.MaxValue], Gen.Bool.Array[5], Gen.Bool.Array[6], Gen.Int[0, 719], Gap)
            .Select(p =>
            {
                var values = new DataFieldValues(p.Item1, p.Item2[0], p.Item2[1], p.Item2[2], p.Item2[3], p.Item2[4]);
                var order = Permutation(p.Item4);
                var members = order.Where(i => p.Item3[i]).Select(i => $"{p.Item5}\"{FieldNames[i]}\"{p.Item5}:{p.Item5}{values.Text(i)}");
                return ("{" + string.Join(",", members) + p.Item5 + "}", values, p.Item3);
            });

    private static string Nest(int depth, bool arrays)
    {
        var (open, close) = arrays ? ("[", "]") : ("{\"LastCompletedLevel\":", "}");
        var text = new StringBuilder(depth * (open.Length + 1) + 1);
        for (var i = 0; i < depth; i++)
            text.Append(open);
        text.Append('1');
        for (var i = 0; i < depth; i++)
            text.Append(close);
        return text.ToString();
    }

    private static Gen<string> StorableString(int maxLength) => Gen.String[0, maxLength].Select(Storable);

    /// <summary>Replaces unpaired surrogates, which no preferences store can hold, by a replacement character.</summary>
    private static string Storable(string text) => Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(text));

    /// <summary>The <paramref name="index"/>th of the 720 orders of six keys.</summary>
    private static int[] Permutation(int index)
    {
        var left = Enumerable.Range(0, 6).ToList();
        var order = new int[6];
        for (var i = 0; i < 6; i++)
        {
            var radix = 6 - i;
            order[i] = left[index % radix];
            left.RemoveAt(index % radix);
            index /= radix;
        }
        return order;
    }
}
