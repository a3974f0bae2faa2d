using Clearway.Engine;

/// <summary>
/// A scene's music as the sound device takes it: bars are arranged and sounded a little ahead on a worker, into a ring
/// the device's thread reads from without waiting. Holds about one and a half bars, so the music costs a few
/// megabytes while it plays and nothing at all while it does not.
/// </summary>
internal sealed class MusicStream : ISampleStream, IThreadPoolWorkItem
{
    private readonly Arrangement _arrangement;
    private readonly MusicRenderer _renderer;
    private readonly float[] _ring;
    private readonly float[] _bar;
    private readonly int _barLength;
    // Written only by the worker (_written) and only by the reader (_read); each reads the other's with a barrier.
    private long _written, _read;
    private int _working;
    private volatile bool _closed;
    private readonly bool _ahead;

    /// <param name="ahead">Bars are made on a worker as room comes; without, only by <see cref="Fill"/>.</param>
    public MusicStream(Piece piece, ulong seed, bool ahead = true)
    {
        _arrangement = new Arrangement(piece, seed);
        _renderer = new MusicRenderer(piece);
        _barLength = _renderer.BarSamples;
        _ring = new float[_barLength * 3 / 2];
        _bar = new float[_barLength];
        _ahead = ahead;
        Kick();
    }

    public int Read(Span<float> into)
    {
        long read = _read;
        int n = (int)Math.Min(Volatile.Read(ref _written) - read, into.Length);
        int at = (int)(read % _ring.Length);
        int first = Math.Min(n, _ring.Length - at);
        _ring.AsSpan(at, first).CopyTo(into);
        _ring.AsSpan(0, n - first).CopyTo(into[first..]);
        Volatile.Write(ref _read, read + n);
        if (Room() >= _barLength) Kick();
        return n;
    }

    private long Room() => _ring.Length - (Volatile.Read(ref _written) - Volatile.Read(ref _read));

    private void Kick()
    {
        if (!_ahead || _closed || Interlocked.CompareExchange(ref _working, 1, 0) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>Makes bars while the ring has room for one (on a worker).</summary>
    void IThreadPoolWorkItem.Execute()
    {
        try { Fill(); }
        catch (Exception e)
        {
            _closed = true;
            Log.Error($"The music could not be made ({e.GetType().Name}: {e.Message}); the game plays on without it.");
        }
        finally { Volatile.Write(ref _working, 0); }
        // A read that came while this worker was finishing found it busy: it looks again.
        if (Room() >= _barLength) Kick();
    }

    /// <summary>Fills the ring now, on the calling thread (tests, and measuring the cost of a bar).</summary>
    internal void Fill()
    {
        while (!_closed && Room() >= _barLength)
        {
            _renderer.Render(_arrangement.Next(), _bar);
            long written = _written;
            int at = (int)(written % _ring.Length);
            int first = Math.Min(_barLength, _ring.Length - at);
            _bar.AsSpan(0, first).CopyTo(_ring.AsSpan(at));
            _bar.AsSpan(first).CopyTo(_ring);
            Volatile.Write(ref _written, written + _barLength);
        }
    }

    public void Dispose() => _closed = true;
}
