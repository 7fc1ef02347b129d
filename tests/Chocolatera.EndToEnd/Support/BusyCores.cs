namespace Chocolatera.EndToEnd.Support;

/// <summary>Threads that keep cores busy until disposed: a machine loaded the way a parallel build loads it.</summary>
public sealed class BusyCores : IDisposable
{
    private readonly Thread[] _threads;
    private volatile bool _stop;

    public BusyCores(int count)
    {
        _threads = new Thread[count];
        for (int i = 0; i < count; i++)
        {
            _threads[i] = new Thread(Spin) { IsBackground = true, Name = "Busy core" };
            _threads[i].Start();
        }
    }

    /// <summary>The runs that measure under load ask for this many: all the cores.</summary>
    public static int All => Environment.ProcessorCount;

    private void Spin()
    {
        long n = 0;
        while (!_stop)
            n++;
        GC.KeepAlive(n);
    }

    public void Dispose()
    {
        _stop = true;
        foreach (var t in _threads)
            t.Join();
    }
}
