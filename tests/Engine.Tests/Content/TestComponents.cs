/*
 * Supplies the components, assets and settings type that the content tests load, and the registry
 * that ties names in JSON to them. Tuned and Linker hold fields to be filled, while Switch,
 * Activatable and Lamp exercise wired events by writing to a journal list. TestComponents.Registry
 * adds the engine's own components and then these, together with the actions, the asset lookup and
 * the layer names.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Rendering;

// The loader sets these fields by reflection, which the compiler cannot see.
#pragma warning disable CS0649

namespace Engine.Tests.Content;

internal enum Mode
{
    Idle,
    Running,
}

[Flags]
internal enum Sides
{
    None = 0,
    Left = 1,
    Right = 2,
}

/// <summary>A field of every kind of plain value content can write.</summary>
internal sealed class Tuned : Component
{
    public bool Flag;
    public int Count;
    public float Power;
    public double Precise;
    public string? Label = "default";
    public Mode Mode;
    public Sides Sides;
    public Vector2 Aim;
    public Vector3 Offset;
    public Vector4 Extra;
    public Quaternion Turn = Quaternion.Identity;
    public Color Tint;
    public int? Maybe;
    /// <summary>
    /// Collections start out non-null: cloning refuses a list for which a fresh component has no
    /// instance ready, as CloneTests shows.
    /// </summary>
    public List<int> Numbers = new();
    public float[] Weights = [];
    public List<Vector2> Points = new();
    public TestSprite? Sprite;
    public Dictionary<string, int> Table = new();
    public readonly int Fixed = 4;
    /// <summary>
    /// Authored opens this private field to content and cloning; the field below lacks the
    /// attribute. Starting at -1 tells an untouched field from one set to 0.
    /// </summary>
    [Authored] private int secret = -1;
    private int hidden = -1;

    public int Secret => secret;
    public int Hidden => hidden;
}

internal interface IPingable;

/// <summary>References of every kind.</summary>
internal sealed class Linker : Component, IPingable
{
    public SceneObject? Target;
    public Transform? Anchor;
    public Tuned? Tuned;
    public IPingable? Pingable;
    public List<SceneObject> Many = new();
    public Transform[] Points = [];

    public SceneObject? TargetAtAwake { get; private set; }

    /// <summary>
    /// Records what Target held at wake-up, so a test can tell whether references were resolved by
    /// then.
    /// </summary>
    protected internal override void Awake() => TargetAtAwake = Target;
}

/// <summary>What a switch sets off; writes its label into the journal the test hands it.</summary>
internal class Activatable : Component
{
    public string Label = "";

    /// <summary>
    /// Assigned by the test after loading. Until then it is null, and activating the component
    /// writes nothing.
    /// </summary>
    public List<string>? Journal { get; set; }

    public virtual void Activate() => Journal?.Add(Label);
}

internal sealed class Lamp : Activatable
{
    public override void Activate() => Journal?.Add($"{Label} lit");

    public void Dim() => Journal?.Add($"{Label} dimmed");
}

internal sealed class Switch : Component
{
    public WiredEvent? OnActivate;
}

internal sealed class TestSprite(string name) : IAsset
{
    public string Name { get; } = name;
}

internal sealed class TestSettings : IAsset
{
    [SceneIndex] public List<int> LevelScenes = new();
    public float BottleCrashTolerance;
    public Mode StartMode;
    public TestSprite? Icon;
    public SceneObject? Spawn;
}

internal sealed class SettingsHolder : Component
{
    public TestSettings? Settings;
}

internal static class TestComponents
{
    /// <summary>
    /// A name's position is its layer number, so reordering this list breaks tests that expect
    /// Water at 3 or Bottle at 6.
    /// </summary>
    public static readonly string[] Layers = ["Default", "TransparentFX", "IgnoreRaycast", "Water", "UI", "Ball", "Bottle"];

    public static ComponentRegistry Registry()
    {
        var registry = new ComponentRegistry();
        EngineComponents.Register(registry);
        registry.Register<Tuned>("Tuned");
        registry.Register<Linker>("Linker");
        registry.Register<Activatable>("Activatable");
        registry.Register<Lamp>("Lamp");
        registry.Register<Switch>("Switch");
        registry.Register<SettingsHolder>("SettingsHolder");
        // Registered on the base type, yet the call is virtual, so a Lamp runs its own override
        // and writes "lit".
        registry.RegisterAction<Activatable>("Activate", static a => a.Activate());
        registry.RegisterAction<Lamp>("Dim", static l => l.Dim());
        // The arms are tried in order, so the failing name must stand before the general "sprite_"
        // prefix, which it also matches. A name without that prefix gives null.
        registry.RegisterAsset(static name => name switch
        {
            "sprite_unreadable" => throw new InvalidDataException("the recipe of sprite_unreadable has no shapes"),
            _ when name.StartsWith("sprite_", StringComparison.Ordinal) => new TestSprite(name),
            _ => null,
        });
        registry.RegisterSettings<TestSettings>();
        // IndexOf gives -1 for an unknown name, which becomes null here: "Water" gives 3, "Lava"
        // gives null.
        registry.RegisterLayerNames(static name => Array.IndexOf(Layers, name) is var i and >= 0 ? i : null);
        return registry;
    }
}
