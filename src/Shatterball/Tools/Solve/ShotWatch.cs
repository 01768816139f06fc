using Shatterball.Tools.Replay;

namespace Shatterball.Tools.Solve;

/// <summary>
/// Watches a trial's last shot from the state it starts in until nothing in the level can change any more (see
/// <see cref="LevelWatch"/>), the level is won or lost, or the shot has been watched its time; shared by every kind
/// of trial, so that they all end a shot alike.
/// </summary>
internal static class ShotWatch
{
    /// <summary>
    /// From <paramref name="play"/> at the frame <paramref name="from"/> resumes in, steps past the shot fired in frame
    /// <paramref name="fired"/> and on until the end, and says how the trial ended.
    /// </summary>
    public static (bool Won, bool Lost, int Broken, int Stars, int Changes, int StopFrame, int ResumeFrame, bool AtRest) Run(LevelPlay play, Trial from, int fired, bool lastShot, CancellationToken token = default)
    {
        // The state this shot starts from: what it changes is counted from here.
        while (play.Level is not null && play.Frame < from.ResumeFrame)
        {
            token.ThrowIfCancellationRequested();
            play.Step();
        }
        var before = LevelState.Of(play);
        var watch = new LevelWatch(play);
        var lastBreak = -1;
        // The last shot waits for the level exactly as long as verify will.
        var lastFrame = fired + (lastShot ? LevelReplay.PatienceFrames() : Solver.ShotFrames);
        while (play.Level is not null && !play.Won && !play.Lost && (play.Frame <= fired || !watch.IsQuiet) &&
            (play.Frame < lastFrame || (!lastShot && watch.IsCompleting && play.Frame < lastFrame + Solver.CompletionFrames)))
        {
            token.ThrowIfCancellationRequested();
            play.Step();
            watch.Observe();
            if (lastBreak < 0 && watch.IsCompleting)
                lastBreak = play.Frame;
        }
        var changes = from.Changes + before.ChangesTo(LevelState.Of(play));
        return (play.Won, play.Lost, play.Bottles.Count - play.BottlesLeft, play.Stars, changes, play.Frame, play.Won && lastBreak >= 0 ? lastBreak : play.Frame, watch.IsAtRest);
    }
}
