using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Keeps the world's enabled renderers and cameras and, in the frame's draw phase, builds the draw list and hands
/// it to the backend. Without a backend (headless runs) nothing is built. Hosts install it before loading scenes;
/// a world without one still answers camera and bounds questions.
/// </summary>
public sealed class RenderSystem : EngineSystem
{
    private readonly List<Camera> cameras = new();
    private readonly SlotList<Renderer, Renderer.RegistrySlot> renderers = new(256);
    private SortEntry[] order = new SortEntry[256];
    private long nextRegistration;
    private Rect viewport = Letterbox.DesignFrame;

    private RenderSystem()
    {
    }

    /// <summary>The world's render system, added (and given the renderers and cameras already enabled) if it has none.</summary>
    public static RenderSystem Install(World world)
    {
        if (world.GetSystem<RenderSystem>() is { } existing)
            return existing;
        var system = world.AddSystem(new RenderSystem());
        foreach (var camera in world.FindAll<Camera>())
        {
            if (camera.registered)
                system.AddCamera(camera);
        }
        foreach (var renderer in world.FindAll<Renderer>())
        {
            if (renderer.registered)
                system.Add(renderer);
        }
        return system;
    }

    /// <summary>Draws the frame; null in headless runs.</summary>
    public IRenderBackend? Backend { get; set; }

    public DrawList DrawList { get; } = new();

    /// <summary>Enabled renderers on active objects.</summary>
    public int RendererCount => renderers.Count;

    /// <summary>
    /// The letterboxed view inside the window, in window pixels; every camera works in it. The host sets it each
    /// frame; an empty rectangle (a minimised window) keeps the last one.
    /// </summary>
    public Rect Viewport
    {
        get => viewport;
        set
        {
            if (!(value.Width > 0f) || !(value.Height > 0f))
                return;
            viewport = value;
            foreach (var camera in cameras)
                camera.Viewport = value;
        }
    }

    /// <summary>The first enabled camera tagged <see cref="Camera.MainCameraTag"/>, else the first enabled one.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var camera in cameras)
            {
                if (camera.SceneObject.CompareTag(Camera.MainCameraTag))
                    return camera;
            }
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    /// <summary>Sorts the enabled renderers and collects their commands into <see cref="DrawList"/>.</summary>
    public void Build()
    {
        var list = DrawList;
        list.Clear();
        if (MainCamera is { } camera)
        {
            list.View = camera.RenderView;
            list.Background = camera.BackgroundColor;
        }
        else
            list.View = new CameraView(default, Camera.DefaultOrthographicSize, viewport);

        using var pass = renderers.Pass();
        if (order.Length < renderers.End)
            order = new SortEntry[Math.Max(renderers.End, 2 * order.Length)];
        var drawn = 0;
        for (var i = 0; i < renderers.End; i++)
        {
            // Destroyed this frame: gone at once, though torn down only at the frame's end.
            if (renderers[i] is not { IsDestroyed: false } renderer)
                continue;
            order[drawn++] = new SortEntry(renderer, renderer.Space, renderer.SortingOrder, renderer.Transform.Position.Z, renderer.registrationOrder);
        }
        var entries = order.AsSpan(0, drawn);
        entries.Sort(static (a, b) => SortEntry.Compare(a, b));
        foreach (ref readonly var entry in entries)
        {
            list.Space = entry.Space;
            try
            {
                entry.Renderer.Submit(list);
            }
            catch (Exception exception)
            {
                entry.Renderer.World.Log.Error($"{entry.Renderer.GetType().Name}.Submit on '{entry.Renderer.SceneObject.Name}' failed: {exception}");
            }
        }
        entries.Clear();
    }

    public override SystemPlace Place => SystemPlace.Render;

    protected internal override void Draw()
    {
        if (Backend is not { } backend)
            return;
        Build();
        backend.Render(DrawList);
    }

    /// <summary>The enabled renderers on active objects, in no particular order, with null in the slots of those removed.</summary>
    internal ReadOnlySpan<Renderer?> Enabled => renderers.Slots;

    internal void Add(Renderer renderer)
    {
        if (renderer.registrySlot >= 0)
            return;
        renderer.registrationOrder = nextRegistration++;
        renderers.Add(renderer);
    }

    internal void Remove(Renderer renderer) => renderers.Remove(renderer);

    internal void AddCamera(Camera camera)
    {
        if (cameras.Contains(camera))
            return;
        camera.Viewport = viewport;
        cameras.Add(camera);
    }

    internal void RemoveCamera(Camera camera) => cameras.Remove(camera);

    private readonly record struct SortEntry(Renderer Renderer, RenderSpace Space, int SortingOrder, float Depth, long Registration)
    {
        public static int Compare(SortEntry a, SortEntry b)
        {
            if (a.Space != b.Space)
                return ((int)a.Space).CompareTo((int)b.Space); // Enum.CompareTo takes an object: it would box every call
            if (a.SortingOrder != b.SortingOrder)
                return a.SortingOrder.CompareTo(b.SortingOrder);
            if (a.Space == RenderSpace.World)
            {
                // The camera looks along +z: what lies further away is drawn first.
                if (a.Depth != b.Depth)
                    return b.Depth.CompareTo(a.Depth);
            }
            else
            {
                var byHierarchy = HierarchyOrder.Compare(a.Renderer.Transform, b.Renderer.Transform);
                if (byHierarchy != 0)
                    return byHierarchy;
            }
            return a.Registration.CompareTo(b.Registration);
        }
    }
}
