/*
 * Fills a ComponentRegistry with the component types content may name, each under its class name,
 * plus one action and the reader for layer masks. Register has to run before a scene that uses
 * these types is built, because the scene builder looks up each component key in the registry and
 * refuses a name it does not find. ReadLayerMask runs later, when a mask value is read, and turns
 * the written list into one bit per layer.
 */
using Engine.Animation;
using Engine.Physics2D;
using Engine.Physics3D;
using Engine.Rendering;
using Engine.Services;
using Engine.UI;

namespace Engine.Content;

/// <summary>The engine's own components and the wireable actions on them; each engine folder that adds a component registers it here.</summary>
public static class EngineComponents
{
    public static void Register(ComponentRegistry registry)
    {
        registry.Register<RectTransform>(nameof(RectTransform));
        registry.Register<Image>(nameof(Image));
        registry.Register<TextLabel>(nameof(TextLabel));
        registry.Register<Button>(nameof(Button));
        registry.Register<ButtonShortcut>(nameof(ButtonShortcut));
        registry.Register<FocusRing>(nameof(FocusRing));
        registry.Register<AnimationController>(nameof(AnimationController));
        registry.RegisterAction<AnimationController>(nameof(AnimationController.Activate), static controller => controller.Activate());
        registry.Register<Camera>(nameof(Camera));
        registry.Register<SpriteRenderer>(nameof(SpriteRenderer));
        registry.Register<QuadRenderer>(nameof(QuadRenderer));
        registry.Register<LineRenderer>(nameof(LineRenderer));
        registry.Register<RopeRenderer>(nameof(RopeRenderer));
        registry.Register<TextRenderer>(nameof(TextRenderer));
        registry.Register<ParticleBurst>(nameof(ParticleBurst));
        registry.Register<ContactBurst>(nameof(ContactBurst));
        registry.Register<DeformableMesh>(nameof(DeformableMesh));
        registry.Register<Deformer>(nameof(Deformer));
        registry.Register<RigidBody2D>(nameof(RigidBody2D));
        registry.Register<BoxCollider2D>(nameof(BoxCollider2D));
        registry.Register<CircleCollider2D>(nameof(CircleCollider2D));
        registry.Register<PolygonCollider2D>(nameof(PolygonCollider2D));
        registry.Register<EdgeCollider2D>(nameof(EdgeCollider2D));
        registry.Register<RigidBody3D>(nameof(RigidBody3D));
        registry.Register<BoxCollider3D>(nameof(BoxCollider3D));
        registry.Register<RopeConnection>(nameof(RopeConnection));
        // The reader captures the registry instead of its present LayerNames, so layer names
        // supplied after this call are still used when a mask is read.
        registry.RegisterValue(node => ReadLayerMask(node, registry));
    }

    /// <summary>A layer mask is written as a list of layer names or numbers: <c>["Ball", "Bottle"]</c>; <c>[]</c> is no layer.</summary>
    private static LayerMask ReadLayerMask(ContentNode node, ComponentRegistry registry)
    {
        const string form = "a list of layer names or layer numbers from 0 to 31, like [\"Ball\", \"Bottle\"]";
        node.RequireArray(form);
        // Starting from no bits is what makes an empty list a mask of no layer.
        var bits = 0;
        foreach (var item in node.Items)
        {
            int layer;
            if (item.Kind == ContentNodeKind.Number)
            {
                layer = item.GetInt();
                // The range matters for the shift below: C# uses only the low five bits of the
                // count, so 32 would silently select layer 0.
                if (layer is < 0 or > 31)
                    throw item.Expected("a layer number from 0 to 31, or a layer name");
            }
            else
            {
                var name = item.GetString(form);
                var names = registry.LayerNames ?? throw item.Error($"no layer names are registered, so the layer '{name}' is unknown; expected a layer number from 0 to 31");
                layer = names(name) ?? throw item.Error($"there is no layer named '{name}'; expected the name of a physics layer");
            }
            // Layers 1 and 3 give 2 | 8 = 10. Or-ing makes a layer listed twice, or once by name
            // and once by number, count once.
            bits |= 1 << layer;
        }
        return new LayerMask(bits);
    }
}
