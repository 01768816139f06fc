using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Services;

/// <summary>
/// Lets deformers squash the renderer on this object (the cannon's barrel when it fires). While any deformer is
/// attached the renderer is drawn squashed about its object's origin; the squash is render-only, so the renderer's
/// bounds and the transform never change. Each deformer is removed on its own, so overlapping shots do not
/// cut each other short.
/// </summary>
public sealed class DeformableMesh : Component, IRenderDeformation
{
    private readonly List<(Deformer Deformer, double AttachedAt)> attached = new();
    private Renderer? renderer;

    /// <summary>The deformers attached now, in the order they were added.</summary>
    public int DeformerCount => attached.Count;

    public bool Carries(Deformer deformer) => IndexOf(deformer) >= 0;

    public void AddDeformer(Deformer deformer)
    {
        ArgumentNullException.ThrowIfNull(deformer);
        Attach();
        if (IndexOf(deformer) < 0)
            attached.Add((deformer, World.Time.GameTime));
    }

    public void RemoveDeformer(Deformer deformer)
    {
        var index = IndexOf(deformer);
        if (index >= 0)
            attached.RemoveAt(index);
    }

    /// <summary>The strongest squash of the attached deformers at this moment, and its axis.</summary>
    public float CurrentSquash(out Vector2 axis)
    {
        axis = Vector2.UnitX;
        var strongest = 0f;
        var now = World.Time.GameTime;
        foreach (var (deformer, attachedAt) in attached)
        {
            if (!Exists(deformer))
                continue;
            var squash = deformer.SquashAt((float)(now - attachedAt));
            if (squash > strongest)
            {
                strongest = squash;
                axis = deformer.Axis.LengthSquared() > 0f ? Vector2.Normalize(deformer.Axis) : Vector2.UnitX;
            }
        }
        return strongest;
    }

    Matrix4x4 IRenderDeformation.Deform(in Matrix4x4 localToWorld)
    {
        var squash = CurrentSquash(out var axis);
        if (squash <= 0f)
            return localToWorld;
        // Scale by (1 - squash) along the axis and (1 + squash / 2) across it: R · diag · Rᵀ in the object's plane.
        var along = 1f - squash;
        var across = 1f + squash * 0.5f;
        var (c, s) = (axis.X, axis.Y);
        var local = new Matrix4x4(
            c * c * along + s * s * across, c * s * (along - across), 0f, 0f,
            c * s * (along - across), s * s * along + c * c * across, 0f, 0f,
            0f, 0f, 1f, 0f,
            0f, 0f, 0f, 1f);
        return local * localToWorld;
    }

    protected internal override void Awake() => Attach();

    protected internal override void OnDestroy()
    {
        if (renderer is not null && renderer.Deformation == this)
            renderer.Deformation = null;
        attached.Clear();
    }

    private void Attach()
    {
        if (renderer is not null)
            return;
        renderer = GetComponent<Renderer>();
        if (renderer is null)
        {
            World.Log.Warning($"The DeformableMesh on '{SceneObject.Name}' has no renderer on its object to squash.");
            return;
        }
        renderer.Deformation = this;
    }

    private int IndexOf(Deformer deformer)
    {
        for (var i = 0; i < attached.Count; i++)
        {
            if (attached[i].Deformer == deformer)
                return i;
        }
        return -1;
    }
}
