namespace Engine.Core;

/// <summary>Resumes a routine in the routine pass of the frame this many frames later (at least the next one).</summary>
public sealed class WaitForFrames(int frames) : YieldInstruction
{
    public int Frames { get; } = frames;
}
