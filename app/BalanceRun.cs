using Tandelo.Balance;

namespace Nomlings.Commands;

/// <summary>
/// Spreads balance rounds over worker threads. Each round runs on one thread with an engine of its
/// own (engines are per thread), and its outcome lands at the job's index, so the result is in the
/// jobs' order whichever worker played what.
/// </summary>
public static class BalanceRun
{
    public static BalanceOutcome[] Play(IReadOnlyList<BalanceJob> jobs, string contentRoot, int workers, IProgress<int>? progress = null)
    {
        ArgumentNullException.ThrowIfNull(jobs);
        var outcomes = new BalanceOutcome[jobs.Count];
        var next = -1;
        var done = 0;
        void Work()
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < jobs.Count)
            {
                outcomes[i] = PlayOne(jobs[i], contentRoot);
                Interlocked.Increment(ref done);
            }
        }

        var threads = Enumerable.Range(0, Math.Max(1, workers))
            .Select(w => new Thread(Work) { IsBackground = true, Name = $"balance worker {w + 1}" })
            .ToList();
        foreach (var thread in threads)
            thread.Start();
        progress?.Report(0);
        foreach (var thread in threads)
        {
            while (!thread.Join(TimeSpan.FromMilliseconds(100)))
                progress?.Report(Volatile.Read(ref done));
        }

        progress?.Report(jobs.Count);
        return outcomes;
    }

    private static BalanceOutcome PlayOne(BalanceJob job, string contentRoot)
    {
        try
        {
            return BalanceRound.Play(job, contentRoot);
        }
        catch (Exception e)
        {
            // One broken round must not end the whole run; it is counted and named in the report.
            return new BalanceOutcome(job, "", false, 0, 0, 1, false, $"{e.GetType().Name}: {e.Message}");
        }
    }
}
