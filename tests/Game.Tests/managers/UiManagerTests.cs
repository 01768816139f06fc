/*
 * Starts the full game through GameFixture and checks what the UI shows for the active level: the
 * level label, the game screen and the fading curtain. The second test follows one level reload
 * from start to finish.
 */
using R3;
using Engine.Rendering;
using Game.Tests;

namespace Runtime.Managers.Tests;

public class UiManagerTests : IDisposable
{
    private readonly GameFixture game = new(levelCount: 10);

    public void Dispose() => game.Dispose();

    private UI.UiScreenCommon Common => game.GameManager.uiManager.ScreenCommon.Value!;

    [Theory]
    [InlineData(-1, "LEVEL 1")]
    [InlineData(8, "LEVEL 10")]
    public void TheLabelShowsTheLevelNumberThePlayerSees(int lastCompleted, string label)
    {
        game.StartInLevel(lastCompleted);

        Assert.Equal(label, Common.LevelLabel.Text);
    }

    [Fact]
    public void TheFirstLevelStaysUnderTheMenuAndEveryLaterOneShowsTheGameScreenBehindAFadingCurtain()
    {
        game.StartInLevel();
        var content = game.ScreenGame.Content;
        Assert.False(content.ActiveSelf);

        var seen = new List<string>();
        // Subscribing reports the current level at once, which gives the first entry; the reload
        // then adds one for the removal and one for the new level.
        game.GameManager.levelManager.ActiveLevel.Subscribe(level => seen.Add($"{(level is null ? "none" : "level")}: game screen {content.ActiveSelf}"));
        // Made opaque first, so an alpha of 0 at the end proves that the curtain faded.
        Common.UiElement_Fade.Color = Color.White;
        var first = game.ActiveLevel;
        game.GameManager.levelManager.ReloadActiveLevel();
        game.RunUntil(() => game.ActiveLevel is not null && game.ActiveLevel != first);
        game.StepSeconds(1.1f);

        Assert.Equal(["level: game screen False", "none: game screen False", "level: game screen True"], seen);
        Assert.Equal(0f, Common.UiElement_Fade.Color.A);
        Assert.Equal("LEVEL 1", Common.LevelLabel.Text);
    }
}
