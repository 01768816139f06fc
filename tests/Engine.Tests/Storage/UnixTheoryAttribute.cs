namespace Engine.Tests.Storage;

/// <summary>A table of cases of something only Unix has (pipes in the file system, file modes): skipped elsewhere.</summary>
public sealed class UnixTheoryAttribute : TheoryAttribute
{
    public UnixTheoryAttribute()
    {
        if (OperatingSystem.IsWindows())
            Skip = "needs a Unix file system";
    }
}
