using System.Numerics;
using Engine.Core;
using Engine.Rendering;

/// <summary>
/// The airflow picture of a wind zone: a texture that covers the zone, repeats once per world unit and scrolls
/// along the zone's axis. It follows the zone's size whenever that changes.
/// </summary>
public class WindParticle : Component
{
    public Wind? WindAsset;

    /// <summary>Scroll speed in texture units per second; negative moves the picture along the zone's up axis.</summary>
    public float speed;

    private QuadRenderer? _renderer;

    protected override void Start() => _renderer = OwnComponent.Take<QuadRenderer>(this, "the airflow shows nothing");

    protected override void Update()
    {
        if (_renderer is null || WindAsset is null)
            return;
        var material = _renderer.Material;
        var size = new Vector2(WindAsset.width, WindAsset.height);
        if (material.GetTextureScale(Material.MainTextureSlot) != size)
        {
            material.SetTextureScale(Material.MainTextureSlot, size);
            Transform.LocalScale = new Vector3(size, 0f);
            Transform.LocalPosition = new Vector3(0f, size.Y * 0.5f, 0f);
        }
        var offset = material.GetTextureOffset(Material.MainTextureSlot);
        material.SetTextureOffset(Material.MainTextureSlot, new Vector2(0f, offset.Y + speed * World.Time.DeltaTime));
    }
}
