using System.Numerics;
using Engine.Core;
using Engine.Maths;

namespace Engine.Rendering;

/// <summary>
/// Something drawn each frame. While enabled on an active object it is registered with the world's
/// <see cref="RenderSystem"/>, which sorts the registered renderers (space, then <see cref="SortingOrder"/>, then
/// world depth or canvas hierarchy order) and asks each to <see cref="Submit"/> its commands. A disabled renderer
/// draws nothing but still has <see cref="Bounds"/>. A derived renderer that overrides <see cref="OnEnable"/> or
/// <see cref="OnDisable"/> calls the base method.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>Higher orders draw over lower ones within the same space.</summary>
    public int SortingOrder;

    internal int registrySlot = -1;
    internal long registrationOrder;

    /// <summary>A renderer's slot in its world's render registry.</summary>
    internal readonly struct RegistrySlot : ISlotIndex<Renderer>
    {
        public static ref int Of(Renderer renderer) => ref renderer.registrySlot;
    }

    internal IRenderDeformation? Deformation { get; set; }

    /// <summary>World renderers draw through the camera; canvas renderers over them, in design pixels.</summary>
    public virtual RenderSpace Space => RenderSpace.World;

    /// <summary>The axis-aligned box the renderer covers, in world space (canvas pixels for canvas renderers); kept while disabled.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Appends this frame's commands to the list.</summary>
    public abstract void Submit(DrawList list);

    /// <summary>The local-to-world matrix to draw with: the transform's, with any render-only deformation applied.</summary>
    protected Matrix4x4 RenderMatrix
    {
        get
        {
            var matrix = Transform.LocalToWorldMatrix;
            return Deformation is { } deformation ? deformation.Deform(matrix) : matrix;
        }
    }

    protected internal override void OnEnable() => World.GetSystem<RenderSystem>()?.Add(this);

    protected internal override void OnDisable() => World.GetSystem<RenderSystem>()?.Remove(this);

    /// <summary>The world-space box of a rectangle of local space under a local-to-world matrix.</summary>
    protected static Bounds BoundsOf(Rect local, in Matrix4x4 localToWorld)
    {
        var a = PortableMath.TransformPoint(new Vector3(local.X, local.Y, 0f), localToWorld);
        var b = PortableMath.TransformPoint(new Vector3(local.X + local.Width, local.Y, 0f), localToWorld);
        var c = PortableMath.TransformPoint(new Vector3(local.X, local.Y + local.Height, 0f), localToWorld);
        var d = PortableMath.TransformPoint(new Vector3(local.X + local.Width, local.Y + local.Height, 0f), localToWorld);
        return Bounds.FromMinMax(Vector3.Min(Vector3.Min(a, b), Vector3.Min(c, d)), Vector3.Max(Vector3.Max(a, b), Vector3.Max(c, d)));
    }
}
