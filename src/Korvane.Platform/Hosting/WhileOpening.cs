using System.Runtime.ExceptionServices;

namespace Korvane.Platform.Hosting;

/// <summary>Work done on a worker thread while the main thread waits on the window system: opening a window takes
/// about a tenth of a second that the CPU would otherwise spend idle.</summary>
internal sealed class WhileOpening
{
    // Deep scene builds should not find a worker's smaller default stack.
    private const int StackBytes = 16 * 1024 * 1024;

    private readonly Thread thread;
    private ExceptionDispatchInfo? failure;

    private WhileOpening(Action work)
    {
        thread = new Thread(() =>
        {
            try { work(); }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
        }, StackBytes) { Name = "while the window opens", IsBackground = true };
    }

    /// <summary>Starts the work, or returns null when there is none.</summary>
    public static WhileOpening? Start(Action? work)
    {
        if (work == null) return null;
        var w = new WhileOpening(work);
        w.thread.Start();
        return w;
    }

    /// <summary>Waits for the work and throws what it threw, with its own stack trace.</summary>
    public void Wait()
    {
        thread.Join();
        failure?.Throw();
    }
}
