/*
 * Fills a ComponentRegistry with the game's components, two settings types, a value reader and the
 * actions that content can call by name. Component and action names come from nameof, so renaming
 * a class or method also changes the string it is registered under, and content that uses the old
 * string has to change with it. The action lambdas are static and get their target as an argument,
 * so they hold no component instance. The class keeps no state; everything goes into the registry
 * passed in.
 */
using Engine.Content;
using Runtime.Gameplay.Controllers;
using Runtime.Managers;
using Runtime.Audio;
using Runtime.Oracle;
using Settings;
using UI;

namespace Game;

/// <summary>The game's components, settings types and the actions content may wire to them; each game folder that adds a component registers it here.</summary>
public static class GameComponents
{
    /// <summary>
    /// The type argument and the name are written separately and the compiler does not check that
    /// they match, so a copied line needs both changed.
    /// </summary>
    public static void Register(ComponentRegistry registry)
    {
        registry.Register<GameManager>(nameof(GameManager));
        registry.RegisterSettings<SettingsGlobal>();
        registry.RegisterSettings<SettingsWorlds>();
        // Passes the method itself, not a result, so reading happens only when the registry calls
        // it.
        registry.RegisterValue(LevelWorld.Read);

        registry.Register<LevelController>(nameof(LevelController));
        registry.RegisterAction<LevelController>(nameof(LevelController.CompleteTutorial), static level => level.CompleteTutorial());
        registry.Register<TouchController>(nameof(TouchController));
        registry.Register<CannonController>(nameof(CannonController));
        registry.Register<Bullet>(nameof(Bullet));
        registry.Register<BulletIndependent>(nameof(BulletIndependent));
        registry.Register<BottleController>(nameof(BottleController));
        // Calling this ends the speed sampling and starts one 3 s wait; a second call 2 s later
        // starts no new wait, so the bottle still counts as at rest at 3 s.
        registry.RegisterAction<BottleController>(nameof(BottleController.CheckVelocityLimitedTime), static bottle => bottle.CheckVelocityLimitedTime());
        registry.Register<Star>(nameof(Star));

        registry.RegisterAction<ActivableObject>(nameof(ActivableObject.Activate), static activable => activable.Activate());
        registry.Register<Activator>(nameof(Activator));
        registry.RegisterAction<Activator>(nameof(Activator.Activate), static activator => activator.Activate());
        registry.Register<SwitchLink>(nameof(SwitchLink));
        registry.Register<Box>(nameof(Box));
        registry.Register<Wind>(nameof(Wind));
        registry.Register<WindCaster>(nameof(WindCaster));
        registry.Register<WindParticle>(nameof(WindParticle));
        registry.Register<Conveour>(nameof(Conveour));
        registry.Register<Jumper>(nameof(Jumper));
        registry.Register<Rotor>(nameof(Rotor));

        registry.Register<UiScreenGame>(nameof(UiScreenGame));
        registry.Register<UiScreenMenu>(nameof(UiScreenMenu));
        registry.Register<UiScreenCommon>(nameof(UiScreenCommon));
        registry.Register<ConsentPanel>(nameof(ConsentPanel));
        registry.RegisterAction<ConsentPanel>(nameof(ConsentPanel.Hide), static panel => panel.Hide());
        registry.Register<UiAppear>(nameof(UiAppear));
        registry.Register<UiScreenPause>(nameof(UiScreenPause));
        registry.RegisterAction<UiScreenPause>(nameof(UiScreenPause.Pause), static screen => screen.Pause());
        registry.Register<UiScreenLevels>(nameof(UiScreenLevels));
        registry.RegisterAction<UiScreenLevels>(nameof(UiScreenLevels.Open), static screen => screen.Open());
        registry.Register<LevelTile>(nameof(LevelTile));
        registry.Register<WorldHeader>(nameof(WorldHeader));
        registry.Register<UiEnding>(nameof(UiEnding));
        registry.Register<LevelDemonstration>(nameof(LevelDemonstration));
        registry.Register<GhostPointer>(nameof(GhostPointer));
        registry.Register<StarTotal>(nameof(StarTotal));
        registry.Register<UiScreenSettings>(nameof(UiScreenSettings));
        registry.RegisterAction<UiScreenSettings>(nameof(UiScreenSettings.Open), static screen => screen.Open());
        registry.Register<VolumeRow>(nameof(VolumeRow));
        registry.Register<ControlsOverlay>(nameof(ControlsOverlay));
        registry.Register<SwitchRow>(nameof(SwitchRow));

        // Its Start disables it when the world has no AudioSystem or no GameManager can be found.
        registry.Register<SoundDirector>(nameof(SoundDirector));
        // SoundDirector also reads it from a breaking bottle for loudness: with the default
        // speeds, a hit at 7.4 gives t = 0.5 and about 0.66.
        registry.Register<ContactSound>(nameof(ContactSound));

        registry.Register<AttemptRecorder>(nameof(AttemptRecorder));
        registry.Register<ShotPlayer>(nameof(ShotPlayer));
        registry.Register<LiveSolver>(nameof(LiveSolver));
        registry.Register<SolverBadge>(nameof(SolverBadge));
        registry.Register<AimHint>(nameof(AimHint));
        registry.RegisterAction<AimHint>(nameof(AimHint.HintNextAttempt), static hint => hint.HintNextAttempt());
    }
}
