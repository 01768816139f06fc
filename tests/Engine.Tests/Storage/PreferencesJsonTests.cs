/*
 * Checks that PreferencesJson writes a dictionary of strings as JSON and reads the same dictionary
 * back. A property test sends generated keys and values through Write and then Read, while fixed
 * cases cover a leading byte order mark and the message for a wrong shape.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;
using CsCheck;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class PreferencesJsonTests
{
    // Every Unicode scalar value, with ASCII (quotes, backslashes, controls) drawn most often.
    private static readonly Gen<string> Text = Gen.Frequency(
            (4, Gen.Int[0, 0x7F]),
            (2, Gen.Int[0x80, 0xD7FF]),
            (1, Gen.Int[0xE000, 0x10FFFF]))
        .Select(char.ConvertFromUtf32)
        .List[0, 12]
        .Select(parts => string.Concat(parts));

    [Fact]
    public void Any_set_of_texts_reads_back_as_written()
    {
        Gen.Select(Text, Text).List[0, 8].Sample(pairs =>
        {
            var written = new Dictionary<string, string>();
            // The indexer keeps the last value of a repeated key, where Add would throw.
            foreach (var (key, value) in pairs)
                written[key] = value;
            var buffer = new ArrayBufferWriter<byte>();
            // Disposing the writer flushes it; read any earlier, the buffer could lack the end of
            // the text.
            using (var writer = new Utf8JsonWriter(buffer, PreferencesJson.WriterOptions))
                PreferencesJson.Write(written, writer);

            var read = new Dictionary<string, string>();
            PreferencesJson.Read(buffer.WrittenSpan, read);

            Assert.Equal(written, read);
        });
    }

    [Fact]
    public void A_byte_order_mark_before_the_object_is_accepted()
    {
        var read = new Dictionary<string, string>();
        PreferencesJson.Read([.. Encoding.UTF8.GetPreamble(), .. """{"record":"value"}"""u8], read);
        Assert.Equal("value", read["record"]);
    }

    [Theory]
    [InlineData("{\n  \"record\": \"value\",\n  \"level\": 3\n}", "the value of \"level\" is a number at line 3, byte 12")]
    [InlineData("[\"record\"]", "found an array at line 1, byte 1")]
    public void A_wrong_shape_is_reported_with_the_key_and_the_place(string json, string expected)
    {
        var error = Assert.Throws<InvalidDataException>(() => PreferencesJson.Read(Encoding.UTF8.GetBytes(json), new Dictionary<string, string>()));
        Assert.Contains(expected, error.Message);
    }
}
