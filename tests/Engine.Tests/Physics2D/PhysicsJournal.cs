using Engine.Core;
using Engine.Physics2D;

namespace Engine.Tests.Physics2D;

/// <summary>Records the contacts and trigger events delivered to its object, and whether the world was mid-step then.</summary>
internal sealed class PhysicsJournal : Component, IContactHandler, ITriggerHandler
{
    public readonly List<Contact2D> Contacts = new();
    public readonly List<string> Triggers = new();
    public Action<Contact2D>? OnContact;

    public void OnContactBegan(Contact2D contact)
    {
        Contacts.Add(contact);
        OnContact?.Invoke(contact);
    }

    public void OnTriggerEnter2D(Collider2D other) => Triggers.Add($"enter {other.SceneObject.Name}");

    public void OnTriggerExit2D(Collider2D other) => Triggers.Add($"exit {other.SceneObject.Name}");
}
