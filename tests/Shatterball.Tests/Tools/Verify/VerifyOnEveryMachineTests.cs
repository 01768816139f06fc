using System.Diagnostics;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Shatterball.Tests.Tools.Verify;

/// <summary>
/// A solution recorded on one machine must replay alike on a player's. The runtime picks its code for the processor
/// it finds (wider vectors, fused multiply-add), so verify runs as a process of its own with those instruction sets
/// turned down, and must print the same results as it does with everything this processor has: won or lost, shots,
/// stars and the frame it was decided in, for every level.
/// </summary>
public sealed partial class VerifyOnEveryMachineTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(10);

    /// <summary>The runtime's switches: a processor without AVX2 and FMA, and one whose vector instructions are not used at all.</summary>
    private static readonly (string Name, string[] Variables)[] TurnedDown =
    [
        ("without AVX2, FMA and AVX-512", ["DOTNET_EnableAVX2=0", "DOTNET_EnableAVX512F=0"]),
        ("without hardware intrinsics", ["DOTNET_EnableHWIntrinsic=0"]),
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
        // Whatever this process was started with, the run as built uses every instruction set the processor has.
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("DOTNET_Enable", StringComparison.OrdinalIgnoreCase)).ToList())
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

    [GeneratedRegex(@"^level +\d+ ")]
    private static partial Regex LevelLine();

    /// <summary>The wall time and the speed it gives, on a level's line and in the summary.</summary>
    [GeneratedRegex(@" +[0-9.]+ s wall.*$")]
    private static partial Regex WallTime();
}
