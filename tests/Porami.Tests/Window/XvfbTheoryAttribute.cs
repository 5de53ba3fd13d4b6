namespace Porami.Tests.Window;

/// <summary>A theory that needs Xvfb; skipped (with the reason) only on machines without it.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "window tests run under Xvfb on Linux";
        else if (!XvfbSession.IsInstalled) Skip = XvfbSession.NotInstalledMessage;
    }
}
