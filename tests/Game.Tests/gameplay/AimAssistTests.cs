/*
 * Starts the headless game, passes the consent button, begins the first level and then switches
 * the aim assist on and off. After each switch one frame is run and the positions of the preview's
 * active pellets are compared with those of the plain preview.
 */
using System.Numerics;
using Game.Tests;

namespace Runtime.Gameplay.Controllers.Tests;

/// <summary>The player's aim assist: the same dotted preview, drawn further along the same flight.</summary>
public sealed class AimAssistTests
{
    [Fact]
    public void TurningAimAssistOnOrOffRedrawsThePreviewAtOnceAlongTheSameFlight()
    {
        using var game = new HeadlessGame();
        game.Advertising.IsInitialized = true;
        game.Start();
        game.Frames(2);
        game.GameManager.GDPRAcceptButton.OnClick.Execute();
        game.RunUntil(() => game.ActiveLevel is not null, 5f, "the first level arrives");
        game.ActiveLevel!.StartLevel();
        game.Frames(2);
        var cannon = game.World.FindFirst<CannonController>()!;
        var plain = Path(cannon);
        var settings = game.GameManager.SettingsManager.Settings;

        settings.AimAssist.Value = true;
        game.Frames(1);
        var assisted = Path(cannon);

        // The length is a sum of straight gaps between whole pellets, so it meets the intended
        // reach only to within 0.5.
        Assert.Equal(cannon.AimLength * CannonController.AimAssistReach, Length(assisted), 0.5f);
        // The plain preview must be the beginning of the assisted one, pellet for pellet; only the
        // surplus may differ.
        Assert.Equal(plain, assisted.Take(plain.Count), new VectorsAlike());

        settings.AimAssist.Value = false;
        game.Frames(1);
        Assert.Equal(plain, Path(cannon), new VectorsAlike());
    }

    private static List<Vector3> Path(CannonController cannon) =>
        cannon.trajectoryRenderer!.ActivePellets.Select(pellet => pellet.Transform.Position).ToList();

    private static float Length(List<Vector3> path) => path.Zip(path.Skip(1), Vector3.Distance).Sum();

    private sealed class VectorsAlike : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

        /// <summary>
        /// Closeness within a tolerance cannot be hashed consistently, so all vectors share one
        /// hash and Equals decides.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
