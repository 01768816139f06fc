namespace Engine.Audio;

/// <summary>
/// How a struck body of one material rings: the frequencies of its modes as multiples of the lowest, their
/// loudness and how long each rings compared with the lowest. Glass and metal ring long with sparse, inharmonic
/// partials (metal's are a free bar's); wood's upper modes die at once, which makes its knock; stone is dense and
/// short, nearly a thud.
/// </summary>
internal sealed record ModalMaterial(string Name, float[] Ratios, float[] Gains, float[] Decays)
{
    public static readonly ModalMaterial Glass = new("glass",
        [1f, 2.32f, 4.25f, 6.63f, 9.38f, 13.1f],
        [1f, 0.7f, 0.5f, 0.35f, 0.22f, 0.12f],
        [1f, 0.8f, 0.6f, 0.45f, 0.35f, 0.25f]);

    public static readonly ModalMaterial Metal = new("metal",
        [1f, 2.756f, 5.404f, 8.933f, 13.345f],
        [1f, 0.8f, 0.55f, 0.35f, 0.2f],
        [1f, 0.9f, 0.75f, 0.6f, 0.5f]);

    public static readonly ModalMaterial Wood = new("wood",
        [1f, 2.61f, 4.42f, 6.9f],
        [1f, 0.5f, 0.3f, 0.15f],
        [1f, 0.45f, 0.25f, 0.12f]);

    public static readonly ModalMaterial Stone = new("stone",
        [1f, 1.47f, 2.09f, 2.56f, 3.39f, 4.12f],
        [1f, 0.8f, 0.7f, 0.5f, 0.4f, 0.3f],
        [1f, 0.8f, 0.6f, 0.5f, 0.4f, 0.3f]);

    public static readonly ModalMaterial[] All = [Glass, Metal, Wood, Stone];
}
