namespace Porami.Tests;

/// <summary>A theory on a real full disk; skipped, with the reason, where a small disk cannot be mounted.</summary>
public sealed class SmallDiskTheoryAttribute : TheoryAttribute
{
    public SmallDiskTheoryAttribute()
    {
        if (SmallDisk.WhyNot is string why) Skip = why;
    }
}
