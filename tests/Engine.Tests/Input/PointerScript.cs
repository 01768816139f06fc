using System.Globalization;
using Engine.Core;
using Engine.Input;

namespace Engine.Tests.Input;

/// <summary>
/// Runs a pointer script written as "p x y" (press), "m x y" (move), "r" (release) and "f" (step one frame),
/// separated by semicolons.
/// </summary>
internal static class PointerScript
{
    public const float FrameSeconds = 1f / 60f;

    public static void Run(World world, PointerInput input, string script)
    {
        foreach (var raw in script.Split(';'))
        {
            var parts = raw.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
            switch (parts[0])
            {
                case "p":
                    input.Press(Number(parts[1]), Number(parts[2]));
                    break;
                case "m":
                    input.MoveTo(Number(parts[1]), Number(parts[2]));
                    break;
                case "r":
                    input.Release();
                    break;
                case "f":
                    world.Step(FrameSeconds);
                    break;
                default:
                    throw new ArgumentException($"Unknown pointer step '{raw}'.", nameof(script));
            }
        }
    }

    private static float Number(string text) => float.Parse(text, CultureInfo.InvariantCulture);
}
