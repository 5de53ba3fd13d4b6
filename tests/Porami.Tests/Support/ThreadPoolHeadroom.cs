using System.Runtime.CompilerServices;

namespace Porami.Tests;

/// <summary>
/// Many tests run at once in one process, and several of them block a pool thread while a game, a child process
/// or a download finishes. The pool adds threads only slowly past its minimum, so on a loaded machine the
/// continuations of the sender, the cache and the HTTP client could wait for seconds behind them; a higher
/// minimum keeps them moving.
/// </summary>
static class ThreadPoolHeadroom
{
    [ModuleInitializer]
    internal static void Raise()
    {
        ThreadPool.GetMinThreads(out int workers, out int io);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(io, 64));
    }
}
