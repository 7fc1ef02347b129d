using System.Runtime.InteropServices;
using Raylib_cs;

namespace Chocolatera.Desktop.Drawing;

/// <summary>
/// Raylib's vertex batch, owned here so that its draw list can be read: every entry with
/// vertices is one draw call when the batch is flushed. Big enough that a frame never fills it.
/// Until <see cref="Own"/>, raylib's own batch is used and no draw calls are counted.
/// </summary>
internal sealed unsafe class CountedBatch : IDisposable
{
    private const int Buffers = 2;
    private const int QuadsPerBuffer = 8192;

    private RenderBatch* _batch;
    private int _seenVertices;
    private int _seenDraws;

    /// <summary>
    /// Makes the batch and draws into it from here on. Not done for the first picture: its
    /// buffers (some megabytes, filled by the software renderer too) would hold that up.
    /// </summary>
    public void Own()
    {
        if (_batch is not null)
            return;
        Rlgl.DrawRenderBatchActive();
        _batch = (RenderBatch*)NativeMemory.AllocZeroed((nuint)sizeof(RenderBatch));
        *_batch = Rlgl.LoadRenderBatch(Buffers, QuadsPerBuffer);
        Rlgl.SetRenderBatchActive(_batch);
    }

    /// <summary>Draw calls sent since the last <see cref="TakeCount"/>.</summary>
    public int DrawCalls { get; private set; }

    public int TakeCount()
    {
        int n = DrawCalls;
        DrawCalls = 0;
        return n;
    }

    /// <summary>Counts what is pending and sends it to the GPU now (before raylib's own flushes).</summary>
    public void Flush()
    {
        DrawCalls += PendingDraws();
        _seenVertices = 0;
        _seenDraws = 0;
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Called between draws: a batch that shrank was flushed by raylib itself.</summary>
    public void Watch()
    {
        if (_batch is null)
            return;
        int vertices = 0;
        int pending = 0;
        for (int i = 0; i < _batch->DrawCounter; i++)
        {
            vertices += _batch->Draws[i].VertexCount;
            if (_batch->Draws[i].VertexCount > 0)
                pending++;
        }
        if (vertices < _seenVertices)
            DrawCalls += _seenDraws;
        _seenVertices = vertices;
        _seenDraws = pending;
    }

    private int PendingDraws()
    {
        if (_batch is null)
            return 0;
        int n = 0;
        for (int i = 0; i < _batch->DrawCounter; i++)
            if (_batch->Draws[i].VertexCount > 0)
                n++;
        return n;
    }

    public void Dispose()
    {
        if (_batch is null)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*_batch);
        NativeMemory.Free(_batch);
        _batch = null;
    }
}
