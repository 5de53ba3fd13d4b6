namespace Porami.Tests.Window;

/// <summary>A fact that needs Xvfb; skipped (with the reason) only on machines without it.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "window tests run under Xvfb on Linux";
        else if (!XvfbSession.IsInstalled) Skip = XvfbSession.NotInstalledMessage;
    }
}
