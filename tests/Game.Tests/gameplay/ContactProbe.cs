using Engine.Core;
using Engine.Physics2D;

namespace Runtime.Gameplay.Tests;

/// <summary>Remembers whether its object's collider has touched anything yet.</summary>
internal sealed class ContactProbe : Component, IContactHandler
{
    public bool Touched { get; private set; }

    public void OnContactBegan(Contact2D contact) => Touched = true;
}
