/*
 * Checks how a quad's material settings reach the drawn command, that cloning gives the copy a
 * material of its own, and that bounds follow the object's transform.
 */
using System.Numerics;
using Engine.Art;
using Engine.Rendering;
using Engine.Tests.Core;

namespace Engine.Tests.Rendering;

public class QuadRendererTests
{
    [Fact]
    public void The_main_slot_scale_and_offset_become_the_drawn_texture_coordinates()
    {
        var world = TestScenes.NewWorld();
        var quad = world.CreateObject("belt").AddComponent<QuadRenderer>();
        quad.Texture = new Sprite("belt", 96, 96);
        quad.Material.SetTextureScale(Material.MainTextureSlot, new Vector2(4f, 1f));
        quad.Material.SetTextureOffset(Material.MainTextureSlot, new Vector2(0f, 0.25f));
        // A second slot gets values that would show up in the command if the slots were mixed. Its
        // scale is never set, so it must read back as one.
        quad.Material.SetTextureOffset("_DetailTex", new Vector2(9f, 9f));
        var list = new DrawList();

        quad.Submit(list);

        var command = list.Commands[0];
        Assert.Equal(new Vector2(0f, 0.25f), command.UvMin);
        // The offset is the lower corner and offset plus scale the upper one: (0 + 4, 0.25 + 1)
        // gives (4, 1.25).
        Assert.Equal(new Vector2(4f, 1.25f), command.UvMax);
        Assert.Equal(new Vector2(9f, 9f), quad.Material.GetTextureOffset("_DetailTex"));
        Assert.Equal(Vector2.One, quad.Material.GetTextureScale("_DetailTex"));
    }

    [Fact]
    public void A_clone_scrolls_its_own_material()
    {
        var world = TestScenes.NewWorld();
        var template = world.CreateObject("airflow").AddComponent<QuadRenderer>();
        template.Texture = new Sprite("airflow", 96, 192);
        template.TextureScale = new Vector2(2f, 3f);
        var clone = world.Clone(template.SceneObject).GetComponent<QuadRenderer>()!;

        // Scrolling the clone must leave the template's offset at zero. The scale and texture set
        // before cloning still have to carry over, and the texture stays the same instance in
        // both.
        clone.Material.MainTextureOffset = new Vector2(0f, 0.5f);

        Assert.NotSame(template.Material, clone.Material);
        Assert.Equal(Vector2.Zero, template.Material.MainTextureOffset);
        Assert.Equal(new Vector2(2f, 3f), clone.Material.MainTextureScale);
        Assert.Same(template.Texture, clone.Material.MainTexture);
    }

    [Fact]
    public void Bounds_cover_the_quad_scaled_by_its_object()
    {
        var world = TestScenes.NewWorld();
        var quad = world.CreateObject("wind").AddComponent<QuadRenderer>();
        quad.Transform.LocalScale = new Vector3(3f, 5f, 0f);
        // An unscaled quad is one unit wide and high around its position, so a height of 5 centred
        // at y = 2.5 spans 0 to 5. The zero z scale keeps the bounds flat.
        quad.Transform.LocalPosition = new Vector3(0f, 2.5f, 0f);

        Assert.Equal(new Vector3(-1.5f, 0f, 0f), quad.Bounds.Min, new Vector3Tolerance());
        Assert.Equal(new Vector3(1.5f, 5f, 0f), quad.Bounds.Max, new Vector3Tolerance());
    }
}
