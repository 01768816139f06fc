/*
 * Runs each logging method inside an entered world and compares the line that reaches the world's
 * log sink.
 */
using BrenmorStudio.Tools;
using Engine.Core;

namespace Runtime.Managers.Tests;

public class BrenmorLoggerTests
{
    public static TheoryData<Action<string, string>, string> Operations => new()
    {
        { BrenmorLogger.Log, "<color=green><b>DATA: </b></color>Has been saved." },
        { BrenmorLogger.LogWarning, "<color=yellow><b>DATA: </b></color>Has been saved." },
        { BrenmorLogger.LogError, "<color=red><b>DATA: </b></color>Has been saved." },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void UpperCasesOnlyTheTagAndWritesEveryLevelAsInformation(Action<string, string> operation, string expected)
    {
        var world = new World();
        var lines = new List<(LogLevel, string)>();
        world.Log.AddSink((level, line) => lines.Add((level, line)));

        // The logger takes no world as an argument, so the call is made while this one is entered.
        using (world.Enter())
            operation("data", "Has been saved.");

        // Comparing the whole list also rules out a second line.
        Assert.Equal([(LogLevel.Info, expected)], lines);
    }
}
