/*
 * Feeds the generated texts of HostileRecords to DataModel.FromJson from two sides: arbitrary
 * texts may be read or refused, but texts with valid values must be read. State is compared
 * through DataFieldValues snapshots, and an owner that throws on saving turns any save during a
 * read into a failure.
 */
using CsCheck;
using Engine.Reactive;
using Runtime.Managers.Interfaces;
using Xunit.Abstractions;

namespace Runtime.Models.Tests;

/// <summary>
/// Whatever text is stored where the player record belongs, reading it either gives a valid record or fails with
/// the one error the data manager handles, saying what was expected, and leaves the record as it was.
/// </summary>
public sealed class HostileRecordTests(ITestOutputHelper output)
{
    private const int Cases = 20_000;

    private sealed class SilentOwner : IDataManager
    {
        public DataModel Data => throw new NotSupportedException();

        public Signal<DataModel> DataLoaded { get; } = new();

        public Signal<DataModel> DataSaved { get; } = new();

        public void SaveData() => throw new InvalidOperationException("Reading a record must not save it.");

        public void LoadData()
        {
        }
    }

    [Fact]
    public void Any_stored_text_reads_as_a_valid_record_or_fails_cleanly_and_changes_nothing()
    {
        // CsCheck runs samples on several threads, so both counters are raised with Interlocked.
        var read = 0;
        var refused = 0;
        HostileRecords.Texts.Sample(text =>
        {
            // Level 7 and vibration off differ from the defaults, so a refused text that reset the
            // record would be noticed.
            var record = new DataModel(new SilentOwner()) { LastCompletedLevel = 7, EnableVibro = false };
            var before = DataFieldValues.Of(record);
            try
            {
                record.FromJson(text);
            }
            catch (InvalidDataException error)
            {
                Interlocked.Increment(ref refused);
                Assert.Contains(DataModel.ExpectedShape, error.Message);
                Assert.Equal(before, DataFieldValues.Of(record));
                return;
            }
            // Reached only when the text was accepted; any exception other than
            // InvalidDataException escapes the catch and fails the sample.
            Interlocked.Increment(ref read);
            Assert.InRange(record.LastCompletedLevel, -1, int.MaxValue);
            // An accepted text must also give a record that can be stored and read again without
            // loss.
            var again = new DataModel(new SilentOwner());
            again.FromJson(record.ToJson());
            Assert.Equal(DataFieldValues.Of(record), DataFieldValues.Of(again));
        }, iter: Cases);
        output.WriteLine($"stored record: {read + refused} texts, {read} read as records, {refused} refused, 0 escapes");
    }

    [Fact]
    public void Every_record_the_game_could_have_written_is_read_whatever_its_key_order_and_spacing()
    {
        HostileRecords.ValidRecords.Sample(valid =>
        {
            var record = new DataModel(new SilentOwner());
            var defaults = DataFieldValues.Of(record);

            record.FromJson(valid.Text);

            // Keys left out of the text must come out as a fresh record has them, so the expected
            // values mix the generated ones with the defaults.
            Assert.Equal(valid.Values.Where(valid.Present, defaults), DataFieldValues.Of(record));
        }, iter: 2_000);
    }
}
