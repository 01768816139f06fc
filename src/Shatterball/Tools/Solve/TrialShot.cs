namespace Shatterball.Tools.Solve;

/// <summary>A shot to try after <see cref="From"/>'s line: its aim across the arc and its wait.</summary>
public readonly record struct TrialShot(Trial From, float Aim, int Wait);
