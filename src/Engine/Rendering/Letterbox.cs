using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The game view keeps the 9:16 design aspect in any window: the largest such rectangle, centred, with bars on
/// the two sides that are left over. What a level shows therefore never depends on the window's shape.
/// </summary>
public static class Letterbox
{
    public const float DesignWidth = 1080f;
    public const float DesignHeight = 1920f;
    public const float DesignAspect = DesignWidth / DesignHeight;

    /// <summary>The design frame itself: the viewport of a world that has no window (headless runs, tests).</summary>
    public static Rect DesignFrame => new(0f, 0f, DesignWidth, DesignHeight);

    /// <summary>The view inside a window of the given size, in window pixels with the origin at the bottom left.</summary>
    public static Rect Fit(float windowWidth, float windowHeight)
    {
        if (!(windowWidth > 0f) || !(windowHeight > 0f))
            return new Rect(0f, 0f, 0f, 0f);
        var width = Math.Min(windowWidth, windowHeight * DesignAspect);
        var height = width / DesignAspect;
        return Rect.FromCenter(new Vector2(windowWidth, windowHeight) * 0.5f, new Vector2(width, height));
    }
}
