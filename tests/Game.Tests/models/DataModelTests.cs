/*
 * Pins down the stored JSON form of DataModel and what its setters do. Records are built over a
 * CountingOwner, which counts the saves they ask for, and Fields flattens a record into one line
 * so that whole records compare as text. The cases go from the exact text of a fresh record,
 * through writing and reading back, to texts with missing, unknown or bad keys. Reading has to be
 * all or nothing and must not save, while a setter saves once.
 */
using CsCheck;
using Runtime.Managers.Interfaces;
using Engine.Reactive;

namespace Runtime.Models.Tests;

public class DataModelTests
{
    /// <summary>
    /// Compared as a whole string, so key names, their order, the defaults and the absence of white
    /// space are all fixed by it. A change to any of them changes what is stored for a fresh
    /// record.
    /// </summary>
    private const string DefaultText =
        """{"LastCompletedLevel":-1,"RulesAccepted":false,"EnableVibro":true,"level_1_tutor_required":true,"level_2_tutor_required":true,"level_3_tutor_required":true}""";

    /// <summary>Counts saves; the record needs nothing else of its owner.</summary>
    private sealed class CountingOwner : IDataManager
    {
        public int Saves;

        /// <summary>
        /// Throws so that a record that reaches back to its owner for data fails the test at once.
        /// </summary>
        public DataModel Data => throw new NotSupportedException();

        public Signal<DataModel> DataLoaded { get; } = new();

        public Signal<DataModel> DataSaved { get; } = new();

        /// <summary>
        /// Only counts, so a test can tell no save from one save and from several.
        /// </summary>
        public void SaveData() => Saves++;

        public void LoadData()
        {
        }
    }

    /// <summary>
    /// Puts the fields in declaration order with single spaces, booleans as True or False. The
    /// expected strings of the theories below are written in this form, for example "7 False True
    /// True True True", so changing it means rewriting them.
    /// </summary>
    private static string Fields(DataModel record) =>
        $"{record.LastCompletedLevel} {record.RulesAccepted} {record.EnableVibro} {record.level_1_tutor_required} {record.level_2_tutor_required} {record.level_3_tutor_required}";

    [Fact]
    public void AFreshRecordIsStoredExactlyInTheKnownForm()
    {
        Assert.Equal(DefaultText, new DataModel(new CountingOwner()).ToJson());
    }

    [Fact]
    public void EveryRecordSurvivesItsStoredForm()
    {
        // Levels run from -1, the lowest that reading accepts, to the top of the int range. The
        // lambda returns its verdict, and false fails the sample.
        Gen.Select(Gen.Int[-1, int.MaxValue], Gen.Bool, Gen.Bool, Gen.Bool, Gen.Bool, Gen.Bool).Sample((level, rules, vibro, tutor1, tutor2, tutor3) =>
        {
            var owner = new CountingOwner();
            var record = new DataModel(owner)
            {
                LastCompletedLevel = level,
                RulesAccepted = rules,
                EnableVibro = vibro,
                level_1_tutor_required = tutor1,
                level_2_tutor_required = tutor2,
                level_3_tutor_required = tutor3,
            };
            // Shares the owner with the first record, so the zero saves checked below cover
            // setting the properties, writing and reading alike.
            var read = new DataModel(owner);
            read.FromJson(record.ToJson());
            return Fields(read) == Fields(record) && owner.Saves == 0;
        });
    }

    /// <summary>
    /// Each expected line is the defaults with the recognised keys laid over them. The "Future" row
    /// hides a LastCompletedLevel of the wrong type inside an unknown object, which must be skipped
    /// whole, not searched. In the last row the lower-case key must not match, since its value "no"
    /// would be refused, and an unknown key that cannot be decoded must do no harm.
    /// </summary>
    [Theory]
    [InlineData("{}", "-1 False True True True True")]
    [InlineData("""{"LastCompletedLevel":7}""", "7 False True True True True")]
    [InlineData("""{"RulesAccepted":true,"level_2_tutor_required":false}""", "-1 True True True False True")]
    [InlineData(""" { "EnableVibro" : false } """, "-1 False False True True True")]
    [InlineData("""{"Coins":100,"LastCompletedLevel":3}""", "3 False True True True True")]
    [InlineData("""{"Future":{"a":[1,{"b":null}],"LastCompletedLevel":"x"},"EnableVibro":false,"Later":[[]]}""", "-1 False False True True True")]
    [InlineData("""{"\udc00x":21,"lastcompletedlevel":"no","RulesAccepted":true}""", "-1 True True True True True")]
    public void KeysThatAreMissingTakeTheirDefaultsAndUnknownOnesAreIgnored(string stored, string expected)
    {
        // Read over a record far from the defaults: what the text does not say must not be left from it.
        var record = new DataModel(new CountingOwner())
        {
            LastCompletedLevel = 9,
            RulesAccepted = true,
            EnableVibro = false,
            level_1_tutor_required = false,
            level_2_tutor_required = false,
            level_3_tutor_required = false,
        };

        record.FromJson(stored);

        Assert.Equal(expected, Fields(record));
        // An unknown key is dropped on reading, not carried along into the next stored text.
        Assert.DoesNotContain("Coins", record.ToJson());
    }

    /// <summary>
    /// Positions count lines and bytes from 1 and point at the start of the value. In
    /// {"LastCompletedLevel":"3"} the brace is byte 1, the quoted key takes bytes 2 to 21 and the
    /// colon is 22, so the value is at byte 23. The value 4294967296 lies beyond int and has to be
    /// refused, not wrapped round to 0.
    /// </summary>
    [Theory]
    [InlineData("", "not valid JSON")]
    [InlineData("{\"LastCompletedLevel\":3,", "not valid JSON")]
    [InlineData("garbage", "not valid JSON")]
    [InlineData("{\"LastCompletedLevel\":3} trailing", "not valid JSON")]
    [InlineData("null", "found null at line 1, byte 1")]
    [InlineData("[1,2]", "found an array at line 1, byte 1")]
    [InlineData("\"text\"", "found a string at line 1, byte 1")]
    [InlineData("{\"LastCompletedLevel\":\"3\"}", "the value of \"LastCompletedLevel\" is a string, not a level index of -1 or more at line 1, byte 23")]
    [InlineData("{\"LastCompletedLevel\":2.5}", "the value of \"LastCompletedLevel\" is 2.5, not a level index")]
    [InlineData("{\"LastCompletedLevel\":-2}", "the value of \"LastCompletedLevel\" is -2, not a level index")]
    [InlineData("{\"LastCompletedLevel\":4294967296}", "the value of \"LastCompletedLevel\" is 4294967296, not a level index")]
    [InlineData("{\"RulesAccepted\":1}", "the value of \"RulesAccepted\" is a number, not true or false")]
    [InlineData("{\n  \"EnableVibro\": \"yes\"\n}", "the value of \"EnableVibro\" is a string, not true or false at line 2, byte 18")]
    [InlineData("{\"level_3_tutor_required\":{}}", "the value of \"level_3_tutor_required\" is an object")]
    [InlineData("{\"RulesAccepted\":true,\"RulesAccepted\":false}", "the key \"RulesAccepted\" appears twice")]
    public void ATextThatIsNotARecordSaysWhatAndWhereAndChangesNothing(string stored, string problem)
    {
        // Values other than the defaults, so that a reset shows as well as a partial read. The
        // text with "trailing" after it holds a good level 3 first, yet the record must still say
        // 4.
        var record = new DataModel(new CountingOwner()) { LastCompletedLevel = 4, RulesAccepted = true };
        var before = Fields(record);

        // A JsonException from the parser would fail here: the caller is to see
        // InvalidDataException whatever the cause.
        var error = Assert.Throws<InvalidDataException>(() => record.FromJson(stored));

        Assert.Contains(problem, error.Message);
        Assert.EndsWith("expected " + DataModel.ExpectedShape, error.Message);
        Assert.Equal(before, Fields(record));
    }

    /// <summary>
    /// The name in each row serves only as the failure message. Note the tutor rows: passing true
    /// leaves the matching level_N_tutor_required field false.
    /// </summary>
    public static TheoryData<string, Action<DataModel>, string> Setters => new()
    {
        { "Set_LastCompletedLevel", record => record.Set_LastCompletedLevel(2), "2 False True True True True" },
        { "Set_RulesAccepted", record => record.Set_RulesAccepted(true), "-1 True True True True True" },
        { "Set_VibroState", record => record.Set_VibroState(false), "-1 False False True True True" },
        { "Set_Level_1_Tutor_Required", record => record.Set_Level_1_Tutor_Required(true), "-1 False True False True True" },
        { "Set_Level_2_Tutor_Required", record => record.Set_Level_2_Tutor_Required(true), "-1 False True True False True" },
        { "Set_Level_3_Tutor_Required", record => record.Set_Level_3_Tutor_Required(true), "-1 False True True True False" },
    };

    [Theory]
    [MemberData(nameof(Setters))]
    public void EverySetterChangesItsFieldAndSaves(string setter, Action<DataModel> set, string expected)
    {
        // A new owner and record for each row, so the expected line differs from the defaults in
        // one field and the save count starts at zero.
        var owner = new CountingOwner();
        var record = new DataModel(owner);

        set(record);

        // Compared through Assert.True because that overload takes a message, which here names the
        // setter that failed.
        Assert.True(Fields(record) == expected, setter);
        Assert.Equal(1, owner.Saves);
    }
}
