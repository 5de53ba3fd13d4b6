namespace Porami.Tests;

/// <summary>A test on a real full disk; skipped, with the reason, where a small disk cannot be mounted.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (SmallDisk.WhyNot is string why) Skip = why;
    }
}
