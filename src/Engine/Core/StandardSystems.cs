using Engine.Input;
using Engine.Physics2D;
using Engine.Physics3D;
using Engine.Rendering;
using Engine.Services;
using Engine.UI;

namespace Engine.Core;

/// <summary>The engine systems every game world runs on: one list, for the composition root and every fixture.</summary>
public static class StandardSystems
{
    /// <summary>
    /// Adds the 3D and 2D physics, the pointer input with its hit testers (the UI's canvas first), the keys and the
    /// pad with the focus of the UI's panels, the window and the render system, each at its place in the frame.
    /// Sound, which needs its recipes, is added on its own.
    /// </summary>
    public static void AddStandardSystems(this World world)
    {
        world.AddSystem(new PhysicsWorld3D());
        world.AddSystem(new PhysicsWorld2D());
        RenderSystem.Install(world);
        PointerInput.Install(world);
        FocusNavigation.Install(world);
        GameWindow.Install(world);
    }
}
