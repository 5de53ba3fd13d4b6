using Porami.Engine.Hosting;

namespace Porami.Tests.Engine;

/// <summary>The frame log's resident-memory column, parsed from the system's own figure.</summary>
public sealed class FrameLogMemoryTests
{
    [Fact]
    public void The_resident_set_read_from_the_system_matches_the_runtimes_figure()
    {
        long kib = FrameLog.ResidentKiB();
        long workingSetKiB = Environment.WorkingSet >> 10;
        Assert.InRange(kib, workingSetKiB / 2, workingSetKiB * 2);
    }
}
