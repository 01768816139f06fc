using Engine.Animation;
using Engine.Art;
using Engine.Content;
using Engine.Core;
using Engine.Physics2D;
using Engine.Physics3D;

namespace Shatterball;

/// <summary>
/// The game's content as a world reads it: every component the engine and the game offer content, the sprites and
/// animations, the physics settings (gravity and layers, applied to the world's physics), the loader and the build list.
/// </summary>
public sealed class GameContent
{
    /// <param name="sprites">A sprite library to share; null to read it from <paramref name="root"/>.</param>
    public GameContent(ContentRoot root, World world, SpriteLibrary? sprites = null)
    {
        Root = root;
        // What the game reads after start-up, such as the solution "Show me" plays.
        world.Context.Set(root);
        Sprites = sprites ?? SpriteLibrary.Load(root);
        Animations = new AnimationLibrary(root);
        Registry = new ComponentRegistry();
        EngineComponents.Register(Registry);
        Game.GameComponents.Register(Registry);
        Sprites.RegisterInto(Registry);
        Animations.RegisterInto(Registry);
        Loader = new ContentLoader(root, Registry);

        var physics2D = world.Require<PhysicsWorld2D>();
        Loader.LoadSettings<PhysicsSettings>(PhysicsSettings.File).ApplyTo(physics2D);
        world.Require<PhysicsWorld3D>().Gravity = new System.Numerics.Vector3(physics2D.Gravity, 0f);
        Registry.RegisterLayerNames(name => physics2D.Layers.IndexOf(name) is var layer and >= 0 ? layer : null);
        Scenes = new ContentSceneSource(Loader);
    }

    public ContentRoot Root { get; }

    public SpriteLibrary Sprites { get; }

    public AnimationLibrary Animations { get; }

    public ComponentRegistry Registry { get; }

    public ContentLoader Loader { get; }

    public ContentSceneSource Scenes { get; }
}
