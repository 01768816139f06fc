namespace Engine.Audio;

/// <summary>The sound a thing makes when something hits it, and the pitch at which it plays (1 as rendered).</summary>
public readonly record struct SurfaceSound(Sound Sound, float Pitch);
