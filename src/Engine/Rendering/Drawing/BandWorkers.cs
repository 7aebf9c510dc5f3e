using System.Diagnostics.CodeAnalysis;

namespace GameEngine;

/// <summary>
/// A few background threads that run the bands of one job beside the calling thread, which takes band 0 and
/// waits for the rest. Sized from the cores; a job with more bands than threads runs the extra bands on the caller.
/// Starting and joining a job allocates nothing.
/// </summary>
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "One set serves the whole process: its threads wait on these events until the process ends.")]
internal sealed class BandWorkers
{
    private static readonly Lazy<BandWorkers> SharedWorkers = new(() => new BandWorkers(DefaultBandCount() - 1));

    private readonly ManualResetEventSlim[] _start;
    private readonly CountdownEvent _done = new(0);
    private readonly object _gate = new();
    private IBandJob? _job;
    private int _bands;
    private Exception? _failure;

    private BandWorkers(int threads)
    {
        _start = new ManualResetEventSlim[threads];
        for (var i = 0; i < threads; i++)
        {
            _start[i] = new ManualResetEventSlim(false);
            var index = i;
            var thread = new Thread(() => Work(index)) { IsBackground = true, Name = $"Render band {i + 1}" };
            thread.Start();
        }
    }

    public static BandWorkers Shared => SharedWorkers.Value;

    /// <summary>Bands the frame is split into: one per core, at most eight.</summary>
    public static int DefaultBandCount() => Math.Clamp(Environment.ProcessorCount, 1, 8);

    /// <summary>Most bands that run in parallel.</summary>
    public int Parallelism => _start.Length + 1;

    /// <summary>Runs bands 0..<paramref name="bands"/>-1 of the job and returns when all are done; rethrows the first failure.</summary>
    public void Run(IBandJob job, int bands)
    {
        lock (_gate)
        {
            var helpers = Math.Min(bands - 1, _start.Length);
            _job = job;
            _bands = bands;
            _failure = null;
            if (helpers > 0)
            {
                _done.Reset(helpers);
                for (var i = 0; i < helpers; i++)
                    _start[i].Set();
            }
            try
            {
                job.RunBand(0);
                for (var b = helpers + 1; b < bands; b++)
                    job.RunBand(b);
            }
            finally
            {
                if (helpers > 0)
                    _done.Wait();
                _job = null;
            }
            if (_failure is not null)
                throw new InvalidOperationException("A render band failed.", _failure);
        }
    }

    private void Work(int index)
    {
        while (true)
        {
            _start[index].Wait();
            _start[index].Reset();
            try
            {
                if (index + 1 < _bands)
                    _job?.RunBand(index + 1);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref _failure, e, null);
            }
            finally
            {
                _done.Signal();
            }
        }
    }
}
