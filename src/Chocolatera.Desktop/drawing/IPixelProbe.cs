namespace Chocolatera.Desktop.Drawing;

/// <summary>Wrapped around a frame's drawing by a measuring tool that counts the pixels it fills.</summary>
internal interface IPixelProbe
{
    void Begin();

    void End();
}
