using Chocolatera.Platform;

namespace Chocolatera.Presentation;

/// <summary>A thin scroll bar beside a list: its cursor shows how much of the list is in view and where.</summary>
public sealed class ListScrollBar : Behaviour
{
    public ScrollView Viewport = null!;
    public SceneObject Thumb = null!;

    private void OnFrame()
    {
        var track = gameObject;
        float view = Viewport.Owner!.Size.Y;
        float total = Math.Max(view, Viewport.ContentHeight);
        track.SetActive(total > view);
        float h = Math.Max(40f, track.Size.Y * view / total);
        float y = Viewport.MaxOffset > 0 ? (track.Size.Y - h) * Viewport.Offset / Viewport.MaxOffset : 0;
        Thumb.Position = new System.Numerics.Vector3(0, y, 0);
        if (Thumb.Size.Y != h)
        {
            Thumb.Size = new System.Numerics.Vector2(Thumb.Size.X, h);
            Thumb.Shapes[0] = Thumb.Shapes[0] with { B = new System.Numerics.Vector2(Thumb.Size.X, h) };
        }
    }
}
