namespace PreferencesSaveLoop;

/// <summary>
/// The record the save loop stores: every save has the same length and a filler that depends on the
/// counter, so a file torn between two saves would still be valid JSON but fail <see cref="TryRead"/>.
/// </summary>
public static class SaveLoopRecord
{
    public const string Key = "GAME_PLAYER_DATA";

    // Long enough for the file to span several disk pages.
    private const int FillerLength = 6000;

    public static string Text(int counter) =>
        $"{{\"LastCompletedLevel\":{counter:D9},\"fill\":\"{new string((char)('a' + counter % 26), FillerLength)}\"}}";

    /// <summary>The counter of a record stored whole; false for anything else, an empty text included.</summary>
    public static bool TryRead(string text, out int counter)
    {
        const string prefix = "{\"LastCompletedLevel\":";
        counter = -1;
        return text.StartsWith(prefix, StringComparison.Ordinal)
            && text.Length > prefix.Length + 9
            && int.TryParse(text.AsSpan(prefix.Length, 9), out counter)
            && text == Text(counter);
    }
}
