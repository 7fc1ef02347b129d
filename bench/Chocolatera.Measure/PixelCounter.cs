using Chocolatera.Desktop;
using Chocolatera.Desktop.Drawing;

namespace Chocolatera.Measure;

/// <summary>
/// Counts the pixels a frame's drawing fills, with an occlusion query around it: what a software
/// renderer pays for. Reading the count waits for the frame, so it is only for measuring.
/// </summary>
internal sealed unsafe class PixelCounter : IPixelProbe
{
    private const uint SamplesPassed = 0x8914;
    private const uint QueryResult = 0x8866;

    private readonly delegate* unmanaged<int, uint*, void> _gen;
    private readonly delegate* unmanaged<uint, uint, void> _begin;
    private readonly delegate* unmanaged<uint, void> _end;
    private readonly delegate* unmanaged<uint, uint, ulong*, void> _result;
    private uint _query;
    private bool _open;

    private PixelCounter(void* gen, void* begin, void* end, void* result)
    {
        _gen = (delegate* unmanaged<int, uint*, void>)gen;
        _begin = (delegate* unmanaged<uint, uint, void>)begin;
        _end = (delegate* unmanaged<uint, void>)end;
        _result = (delegate* unmanaged<uint, uint, ulong*, void>)result;
        uint id;
        _gen(1, &id);
        _query = id;
    }

    /// <summary>A counter on the current GL context, or null when its GL has no occlusion queries.</summary>
    public static PixelCounter? Create()
    {
        void* gen = RenderFence.Function("glGenQueries"), begin = RenderFence.Function("glBeginQuery");
        void* end = RenderFence.Function("glEndQuery"), result = RenderFence.Function("glGetQueryObjectui64v");
        return gen is null || begin is null || end is null || result is null ? null : new PixelCounter(gen, begin, end, result);
    }

    public void Begin()
    {
        _begin(SamplesPassed, _query);
        _open = true;
    }

    public void End()
    {
        if (!_open)
            return;
        _end(SamplesPassed);
        _open = false;
    }

    /// <summary>Waits for the count of the frame ended last.</summary>
    public long Read()
    {
        ulong n;
        _result(_query, QueryResult, &n);
        return (long)n;
    }
}
