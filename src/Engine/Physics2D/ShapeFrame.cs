using System.Numerics;
using Engine.Maths;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics2D;

/// <summary>Maps a collider's local points (offset included) into the frame of the body its shapes are built on.</summary>
internal readonly struct ShapeFrame
{
    private readonly Matrix4x4 localToBody;

    public ShapeFrame(Engine.Core.Transform collider, Vector2 bodyPosition, float bodyAngle)
    {
        var bodyInverse = PortableMath.Multiply(Matrix4x4.CreateTranslation(-bodyPosition.X, -bodyPosition.Y, 0f), PortableMath.RotationZ(-bodyAngle));
        localToBody = PortableMath.Multiply(collider.LocalToWorldMatrix, bodyInverse);
        var scale = collider.LossyScale;
        RadiusScale = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        Mirrored = scale.X * scale.Y < 0f;
    }

    /// <summary>What a radius in the collider's units becomes: the larger of the two scale factors, as a scaled circle stays round.</summary>
    public float RadiusScale { get; }

    /// <summary>The collider is mirrored, so the winding of its outlines flips.</summary>
    public bool Mirrored { get; }

    public AVector2 Map(Vector2 local)
    {
        var p = PortableMath.TransformPoint(new Vector3(local, 0f), localToBody);
        return new AVector2(p.X, p.Y);
    }
}
