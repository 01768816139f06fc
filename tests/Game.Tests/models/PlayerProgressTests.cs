/*
 * Checks how PlayerProgress gathers what was done in each level and how it stores that as JSON.
 * Calls such as Complete, Skip and CountAttempt change the entry of one level, and each change is
 * announced through Changed. ToJson gives the stored text, which most tests use as a picture of
 * the whole state, and FromJson takes it back or refuses it without changing anything.
 */
using CsCheck;
using R3;

namespace Runtime.Models.Tests;

public class PlayerProgressTests
{
    [Fact]
    public void ACompletionKeepsTheBestStarsSoFarAndALevelCompletedWithoutStarsTakesTheFirstThatCome()
    {
        var progress = new PlayerProgress();

        // The lower result comes second on purpose: 1 star after 3 must leave 3.
        progress.Complete("level_03", 3);
        progress.Complete("level_03", 1);
        progress.CompleteWithoutStars("level_04");
        progress.Complete("level_05", 0);

        // Null and 0 are different answers: level_04 was completed with no stars recorded,
        // level_05 was completed with a result of zero.
        Assert.Equal(3, progress.Of("level_03")!.Stars);
        Assert.Null(progress.Of("level_04")!.Stars);
        Assert.Equal(0, progress.Of("level_05")!.Stars);

        // The two calls cross over: a level without stars takes the 2 it is given, and completing
        // level_03 without stars must not wipe out its 3.
        progress.Complete("level_04", 2);
        progress.CompleteWithoutStars("level_03");

        Assert.Equal(2, progress.Of("level_04")!.Stars);
        Assert.Equal(3, progress.Of("level_03")!.Stars);
    }

    [Fact]
    public void EveryChangeIsToldOnceItIsWhole()
    {
        var progress = new PlayerProgress();
        var seen = new List<string>();
        // The text is taken inside the callback, so a notice sent before the change was complete
        // would record the older state.
        progress.Changed.Subscribe(_ => seen.Add(progress.ToJson()));

        progress.CountAttempt("level_01");
        progress.CountFailure("level_01");
        progress.Skip("level_01");
        progress.Complete("level_02", 2);
        progress.Finish();

        // Five calls and five texts mean one notice for each call and none on subscribing. Members
        // that say nothing are left out: level_01 has no Stars, and Failures appears only after
        // the first failure.
        Assert.Equal(
        [
            """{"Finished":false,"Levels":{"level_01":{"Attempts":1}}}""",
            """{"Finished":false,"Levels":{"level_01":{"Attempts":1,"Failures":1}}}""",
            """{"Finished":false,"Levels":{"level_01":{"Skipped":true,"Attempts":1,"Failures":1}}}""",
            """{"Finished":false,"Levels":{"level_01":{"Skipped":true,"Attempts":1,"Failures":1},"level_02":{"Stars":2,"Completed":true}}}""",
            """{"Finished":true,"Levels":{"level_01":{"Skipped":true,"Attempts":1,"Failures":1},"level_02":{"Stars":2,"Completed":true}}}""",
        ], seen);
    }

    [Fact]
    public void AnyProgressSurvivesItsStoredForm()
    {
        // The generated -1 becomes null, meaning completed without stars; 0 to 3 are the star
        // counts that reading accepts.
        var level = Gen.Select(Gen.Int[-1, 3].Select(stars => stars < 0 ? (int?)null : stars), Gen.Bool, Gen.Bool, Gen.Int[0, 1000], Gen.Int[0, 1000]);
        // Names have at least one character because reading refuses an empty level name. A single
        // case can make up to 30 times 2000 counting calls, which is a reason to keep the number
        // of cases at 200.
        Gen.Select(Gen.Dictionary(Gen.String[Gen.Char.AlphaNumeric, 1, 12], level)[0, 30], Gen.Bool).Sample((levels, finished) =>
        {
            var progress = new PlayerProgress();
            foreach (var (scene, (stars, completed, skipped, attempts, failures)) in levels)
            {
                // Stars are used only for a completed level, since they are recorded by completing
                // it.
                if (completed)
                {
                    if (stars is { } known)
                        progress.Complete(scene, known);
                    else
                        progress.CompleteWithoutStars(scene);
                }
                if (skipped)
                    progress.Skip(scene);
                for (var i = 0; i < attempts; i++)
                    progress.CountAttempt(scene);
                for (var i = 0; i < failures; i++)
                    progress.CountFailure(scene);
            }
            if (finished)
                progress.Finish();
            var read = new PlayerProgress();
            read.FromJson(progress.ToJson());
            // Comparing the two texts covers the levels, their members and their order in one
            // step.
            return read.ToJson() == progress.ToJson();
        }, iter: 200);
    }

    [Fact]
    public void KeysOfOtherVersionsAreIgnoredAndMissingOnesMeanNothingDone()
    {
        var progress = new PlayerProgress();

        // Unknown keys stand at both depths, "Medal" within a level and "Theme" beside Levels, and
        // level_09 is an entry with nothing in it.
        progress.FromJson("""{"Levels":{"level_02":{"Stars":1,"Medal":"gold"},"level_09":{}},"Theme":[1,{"x":null}]}""");

        Assert.False(progress.Finished);
        Assert.Equal(1, progress.Of("level_02")!.Stars);
        // Stars in the text do not by themselves make a level reached; this one has neither
        // Completed nor Skipped.
        Assert.False(progress.Of("level_02")!.Reached);
        // The unknown keys are gone and the empty level_09 is not written back.
        Assert.Equal("""{"Finished":false,"Levels":{"level_02":{"Stars":1}}}""", progress.ToJson());
    }

    /// <summary>
    /// In the first row the text is 34 bytes long and lacks its last brace, so the error is placed
    /// at byte 35, just past the end. The other rows go inwards from the root to the members of one
    /// level, and those messages name both the member and the level.
    /// </summary>
    [Theory]
    [InlineData("""{"Levels":{"level_01":{"Stars":3}}""", "it is not valid JSON (line 1, byte 35)")]
    [InlineData("""[]""", "it is an array")]
    [InlineData("""{"Finished":1}""", "the value of \"Finished\" is a number, not true or false")]
    [InlineData("""{"Finished":true,"Finished":false}""", "the key \"Finished\" appears twice")]
    [InlineData("""{"Levels":[]}""", "the value of \"Levels\" is an array, not an object of level scenes")]
    [InlineData("""{"Levels":{"":{}}}""", "a level under \"Levels\" has an empty name")]
    [InlineData("""{"Levels":{"level_01":{},"level_01":{}}}""", "the level \"level_01\" appears twice")]
    [InlineData("""{"Levels":{"level_01":3}}""", "the level \"level_01\" is a number, not an object")]
    [InlineData("""{"Levels":{"level_01":{"Stars":4}}}""", "the value of \"Stars\" of the level \"level_01\" is 4, not a whole number from 0 to 3")]
    [InlineData("""{"Levels":{"level_01":{"Stars":1.5}}}""", "the value of \"Stars\" of the level \"level_01\" is 1.5, not a whole number from 0 to 3")]
    [InlineData("""{"Levels":{"level_01":{"Attempts":-1}}}""", "the value of \"Attempts\" of the level \"level_01\" is -1, not a whole number of 0 or more")]
    [InlineData("""{"Levels":{"level_01":{"Failures":"2"}}}""", "the value of \"Failures\" of the level \"level_01\" is a string, not a whole number of 0 or more")]
    [InlineData("""{"Levels":{"level_01":{"Completed":null}}}""", "the value of \"Completed\" of the level \"level_01\" is null, not true or false")]
    [InlineData("""{"Levels":{"level_01":{"Skipped":true,"Skipped":true}}}""", "\"Skipped\" of the level \"level_01\" appears twice")]
    [InlineData("""{"Levels":{"\udc00":{}}}""", "it holds a key or a string that is not valid text")]
    public void ATextThatCannotBeReadSaysWhatIsWrongAndChangesNothing(string text, string problem)
    {
        // Many of the texts speak of level_01, so a partly applied one would show against these 2
        // stars.
        var progress = new PlayerProgress();
        progress.Complete("level_01", 2);
        var before = progress.ToJson();

        var error = Assert.Throws<InvalidDataException>(() => progress.FromJson(text));

        // The problem must open the message and the expected shape must close it; a position may
        // stand between them.
        Assert.StartsWith(problem, error.Message);
        Assert.EndsWith("expected " + PlayerProgress.ExpectedShape, error.Message);
        Assert.Equal(before, progress.ToJson());
    }

    [Fact]
    public void ACountAtTheTopOfItsRangeStaysThereAndStillReads()
    {
        var progress = new PlayerProgress();
        // Starts the count at the top through the stored form, as counting up to it would take
        // over two billion calls.
        progress.FromJson("{\"Levels\":{\"level_01\":{\"Attempts\":" + int.MaxValue + "}}}");

        progress.CountAttempt("level_01");

        Assert.Equal(int.MaxValue, progress.Of("level_01")!.Attempts);
        // Passes by not throwing. A count that wrapped round would be stored as a negative number,
        // which reading refuses, and the whole progress would be lost with it.
        new PlayerProgress().FromJson(progress.ToJson());
    }
}
