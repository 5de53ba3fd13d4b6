namespace Porami.Engine.Core;

/// <summary>Anything a timed routine can wait for: a download, a URL read, a dialog.</summary>
public interface IPendingOperation
{
    bool IsDone { get; }
}
