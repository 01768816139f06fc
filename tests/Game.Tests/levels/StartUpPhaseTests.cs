using Engine.Content;
using Runtime.Oracle;
using Shatterball.Tools;
using Shatterball.Tools.Replay;

namespace Game.Tests.Levels;

/// <summary>
/// A level plays the same whatever ran before it: here, a first frame of another length before the game's 1/60 s
/// frames, which moves every later frame against the 0.02 s physics steps (six such phases come back to the first).
/// </summary>
public sealed class StartUpPhaseTests
{
    private const int Phases = 6;

    [Fact]
    public void Every_shipped_solution_wins_after_each_of_six_start_up_phases()
    {
        var content = ContentRoot.BesideExecutable();
        var catalog = LevelCatalog.Read(content);

        var outcomes = ParallelRunner.Run(catalog.Count * Phases, ParallelRunner.DefaultThreads, i =>
        {
            var (level, phase) = (i / Phases, i % Phases);
            using var play = new LevelPlay(content, level);
            play.Session.Step(phase / 300f);
            foreach (var gesture in LevelCatalog.ReadSolution(content, level).Gestures)
                play.Pointer.Add(gesture);
            if (play.RunUntilArrived())
            {
                var lastFrame = play.Pointer.LastFrame + LevelReplay.PatienceFrames();
                while (!play.Won && !play.Lost && play.Frame < lastFrame)
                    play.Step();
            }
            return play.Won ? null : $"level {level + 1} after a first frame of {phase}/300 s: {LevelReplay.Outcome(play, new()).Describe()}";
        });

        var losses = outcomes.OfType<string>().ToList();
        Assert.True(losses.Count == 0, string.Join("\n", losses));
    }
}
