using System.Numerics;

namespace Engine.Rendering;

/// <summary>A render-only change of a renderer's shape (the barrel's squash); logical bounds never see it.</summary>
internal interface IRenderDeformation
{
    /// <summary>The matrix to draw with, given the renderer's local-to-world matrix.</summary>
    Matrix4x4 Deform(in Matrix4x4 localToWorld);
}
