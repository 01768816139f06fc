using System.Diagnostics;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Shatterball.Tests.Tools.Verify;

/// <summary>
/// A solution recorded on one machine must replay alike on a player's. The runtime picks its code for the processor
/// it finds (wider vectors, fused multiply-add), and its own library runs precompiled code first and code compiled
/// for this processor once a method is hot. So verify runs as a process of its own, as built and under the runtime's
/// switches, and must print the same results every time: won or lost, shots, stars, the frame it was decided in and
/// the fingerprint of every object's state then, for every level.
/// </summary>
public sealed partial class VerifyOnEveryMachineTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(10);

    /// <summary>Everything compiled at once for the processor at hand, so no precompiled code hides what it does.</summary>
    private static readonly string[] CompiledAtOnce = ["DOTNET_ReadyToRun=0", "DOTNET_TieredCompilation=0"];

    /// <summary>This processor as it is, one without AVX2 and FMA, and one whose vector instructions are not used at all.</summary>
    private static readonly (string Name, string[] Variables)[] TurnedDown =
    [
        ("compiled at once for this processor", CompiledAtOnce),
        ("without AVX2, FMA and AVX-512", [.. CompiledAtOnce, "DOTNET_EnableAVX2=0", "DOTNET_EnableAVX512F=0"]),
        ("without hardware intrinsics", [.. CompiledAtOnce, "DOTNET_EnableHWIntrinsic=0"]),
    ];

    [Fact]
    public void Verify_prints_the_same_results_with_the_instruction_sets_turned_down()
    {
        var asBuilt = Run([]);
        Assert.True(asBuilt.Results.Count > 1, $"verify printed no results:\n{asBuilt.Text}");
        foreach (var (name, variables) in TurnedDown)
        {
            var turnedDown = Run(variables);
            output.WriteLine($"{name}: {turnedDown.Results[^1]}");
            Assert.True(asBuilt.Exit == turnedDown.Exit && asBuilt.Results.SequenceEqual(turnedDown.Results),
                $"verify {name} ({string.Join(" ", variables)}) differs from verify as built:\n" +
                string.Join("\n", asBuilt.Results.Zip(turnedDown.Results).Where(p => p.First != p.Second).Select(p => $"  as built:     {p.First}\n  turned down:  {p.Second}")) +
                $"\n  exit codes {asBuilt.Exit} and {turnedDown.Exit}");
        }
    }

    /// <summary>Runs verify on every level and keeps its result lines without the times, which differ from run to run.</summary>
    private static (int Exit, List<string> Results, string Text) Run(string[] variables)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Shatterball.dll"));
        start.ArgumentList.Add("verify");
        // Whatever this process was started with, the run as built uses the runtime as it comes.
        foreach (var key in start.Environment.Keys.Where(k => Switch().IsMatch(k)).ToList())
            start.Environment.Remove(key);
        foreach (var variable in variables)
        {
            var equals = variable.IndexOf('=');
            start.Environment[variable[..equals]] = variable[(equals + 1)..];
        }
        using var child = Process.Start(start)!;
        var errors = child.StandardError.ReadToEndAsync();
        var text = child.StandardOutput.ReadToEndAsync();
        if (!child.WaitForExit(Limit))
        {
            child.Kill();
            child.WaitForExit();
            Assert.Fail($"verify {string.Join(" ", variables)} did not finish within {Limit.TotalMinutes} minutes");
        }
        var printed = text.Result + errors.Result;
        var results = text.Result.Split('\n')
            .Where(line => LevelLine().IsMatch(line) || line.StartsWith("verify:", StringComparison.Ordinal))
            .Select(line => WallTime().Replace(line, ""))
            .ToList();
        return (child.ExitCode, results, printed);
    }

    [GeneratedRegex("^(DOTNET|COMPlus)_(Enable|ReadyToRun|Tiered|TC_|JitStress|PreferredVectorBitWidth)", RegexOptions.IgnoreCase)]
    private static partial Regex Switch();

    [GeneratedRegex(@"^level +\d+ ")]
    private static partial Regex LevelLine();

    /// <summary>The wall time and the speed it gives, on a level's line and in the summary.</summary>
    [GeneratedRegex(@" +[0-9.]+ s wall.*$")]
    private static partial Regex WallTime();
}
