namespace Halvorin.Tests;

// How long a test waits for work handed to a worker thread. Tests run side by side and block pool threads, so a
// busy machine can hold a queued work item back for seconds; the wait ends as soon as the work is done.
internal static class Waits
{
    public const int WorkerMs = 30_000;
}
