using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Reactive;
using Engine.UI;
using R3;
using Runtime.Gameplay.Controllers;
using Runtime.Managers;
using Settings;

namespace Runtime.Audio;

/// <summary>
/// The game's sound, in one place: it listens to what the game already tells (the active level, its shots, its
/// bottles' breaks, the star messages, the mechanisms' animation triggers and running states, the buttons' clicks,
/// the curtain's colour and the result panels) and asks the world's <see cref="AudioSystem"/> for the sound of
/// each, so no gameplay code plays a sound itself. It sits beside the <see cref="GameManager"/> in the root scene;
/// in a world without an audio system (the headless tools) it does nothing.
/// </summary>
public sealed class SoundDirector : Component
{
    /// <summary>The worlds of the levels, each with its music.</summary>
    public SettingsWorlds? Worlds;

    /// <summary>The floor of every level, where a broken bottle's shards land.</summary>
    public const float GroundHeight = -8.5f;

    /// <summary>The height of a bottle as drawn unscaled: a bottle of this size breaks at the recipe's pitch.</summary>
    public const float BottleHeight = 1.75f;

    /// <summary>The first, second and third star of a level: root, major third, fifth.</summary>
    public static readonly float[] StarPitches = [1f, 1.2599f, 1.4983f];

    /// <summary>A bottle that left the view broke out of sight, not by a blow: heard, but not as a hit.</summary>
    private const float OutOfViewBreakLoudness = 0.45f;

    /// <summary>Below this opacity the curtain counts as open; rising past it, it is closing.</summary>
    private const float CurtainOpen = 0.02f;

    private const float Gravity = 9.81f;

    private readonly List<(Component Source, int Id, float Loudness)> loops = new();
    private readonly List<(Wind Zone, int Id)> fans = new();
    private readonly List<Star> stars = new();
    private readonly List<BottleController> bottles = new();
    private AudioSystem? audio;
    private KeyInput? keys;
    private GameManager? game;
    private LevelController? level;
    private int ammo;
    private int starsTaken;
    private bool completedShown;
    private bool failedShown;
    private float curtainAlpha;
    private bool muted;
    private bool paused;

    protected override void Start()
    {
        audio = World.GetSystem<AudioSystem>();
        keys = World.GetSystem<KeyInput>();
        game = GetComponent<GameManager>() ?? World.FindFirst<GameManager>();
        if (audio is null || game is null)
        {
            Enabled = false;
            return;
        }
        var buttons = new List<Button>();
        Collect(SceneObject.Scene, buttons);
        foreach (var button in buttons)
            button.OnClick.Subscribe(this, static (_, self) => self.audio!.PlayCentred(SoundNames.UiClick)).AddTo(this);
        game.LevelManager.ActiveLevel.Subscribe(this, static (active, self) => self.OnLevel(active)).AddTo(this);
        var settings = game.SettingsManager.Settings;
        settings.MasterVolume.Subscribe(this, static (_, self) => self.ApplyVolumes()).AddTo(this);
        settings.EffectsVolume.Subscribe(this, static (_, self) => self.ApplyVolumes()).AddTo(this);
        settings.MusicVolume.Subscribe(this, static (_, self) => self.ApplyVolumes()).AddTo(this);
    }

    /// <summary>Silences everything at once, or brings it back, leaving the volumes in the settings as they are.</summary>
    public bool Muted
    {
        get => muted;
        set
        {
            muted = value;
            ApplyVolumes();
        }
    }

    protected override void Update()
    {
        if (audio is null || game is null)
            return;
        if (keys is not null && keys.TakePress(Key.M))
            Muted = !muted;
        HearCurtain();
        if (!Exists(level))
            return;
        HearResults();
        if (World.Paused != paused)
            HearPause(World.Paused);
        for (var i = 0; i < fans.Count; i++)
        {
            var (zone, id) = fans[i];
            if (zone.Enabled == (id != 0))
                continue;
            fans[i] = (zone, zone.Enabled ? audio.StartLoop(SoundNames.FanLoop, zone.Transform.Position, paused ? 0f : 1f) : Stop(id));
        }
    }

    protected override void OnDestroy() => StopLoops();

    private void ApplyVolumes()
    {
        if (audio is null || game is null)
            return;
        var settings = game.SettingsManager.Settings;
        audio.Volumes = new AudioVolumes(settings.MasterVolume.Value, settings.EffectsVolume.Value, settings.MusicVolume.Value, muted);
    }

    private void OnLevel(LevelController? active)
    {
        StopLoops();
        level = active;
        if (active is null)
            return;
        ammo = active.Ammo.Value;
        starsTaken = 0;
        completedShown = failedShown = false;
        var scene = active.SceneObject.Scene;
        if (MusicOf(active) is { } music)
            audio!.PlayMusic(music);

        active.Ammo.Subscribe(this, static (count, self) => self.OnAmmo(count)).AddTo(active);
        World.Messages.Receive<MessagePlayerGotStar>().Subscribe(this, static (_, self) => self.OnStar()).AddTo(active);
        Collect(scene, stars);
        Collect(scene, bottles);
        foreach (var bottle in bottles)
        {
            var broken = bottle;
            bottle.OnCrush += () => OnBottleBroken(broken);
        }

        HearTriggers<Activator>(scene, SoundNames.Switch);
        HearTriggers<Box>(scene, SoundNames.BoxOpen);
        HearTriggers<Jumper>(scene, SoundNames.JumpPad);
        var belts = new List<Conveour>();
        Collect(scene, belts);
        foreach (var belt in belts)
        {
            loops.Add((belt, 0, 1f));
            belt.isActiveReact.Subscribe((self: this, belt), static (running, state) => state.self.OnBelt(state.belt, running)).AddTo(active);
        }
        var zones = new List<Wind>();
        Collect(scene, zones);
        foreach (var zone in zones)
            fans.Add((zone, 0));
        var rotors = new List<Rotor>();
        Collect(scene, rotors);
        foreach (var rotor in rotors)
        {
            // A faster rotor sweeps the air harder: half a turn a second is a soft whoosh, a turn or more a full one.
            var loudness = Math.Clamp(rotor.m_EulerAngleVelocity.Length() / 360f, 0.4f, 1f);
            loops.Add((rotor, audio!.StartLoop(SoundNames.RotorLoop, rotor.Transform.Position, loudness), loudness));
        }
    }

    private void OnAmmo(int count)
    {
        // A shot is a shot left fewer; the level filling its shots at the start is not one.
        var fired = count < ammo && level is { isStarted: true };
        ammo = count;
        if (fired && World.FindFirst<CannonController>() is { } cannon)
            audio!.Play(SoundNames.CannonShot, (cannon.AimPoint?.Transform ?? cannon.Transform).Position);
    }

    private void OnStar()
    {
        // The message says only that a star was taken; the star that just vanished says where.
        var position = Vector3.Zero;
        foreach (var star in stars)
        {
            if (!star.IsDestroyed && !star.SceneObject.ActiveSelf)
                position = star.Transform.Position;
        }
        audio!.Play(SoundNames.Star, position, pitch: StarPitches[Math.Min(starsTaken, StarPitches.Length - 1)]);
        starsTaken++;
        stars.RemoveAll(static star => star.IsDestroyed || !star.SceneObject.ActiveSelf);
    }

    private void OnBottleBroken(BottleController bottle)
    {
        if (audio is null || bottle.IsDestroyed)
            return;
        var position = bottle.Transform.Position;
        var hit = bottle.GetComponent<ContactSound>() is { } contact && contact.LastHitSpeed > 0f
            ? contact.LoudnessAt(contact.LastHitSpeed)
            : 0f;
        var loudness = bottle.IsVisible() ? Math.Max(hit, 0.35f) : OutOfViewBreakLoudness;
        var pitch = audio.Library.SurfaceFor(ContactSound.SpriteOf(bottle.SceneObject))?.Pitch ?? 1f;
        // A bigger bottle rings lower, as a bigger glass does: the pitch goes with the root of its size.
        var height = bottle.GetComponent<Engine.Rendering.Renderer>()?.Bounds.Size.Y ?? BottleHeight;
        pitch *= MathF.Sqrt(BottleHeight / Math.Max(height, 0.1f));
        audio.Play(SoundNames.BottleBreak, position, loudness, pitch);
        var fall = MathF.Max(position.Y - GroundHeight, 0.2f);
        audio.Play(SoundNames.ShardsLand, position, loudness * 0.8f, pitch, delay: MathF.Sqrt(2f * fall / Gravity));
    }

    private void OnBelt(Conveour belt, bool running)
    {
        var index = loops.FindIndex(loop => loop.Source == belt);
        if (index < 0)
            return;
        var (_, id, loudness) = loops[index];
        if (running == (id != 0))
            return;
        loops[index] = (belt, running ? audio!.StartLoop(SoundNames.BeltLoop, belt.Transform.Position, loudness) : Stop(id), loudness);
    }

    private void HearTriggers<T>(Scene scene, string sound) where T : Component
    {
        var found = new List<T>();
        Collect(scene, found);
        foreach (var mechanism in found)
        {
            if (mechanism.GetComponent<AnimationController>() is not { } animator)
                continue;
            animator.TriggerSet.Subscribe((self: this, mechanism.Transform, sound), static (_, state) =>
            {
                // A box that starts open plays its opening before play starts: that is its pose, not an event.
                if (state.self.level is { isStarted: true })
                    state.self.audio!.Play(state.sound, state.Transform.Position);
            }).AddTo(mechanism);
        }
    }

    /// <summary>A paused world's mechanisms stand still, so their loops fall silent until play goes on; the music plays on.</summary>
    private void HearPause(bool nowPaused)
    {
        paused = nowPaused;
        foreach (var (source, id, loudness) in loops)
            audio!.MoveLoop(id, source.Transform.Position, paused ? 0f : loudness);
        foreach (var (zone, id) in fans)
            audio!.MoveLoop(id, zone.Transform.Position, paused ? 0f : 1f);
    }

    private void HearResults()
    {
        if (game!.UiManager.ScreenGame.Value is not { IsDestroyed: false } screen)
            return;
        var completed = screen.CompletedScreen.ActiveSelf;
        var failed = screen.FaildeScreen.ActiveSelf;
        if (completed && !completedShown)
            audio!.PlayCentred(SoundNames.LevelCleared);
        if (failed && !failedShown)
            audio!.PlayCentred(SoundNames.OutOfShots);
        completedShown = completed;
        failedShown = failed;
    }

    private void HearCurtain()
    {
        if (game!.UiManager.ScreenCommon.Value is not { IsDestroyed: false } common)
            return;
        var alpha = common.UiElement_Fade.Color.A;
        if (curtainAlpha < CurtainOpen && alpha >= CurtainOpen)
            audio!.PlayCentred(SoundNames.CurtainWhoosh);
        else if (curtainAlpha >= 1f && alpha < 1f)
            // Drawn back it is softer and lower than drawn closed.
            audio!.PlayCentred(SoundNames.CurtainWhoosh, 0.6f, 0.8f);
        curtainAlpha = alpha;
    }

    private int Stop(int id)
    {
        audio?.StopLoop(id);
        return 0;
    }

    private void StopLoops()
    {
        foreach (var (_, id, _) in loops)
            Stop(id);
        foreach (var (_, id) in fans)
            Stop(id);
        loops.Clear();
        fans.Clear();
        stars.Clear();
        bottles.Clear();
    }

    /// <summary>The music of the level's world; none for a scene that is not one of the levels.</summary>
    private Sound? MusicOf(LevelController active)
    {
        if (Worlds is null || active.Id < 0)
            return null;
        var world = Worlds.WorldOf(game!.ProgressManager.LevelScenes, active.Id);
        return world >= 0 && audio!.Library.TryGet(Worlds.Worlds[world].Music, out var music) ? music : null;
    }

    /// <summary>Every <typeparamref name="T"/> of a scene, on active objects or not: panels and mechanisms may be switched on later.</summary>
    private static void Collect<T>(Scene scene, List<T> into) where T : class
    {
        into.Clear();
        foreach (var obj in scene.Objects)
        {
            if (!obj.IsDestroyed)
                obj.GetComponents(into);
        }
    }
}
