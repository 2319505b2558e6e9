/*
 * Checks claimed fight scores by replaying their recordings on background workers. VerifyAsync
 * refuses hopeless requests at once and otherwise puts a Job in a bounded channel, returning the
 * job's task. The Run loops take jobs from that channel, let Check compare the recording with the
 * claim and replay it, then count, log and complete the task. DisposeAsync closes the channel and
 * waits for the loops to finish.
 */
using System.Threading.Channels;
using Halvorin.Game.Combat;
using Halvorin.Game.Replay;
using Microsoft.Extensions.Logging;

namespace Halvorin.Server.Verification;

/// <summary>
/// Proves scores by fighting their recordings again, headless, on workers of its own (never a network or a
/// request thread): at most <see cref="Workers"/> at once, at most <see cref="QueueLimit"/> waiting, each recording
/// at most <see cref="MaxRecordingBytes"/>. Past the queue a proof is refused as busy rather than waited for.
/// Every refusal is logged with its reason.
/// </summary>
public sealed class ScoreVerifier : IAsyncDisposable
{
    public const int DefaultQueueLimit = 64;

    /// <summary>
    /// Jobs being fought have already left the channel, so with 2 workers and a limit of 64 up to
    /// 66 can be unfinished.
    /// </summary>
    private readonly Channel<Job> queue;
    private readonly Task[] workers;
    private readonly ILogger logger;
    private readonly string? contentDir;

    public ScoreVerifier(ILogger logger, int workers = 0, int queueLimit = DefaultQueueLimit, int maxRecordingBytes = FightRecording.MaxBytes,
        string? contentDir = null)
    {
        this.logger = logger;
        this.contentDir = contentDir;
        // Zero or less picks a quarter of the cores, from 1 to 8: 2 cores give 1 worker, 16 give
        // 4, 64 give 8.
        Workers = workers > 0 ? workers : Math.Clamp(Environment.ProcessorCount / 4, 1, 8);
        QueueLimit = Math.Max(1, queueLimit);
        MaxRecordingBytes = Math.Clamp(maxRecordingBytes, 64, FightRecording.MaxBytes);
        // Wait mode makes TryWrite return false when the channel is full. A dropping mode would
        // report success and lose a job, whose caller would then wait forever.
        queue = Channel.CreateBounded<Job>(new BoundedChannelOptions(QueueLimit) { FullMode = BoundedChannelFullMode.Wait });
        this.workers = new Task[Workers];
        // The loops read the channel, so it must exist first. Unwrap yields the task of the whole
        // loop; without it DisposeAsync would see a worker as done at its first await.
        for (int i = 0; i < Workers; i++)
            this.workers[i] = Task.Factory.StartNew(Run, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap();
    }

    public int Workers { get; }
    public int QueueLimit { get; }
    public int MaxRecordingBytes { get; }

    /// <summary>Scores proved and refused so far (for the operator's figures and the tests).</summary>
    public int Proved => proved;
    public int Refused => refused;

    /// <summary>
    /// Both counters are changed from several threads, so write them only through Interlocked.
    /// </summary>
    private int proved;
    private int refused;

    /// <summary>
    /// Fights <paramref name="recording"/> again and says whether it gives <paramref name="claimedScore"/> in
    /// <paramref name="mode"/>; <paramref name="who"/> names the player in the log.
    /// </summary>
    public Task<ReplayResult> VerifyAsync(byte[]? recording, int claimedScore, FightMode mode, string who)
    {
        // Refusals come back as completed tasks, not exceptions, so callers need only look at the
        // result.
        if (recording == null || recording.Length == 0)
            return Task.FromResult(Refuse(who, claimedScore, "no recording came with the score"));
        if (recording.Length > MaxRecordingBytes)
            return Task.FromResult(Refuse(who, claimedScore, $"recording of {recording.Length} bytes is over {MaxRecordingBytes}"));
        // The job keeps the caller's array itself, which must not change until the task completes.
        var job = new Job(recording, claimedScore, mode, who);
        // Also false once DisposeAsync has closed the channel, so a late call is refused too.
        if (!queue.Writer.TryWrite(job))
            return Task.FromResult(Refuse(who, claimedScore, "busy: too many scores waiting to be proved"));
        return job.Done.Task;
    }

    private async Task Run()
    {
        await foreach (var job in queue.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            ReplayResult result;
            try
            {
                result = Check(job);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Turning the failure into a refusal keeps the loop alive for later jobs and gives
                // this caller an answer.
                logger.LogError(e, "Proving the score of {Who} failed", job.Who);
                result = ReplayResult.Refused("the replay failed: " + e.GetType().Name, job.ClaimedScore);
            }
            if (result.Reproduced)
            {
                Interlocked.Increment(ref proved);
                logger.LogInformation("Score {Score} of {Who} proved by replay ({Seconds:0.0} s of fight)", result.Score, job.Who, result.GameSeconds);
            }
            else
            {
                Interlocked.Increment(ref refused);
                logger.LogWarning("Score {Score} of {Who} refused: {Reason}", job.ClaimedScore, job.Who, result.Reason);
            }
            // Comes after the counting, so a caller who has awaited the result finds it in Proved
            // or Refused.
            job.Done.TrySetResult(result);
        }
    }

    private ReplayResult Check(Job job)
    {
        FightRecording recording;
        try
        {
            recording = FightRecording.Read(job.Recording);
        }
        catch (FormatException e)
        {
            return ReplayResult.Refused("unreadable recording: " + e.Message, job.ClaimedScore);
        }
        // The cheap comparisons come first: a recording that says 400 for a claim of 500 is
        // refused without being fought.
        if (recording.Mode != job.Mode)
            return ReplayResult.Refused($"a {recording.Mode} recording for a {job.Mode} score", job.ClaimedScore);
        if (recording.Score != job.ClaimedScore)
            return ReplayResult.Refused($"the recording claims {recording.Score}, the score sent is {job.ClaimedScore}", job.ClaimedScore);
        return FightReplay.Run(recording, contentDir);
    }

    /// <summary>
    /// For requests that never reach a worker. Check must not use it, because Run already counts
    /// and logs its refusals.
    /// </summary>
    private ReplayResult Refuse(string who, int claimed, string reason)
    {
        Interlocked.Increment(ref refused);
        logger.LogWarning("Score {Score} of {Who} refused: {Reason}", claimed, who, reason);
        return ReplayResult.Refused(reason, claimed);
    }

    public async ValueTask DisposeAsync()
    {
        // No new jobs enter, but those already queued are still proved before the loops end, so
        // disposal can take a while.
        queue.Writer.TryComplete();
        await Task.WhenAll(workers).ConfigureAwait(false);
    }

    private sealed record Job(byte[] Recording, int ClaimedScore, FightMode Mode, string Who)
    {
        /// <summary>
        /// Without this option a caller's continuation could run inside TrySetResult and hold up
        /// the worker's next job.
        /// </summary>
        public TaskCompletionSource<ReplayResult> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
