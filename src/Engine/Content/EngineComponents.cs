using Engine.Animation;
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
        registry.Register<AnimationController>(nameof(AnimationController));
        registry.Register<Camera>(nameof(Camera));
        registry.Register<SpriteRenderer>(nameof(SpriteRenderer));
        registry.Register<QuadRenderer>(nameof(QuadRenderer));
        registry.Register<LineRenderer>(nameof(LineRenderer));
        registry.Register<TextRenderer>(nameof(TextRenderer));
        registry.Register<ParticleBurst>(nameof(ParticleBurst));
        registry.Register<DeformableMesh>(nameof(DeformableMesh));
        registry.Register<Deformer>(nameof(Deformer));
    }
}
