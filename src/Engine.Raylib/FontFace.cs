namespace Engine.Raylib;

/// <summary>A font file read into memory, which each size's atlas is rasterised from, and its exact advances.</summary>
internal sealed record FontFace(string File, byte[] Data, FontAdvances? Advances)
{
    /// <summary>The face in <paramref name="file"/>, or null when there is no file or it cannot be read.</summary>
    public static FontFace? Read(string? file, IReadOnlyList<int> codepoints)
    {
        if (file is null)
            return null;
        try
        {
            var data = System.IO.File.ReadAllBytes(file);
            return new FontFace(file, data, FontAdvances.Read(data, codepoints));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
