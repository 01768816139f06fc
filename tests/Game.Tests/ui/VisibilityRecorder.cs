using Engine.Core;

namespace UI.Tests;

/// <summary>Writes down every time its object appears ("show") or goes ("hide").</summary>
internal sealed class VisibilityRecorder : Component
{
    public List<string> Changes { get; } = new();

    protected override void OnEnable() => Changes.Add("show");

    protected override void OnDisable() => Changes.Add("hide");
}
