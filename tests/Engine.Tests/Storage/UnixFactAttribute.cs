namespace Engine.Tests.Storage;

/// <summary>A test of something only Unix has (pipes in the file system, file modes): skipped elsewhere.</summary>
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute()
    {
        if (OperatingSystem.IsWindows())
            Skip = "needs a Unix file system";
    }
}
